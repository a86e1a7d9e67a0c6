// The look pieces of the characters, built by code once per loop and shared: body shapes, hair shapes, head
// attachments, and the material families. Skin families are the participant's own colour in three finishes
// (plain, stripes, dots) with tones as their variants, so the identity colour stays what a player reads; hair
// families are hair colours with the same number of shades. Attachments of many colours are one mesh each that
// picks its colours from a small palette texture. Coordinates are the body's: its centre at 0, the head a half
// sphere of the body radius around (0, 0.3, 0), the top at 0.75, the face towards +z.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Content;

namespace ShutterRush.Characters;

/// <summary>
/// Builds the meshes and materials that characters wear and keeps them for reuse. Body, Hair and
/// Head look up a shape name and, on its first request, run a builder that spins a lathe profile or
/// joins small spheres, cones and cylinders into one mesh. Families pairs skin and hair items with
/// tones and takes its materials from similar caches. One instance therefore hands the same objects
/// to its callers, and a change to one shows wherever it is worn. Hair is coloured by its material,
/// while head pieces carry palette coordinates and share Accessories. The caches have no lock, so
/// use an instance from one thread at a time.
/// </summary>
public sealed class LookArt
{
    /// <summary>
    /// The body, hair shells and OnHead positions follow this radius, but many head pieces and some
    /// hair parts use fixed numbers and stay where they are when it changes.
    /// </summary>
    private const float R = CharacterTemplate.Radius;
    private static readonly Vector3 HeadCentre = new(0f, 0.3f, 0f);

    private readonly Dictionary<string, Mesh> _bodies = new();
    private readonly Dictionary<string, Mesh> _hair = new();
    private readonly Dictionary<string, Mesh> _heads = new();
    /// <summary>
    /// The participant's colour is part of the key, because two participants with the same finish
    /// and tone need different materials. Hair materials and patterns do not depend on the
    /// participant.
    /// </summary>
    private readonly Dictionary<(Color, string, string), Material> _skins = new();
    private readonly Dictionary<(string, string), Material> _hairColours = new();
    private readonly Dictionary<string, Texture2D> _patterns = new();

    /// <summary>
    /// The sphere has a diameter of 1, so a scale is directly a size. The cylinder is 1 wide but 2
    /// long, so its y scale is half the wanted length.
    /// </summary>
    private readonly Mesh _sphere = Mesh.CreateSphere(0.5f, 16, 10);
    private readonly Mesh _cylinder = Mesh.CreateCylinder(0.5f, 2f, 18);

    private LookArt()
    {
        Accessories = new Material("Accessories") { MainTexture = PaletteTexture() };
    }

    /// <summary>The material every head attachment wears (colours come from its palette texture).</summary>
    public Material Accessories { get; }

    /// <summary>The running loop's set (a fresh one when no loop runs, for tools).</summary>
    public static LookArt Current() => EngineLoop.Current is { } loop ? loop.GetService(static _ => new LookArt()) : new LookArt();

    public Mesh Body(string shape) => Cached(_bodies, shape, BuildBody);

    public Mesh Hair(string shape) => Cached(_hair, shape, BuildHair);

    public Mesh Head(string shape) => Cached(_heads, shape, BuildHead);

    /// <summary>
    /// The material families of one participant colour in the catalogue's order: the skin items, then the hair
    /// colour items; each family has one variant per tone item.
    /// </summary>
    public customizableMat[] Families(Color participant, ItemCatalog catalog)
    {
        var tones = catalog.Slot(WardrobeSlot.Tone);
        var families = new List<customizableMat>();
        // Skins go first and hair colours follow, so a hair family's index is the number of skin
        // items plus its own position: with three skins, the first hair colour is family 3. Code
        // that stores family indexes depends on this order.
        foreach (var skin in catalog.Slot(WardrobeSlot.Skin))
            families.Add(new customizableMat { variants = tones.Select(t => Skin(participant, skin.Shape, t.Shape)).ToArray() });
        foreach (var hair in catalog.Slot(WardrobeSlot.HairColour))
            families.Add(new customizableMat { variants = tones.Select(t => HairColour(hair.Shape, t.Shape)).ToArray() });
        return families.ToArray();
    }

    /// <summary>How far a tone moves the colour towards white (positive) or black (negative).</summary>
    public static float ToneShade(string tone) => tone switch
    {
        "light" => 0.22f,
        "deep" => -0.12f,
        _ => 0f,
    };

    public static Color HairBase(string colour) => colour switch
    {
        "black" => Color.FromHex("#2B2B36"),
        "blond" => Color.FromHex("#F0CF70"),
        "ginger" => Color.FromHex("#D9692B"),
        "silver" => Color.FromHex("#CDD3DC"),
        "pink" => Color.FromHex("#FF8CC0"),
        _ => Color.FromHex("#7B4A2C"), // chestnut
    };

    private Material Skin(Color participant, string finish, string tone)
    {
        // The arrays from Families are new on each call, but the materials in them come from here,
        // so asking twice for one participant makes no second material.
        if (_skins.TryGetValue((participant, finish, tone), out var m)) return m;
        m = new Material($"Skin {finish} {tone}") { Color = CharacterPalette.Shade(participant, ToneShade(tone)) };
        // A plain finish gets no texture; the others share one pattern texture per finish,
        // whatever the participant's colour.
        if (finish != "plain") m.MainTexture = Pattern(finish);
        _skins[(participant, finish, tone)] = m;
        return m;
    }

    private Material HairColour(string colour, string tone)
    {
        if (_hairColours.TryGetValue((colour, tone), out var m)) return m;
        // Hair moves only 0.7 as far as skin for the same tone: light gives 0.22 * 0.7 = 0.154 and
        // deep gives -0.084.
        m = new Material($"Hair {colour} {tone}") { Color = CharacterPalette.Shade(HairBase(colour), ToneShade(tone) * 0.7f) };
        _hairColours[(colour, tone)] = m;
        return m;
    }

    // White with a lighter grey pattern: multiplied by the skin colour it gives the same hue a shade deeper, so the
    // participant's colour still reads at a glance. Wraps once around the body (u) and once along it (v).
    private Texture2D Pattern(string finish)
    {
        if (_patterns.TryGetValue(finish, out var t)) return t;
        const int w = 128, h = 64;
        t = new Texture2D(w, h, "Pattern " + finish);
        var mark = new Color(0.8f, 0.8f, 0.8f, 1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a;
                if (finish == "stripes")
                {
                    // The band repeats every 8 rows. Rows 0, 1, 6 and 7 give 0 and rows 2 to 5
                    // give 1, so 64 rows hold 8 stripes, each 4 texels thick, with equal white
                    // gaps.
                    float band = (y % 8) + 0.5f;
                    a = Math.Clamp(2.5f - MathF.Abs(band - 4f), 0f, 1f);
                }
                else
                {
                    // Dots on a staggered grid, 16 around and 8 along.
                    int row = y / 8;
                    // Odd rows of cells shift by half a cell, 4 texels. Since 128 and 64 are
                    // multiples of 8 and the 8 rows are an even count, the stagger also continues
                    // across both texture edges.
                    float cx = (x + (row % 2) * 4) % 8 + 0.5f, cy = y % 8 + 0.5f;
                    // The mark is full up to 1.6 texels from the cell's centre and fades to
                    // nothing at 2.6, which softens the edge of the dot.
                    a = Math.Clamp(2.6f - Vector2.Distance(new Vector2(cx, cy), new Vector2(4f, 4f)), 0f, 1f);
                }
                t.SetPixel(x, y, Color.Lerp(Color.White, mark, a));
            }
        t.Apply();
        _patterns[finish] = t;
        return t;
    }

    private static Mesh Cached(Dictionary<string, Mesh> cache, string shape, Func<string, Mesh> build)
    {
        // The result is stored only after the builder returns, so a shape name that makes it throw
        // leaves no entry and throws again on the next request.
        if (!cache.TryGetValue(shape, out var m)) cache[shape] = m = build(shape);
        return m;
    }

    // ---------------------------------------------------------------- bodies

    /// <summary>The body capsule's radius at height y, before a shape widens or narrows it.</summary>
    private static float CapsuleRadius(float y)
    {
        const float half = 0.75f - R;
        // This is the height above or below the straight middle part. Zero or less means the side
        // wall; beyond it the radius follows the round cap, and the Max keeps rounding at the
        // poles from giving the root of a negative number.
        float over = MathF.Abs(y) - half;
        return over <= 0f ? R : MathF.Sqrt(MathF.Max(R * R - over * over, 0f));
    }

    /// <summary>
    /// An eased step from 0 at one height to 1 at the other. The first height may be the upper one:
    /// from -0.2 to -0.55, y = -0.375 gives t = 0.5 and a result of 0.5. The two must differ, since
    /// their difference is the divisor.
    /// </summary>
    private static float Smooth(float from, float to, float y)
    {
        float t = Math.Clamp((y - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Every shape keeps the capsule from the mouth up, where the face lies on it; they differ below.
    private static Mesh BuildBody(string shape)
    {
        // Each factor is 1 down to y = -0.2, which leaves the face area alone. The barrel swells
        // to 1.13 at -0.4 and narrows again to 1.03 from -0.72 down. Names without a case,
        // \"bean\" among them, keep the straight capsule.
        Func<float, float> widen = shape switch
        {
            "pear" => y => 1f + 0.17f * Smooth(-0.2f, -0.55f, y),
            "egg" => y => 1f - 0.16f * Smooth(-0.2f, -0.65f, y),
            "barrel" => y => 1f + 0.13f * Smooth(-0.2f, -0.4f, y) - 0.1f * Smooth(-0.45f, -0.72f, y),
            _ => _ => 1f,
        };
        var profile = new List<Vector2>();
        const int capRows = 10;
        const float half = 0.75f - R;
        // The profile runs from the top pole to the bottom pole: 11 points for the upper cap, 5 on
        // the wall and 11 for the lower cap. The wall loop leaves out both ends because the caps
        // already supply them.
        for (int k = 0; k <= capRows; k++)
        {
            float phi = MathF.PI / 2 * k / capRows;
            profile.Add(new Vector2(R * MathF.Sin(phi), half + R * MathF.Cos(phi)));
        }
        // The wall needs points between the caps, because widening acts only on profile points and
        // a wall without them would stay straight from end to end.
        for (int k = 1; k < 6; k++) profile.Add(new Vector2(R, half - 2 * half * k / 6f));
        for (int k = 0; k <= capRows; k++)
        {
            float phi = MathF.PI / 2 + MathF.PI / 2 * k / capRows;
            profile.Add(new Vector2(R * MathF.Sin(phi), -half + R * MathF.Cos(phi)));
        }
        // The radius is worked out again from the height and then widened. A point whose x is not
        // above 0 is a pole and gets exactly 0, so rounding cannot leave a small hole there.
        for (int i = 0; i < profile.Count; i++) profile[i] = new Vector2(CapsuleRadius(profile[i].Y) * widen(profile[i].Y) * (profile[i].X > 0f ? 1f : 0f), profile[i].Y);
        return Mesh.CreateLathe("Body " + shape, profile.ToArray(), 28);
    }

    // ---------------------------------------------------------------- hair


    private static Matrix4x4 Place(Vector3 at, Vector3? scale = null, Quaternion? turn = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);

    /// <summary>The turn that points +y along <paramref name="direction"/>.</summary>
    private static Quaternion Towards(Vector3 direction)
    {
        // The direction need not have length 1, but it must not be zero, because normalizing a
        // zero vector gives NaN.
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f);
        // Straight up or down leaves no usable axis, as the cross product is almost zero. Up needs
        // no turn, and down takes a half turn about x.
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>A point on the head at <paramref name="polar"/> degrees from the top, <paramref name="azimuth"/> degrees from the face (+z) towards +x.</summary>
    private static Vector3 OnHead(float polar, float azimuth, float lift = 0f)
    {
        float p = polar * MathF.PI / 180f, a = azimuth * MathF.PI / 180f;
        // Polar 0 is the crown whatever the azimuth. Polar 90 with azimuth 0 is the front of the
        // head, and with azimuth 90 it is the +x side.
        var d = new Vector3(MathF.Sin(p) * MathF.Sin(a), MathF.Cos(p), MathF.Sin(p) * MathF.Cos(a));
        return HeadCentre + d * (R + lift);
    }

    private MeshPart Ball(Vector3 at, float radius) => new(_sphere, Place(at, new Vector3(radius * 2f)));

    private MeshPart Blob(Vector3 at, Vector3 radii, Quaternion? turn = null) => new(_sphere, Place(at, radii * 2f, turn));

    /// <summary>
    /// The base lies at y = 0 and the tip at the given height, so a turn pivots about the base. The
    /// last point closes the base with a disc.
    /// </summary>
    private static Mesh Cone(float radius, float height) => Mesh.CreateLathe("Cone", [new(0f, height), new(radius * 0.5f, height * 0.5f), new(radius, 0f), new(0f, 0f)], 14);

    /// <summary>A shell over the head from the top down to <paramref name="polar"/> degrees, <paramref name="lift"/> above it.</summary>
    private static Mesh Cap(float polar, float lift, float squash = 1f)
    {
        var profile = new List<Vector2>();
        const int rows = 12;
        for (int k = 0; k <= rows; k++)
        {
            float p = polar * MathF.PI / 180f * k / rows;
            profile.Add(new Vector2((R + lift) * MathF.Sin(p), HeadCentre.Y + (R + lift) * MathF.Cos(p) * squash));
        }
        // The rim folds in under the shell, inside the head.
        float pe = polar * MathF.PI / 180f;
        // This point is 0.03 inside the head's surface, so the shell's lower edge has thickness
        // and its underside is hidden by the head.
        profile.Add(new Vector2((R - 0.03f) * MathF.Sin(pe), HeadCentre.Y + (R - 0.03f) * MathF.Cos(pe) * squash));
        profile.Add(new Vector2(0f, HeadCentre.Y + (R - 0.03f) * MathF.Cos(pe) * squash));
        return Mesh.CreateLathe("Cap", profile.ToArray(), 28);
    }

    /// <summary>
    /// For meshes whose profile is already in body coordinates and so needs no placing.
    /// </summary>
    private static MeshPart Whole(Mesh m) => new(m, Matrix4x4.Identity);

    private Mesh BuildHair(string shape)
    {
        var parts = new List<MeshPart>();
        switch (shape)
        {
            case "none":
                // An empty mesh stands for no hair, so callers get a mesh for this name too.
                return Mesh.FromData("Hair none", Array.Empty<Vector3>(), Array.Empty<int>());
            case "tuft":
                // Three curling strands on the crown, the middle one tallest.
                foreach (var (az, tilt, size) in new[] { (0f, 18f, 1f), (60f, 38f, 0.75f), (-60f, 38f, 0.75f) })
                {
                    var dir = Vector3.Normalize(OnHead(tilt, az) - HeadCentre);
                    // The foot sits at half the tilt, 9 degrees for the middle strand, and 0.04
                    // under the surface to hide the flat base. The added 0.5 in z makes the
                    // strands lean over the face.
                    parts.Add(new MeshPart(Cone(0.1f * size, 0.3f * size), Place(OnHead(tilt * 0.5f, az, -0.04f), null, Towards(dir + new Vector3(0f, 0f, 0.5f)))));
                }
                break;
            case "bob":
                parts.Add(Whole(Cap(64f, 0.035f)));
                // The side pieces reach from y = 0.10 to 0.62 and no further forward than z =
                // 0.14, which keeps them clear of the face.
                foreach (float side in new[] { -1f, 1f }) parts.Add(Blob(new Vector3(side * 0.34f, 0.36f, -0.1f), new Vector3(0.14f, 0.26f, 0.24f)));
                parts.Add(Blob(new Vector3(0f, 0.36f, -0.28f), new Vector3(0.32f, 0.26f, 0.16f)));
                break;
            case "spikes":
                parts.Add(Whole(Cap(48f, 0.02f)));
                // One spike stands on the crown, five surround it 72 degrees apart, and the lowest
                // three, at 56 degrees, keep to azimuths 110 to 250 so that none grows out of the
                // face.
                foreach (var (polar, az) in new[] { (0f, 0f), (32f, 0f), (32f, 72f), (32f, 144f), (32f, 216f), (32f, 288f), (56f, 180f), (56f, 110f), (56f, 250f) })
                    parts.Add(new MeshPart(Cone(0.1f, 0.3f), Place(OnHead(polar, az, -0.02f), null, Towards(OnHead(polar, az) - HeadCentre))));
                break;
            case "bun":
                parts.Add(Whole(Cap(58f, 0.03f)));
                // The ball spans y = 0.69 to 1.03, so it sinks a little below the top of the head
                // at 0.75 and looks attached.
                parts.Add(Ball(new Vector3(0f, 0.86f, -0.14f), 0.17f));
                break;
            case "mohawk":
                for (int i = 0; i < 6; i++)
                {
                    float polar = -30f + i * 24f; // from the forehead over the top to the back
                    // OnHead gets a positive angle, and the sign picks the side instead. The steps
                    // are -30 and -6 on the face side, then 18, 42, 66 and 90 towards the back.
                    var at = OnHead(MathF.Abs(polar), polar < 0 ? 0f : 180f, -0.02f);
                    var dir = at - HeadCentre;
                    // The direction has no x part, so the turn is about x and the thin 0.06 radius
                    // stays sideways. The long 0.17 radius points away from the head.
                    parts.Add(Blob(at + Vector3.Normalize(dir) * 0.1f, new Vector3(0.06f, 0.17f, 0.11f), Towards(dir)));
                }
                break;
            case "pigtails":
                parts.Add(Whole(Cap(60f, 0.03f)));
                foreach (float side in new[] { -1f, 1f })
                {
                    parts.Add(Ball(new Vector3(side * 0.5f, 0.5f, -0.08f), 0.15f));
                    // The hanging part spans y = 0.20 to 0.48 and the ball starts at 0.35, so the
                    // two overlap without a gap.
                    parts.Add(Blob(new Vector3(side * 0.58f, 0.34f, -0.08f), new Vector3(0.09f, 0.14f, 0.09f)));
                }
                break;
            case "curls":
                parts.Add(Whole(Cap(52f, 0.02f)));
                // Curls below 40 degrees go all round, while the lower ones start at azimuth 90 to
                // leave the face free. The six nearest the crown are slightly larger.
                foreach (var (polar, az) in new[] { (0f, 0f), (28f, 0f), (30f, 60f), (30f, -60f), (34f, 120f), (34f, -120f), (40f, 180f),
                             (58f, 90f), (58f, -90f), (66f, 150f), (66f, -150f), (72f, 180f) })
                    parts.Add(Ball(OnHead(polar, az, 0.02f), polar < 35f ? 0.14f : 0.13f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such hair shape");
        }
        return Mesh.Combine("Hair " + shape, parts);
    }

    // ---------------------------------------------------------------- head attachments

    private static readonly Color[] s_palette =
    {
        Color.FromHex("#E63946"), // 0 red
        Color.FromHex("#FFC93C"), // 1 gold
        Color.FromHex("#2E3650"), // 2 ink
        Color.FromHex("#F5F5F5"), // 3 white
        Color.FromHex("#FF8FB8"), // 4 pink
        Color.FromHex("#8E5CF5"), // 5 purple
        Color.FromHex("#4CAF50"), // 6 green
        Color.FromHex("#6EC6FF"), // 7 sky
        Color.FromHex("#1C1F29"), // 8 black
        Color.FromHex("#FF7A59"), // 9 coral
        Color.FromHex("#263042"), // 10 dark lens
        Color.FromHex("#FFF3A0"), // 11 pale yellow
    };

    /// <summary>
    /// A cell's centre is 2 texels from its side borders, so blending between neighbouring texels
    /// does not reach the next colour.
    /// </summary>
    private const int CellPixels = 4;

    private static Texture2D PaletteTexture()
    {
        // Twelve colours make a texture of 48 by 4 texels, and cell 1 has its centre at u = 6 / 48
        // = 0.125. Cells are addressed by position, so a new colour belongs at the end of the
        // list.
        var t = new Texture2D(s_palette.Length * CellPixels, CellPixels, "Accessory Palette");
        for (int y = 0; y < CellPixels; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, s_palette[x / CellPixels]);
        t.Apply();
        return t;
    }

    /// <summary>The texture coordinate of palette cell <paramref name="cell"/> (its centre, so filtering keeps it pure).</summary>
    public static Vector2 PaletteUV(int cell) => new((cell * CellPixels + CellPixels / 2f) / (s_palette.Length * CellPixels), 0.5f);

    /// <summary>
    /// An index outside the palette throws here, whereas PaletteUV does no check of its own.
    /// </summary>
    public static Color PaletteColour(int cell) => s_palette[cell];

    /// <summary>
    /// The one coordinate given here colours the entire part, so a piece of several colours needs
    /// one part per colour.
    /// </summary>
    private static MeshPart Paint(Mesh mesh, Matrix4x4 at, int cell) => new(mesh, at, PaletteUV(cell));


    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="length"/> along y, then turned and placed.</summary>
    private MeshPart Rod(Vector3 at, float radius, float length, Quaternion turn, int cell) =>
        Paint(_cylinder, Place(at, new Vector3(radius * 2f, length / 2f, radius * 2f), turn), cell);

    /// <summary>
    /// These turns lay something built along y onto the x or z axis. AlongX actually points it to
    /// -x, which makes no difference to a cylinder centred on its origin.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    // The eyes' centres on the face (from the eye atlas: a third of the way in from each side, halfway up).
    private const float EyeX = 0.132f, EyeY = 0.3f, EyeZ = 0.43f;

    private Mesh BuildHead(string shape)
    {
        var parts = new List<MeshPart>();
        switch (shape)
        {
            case "none":
                return Mesh.FromData("Head none", Array.Empty<Vector3>(), Array.Empty<int>());
            case "cap":
            {
                // Eleven points run from the top at y = 0.8 to the rim at 0.5, and the appended
                // point on the axis closes the dome underneath.
                var dome = Mesh.CreateLathe("Cap Dome", Enumerable.Range(0, 11).Select(k =>
                {
                    float p = MathF.PI / 2 * k / 10f;
                    return new Vector2(0.49f * MathF.Sin(p), 0.5f + 0.3f * MathF.Cos(p));
                }).Append(new Vector2(0f, 0.5f)).ToArray(), 28);
                parts.Add(Paint(dome, Matrix4x4.Identity, 0));
                // The peak is a flat disc centred at z = 0.4 with a depth of 0.5. It ends at z =
                // 0.65, so 0.16 shows in front of the dome and the rest is inside it.
                parts.Add(Paint(_cylinder, Place(new Vector3(0f, 0.51f, 0.4f), new Vector3(0.62f, 0.02f, 0.5f)), 0));
                parts.Add(Paint(_sphere, Place(new Vector3(0f, 0.8f, 0f), new Vector3(0.09f)), 3));
                break;
            }
            case "crown":
            {
                // The first corner is repeated at the end to close the outline, which makes a
                // hollow ring with a wall 0.03 thick instead of a solid disc.
                var band = Mesh.CreateLathe("Crown Band", [new(0.27f, 0.84f), new(0.3f, 0.84f), new(0.3f, 0.68f), new(0.27f, 0.68f), new(0.27f, 0.84f)], 28);
                parts.Add(Paint(band, Matrix4x4.Identity, 1));
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6f;
                    // The points stand on the middle of the wall, between 0.27 and 0.3, and start
                    // 0.01 below its upper edge so no gap shows.
                    var at = new Vector3(MathF.Sin(a) * 0.285f, 0.83f, MathF.Cos(a) * 0.285f);
                    parts.Add(Paint(Cone(0.06f, 0.16f), Place(at), 1));
                    parts.Add(Paint(_sphere, Place(at + new Vector3(0f, 0.17f, 0f), new Vector3(0.05f)), 1));
                    // The jewels sit at half the height of the band and alternate between red and
                    // sky, which works out evenly because their number is even.
                    parts.Add(Paint(_sphere, Place(new Vector3(MathF.Sin(a) * 0.3f, 0.76f, MathF.Cos(a) * 0.3f), new Vector3(0.07f)), i % 2 == 0 ? 0 : 7));
                }
                break;
            }
            case "glasses":
            case "sunglasses":
            {
                bool sun = shape == "sunglasses";
                int frame = sun ? 8 : 2;
                foreach (float side in new[] { -1f, 1f })
                {
                    var centre = new Vector3(side * EyeX, EyeY, EyeZ + 0.05f);
                    // Only sunglasses get lenses; ordinary glasses stay open and show the eyes.
                    // After the turn the scale's z becomes the height, so a lens is 0.24 wide, 0.2
                    // high and 0.02 thick.
                    if (sun)
                        parts.Add(Paint(_cylinder, Place(centre, new Vector3(0.24f, 0.01f, 0.2f), AlongZ), 10));
                    parts.Add(Paint(Mesh.CreateTorus(0.105f, 0.018f, 20, 8), Place(centre), frame));
                    // The arm from the outer edge back to the ear.
                    parts.Add(Rod(new Vector3(side * 0.33f, EyeY + 0.02f, 0.24f), 0.014f, 0.34f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.5f) * AlongZ, frame));
                }
                // The bridge reaches 0.035 to each side of the middle, far enough to run into the
                // tubes of both rings.
                parts.Add(Rod(new Vector3(0f, EyeY + 0.03f, EyeZ + 0.06f), 0.016f, 0.07f, AlongX, frame));
                break;
            }
            case "headphones":
                parts.Add(Paint(Mesh.CreateTorus(0.5f, 0.04f, 28, 8, MathF.PI), Place(HeadCentre + new Vector3(0f, 0.02f, 0f)), 2));
                foreach (float side in new[] { -1f, 1f })
                {
                    parts.Add(Paint(_cylinder, Place(new Vector3(side * 0.49f, 0.3f, 0f), new Vector3(0.27f, 0.06f, 0.27f), AlongX), 9));
                    // The outer plate ends at 0.58 and the cup at 0.55, so the smaller dark disc
                    // stands out by 0.03 instead of sharing a surface with the cup.
                    parts.Add(Paint(_cylinder, Place(new Vector3(side * 0.55f, 0.3f, 0f), new Vector3(0.2f, 0.03f, 0.2f), AlongX), 2));
                }
                break;
            case "flower":
            {
                var at = OnHead(42f, 48f, 0.02f);
                var turn = Towards(at - HeadCentre);
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6f;
                    var petal = new Vector3(MathF.Cos(a) * 0.09f, 0f, MathF.Sin(a) * 0.09f);
                    // Matrices apply from left to right: size and spin the petal, move it out from
                    // the centre, then tilt the whole flower onto the head. The spin of -a points
                    // the petal's long side outwards, in line with its offset.
                    parts.Add(Paint(_sphere, Place(Vector3.Zero, new Vector3(0.13f, 0.04f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a))
                        * Matrix4x4.CreateTranslation(petal) * Place(at, null, turn), 4));
                }
                // The centre is pushed 0.02 further from the head along the flower's own axis, so
                // it stands above the petals.
                parts.Add(Paint(_sphere, Place(Vector3.Zero, new Vector3(0.09f, 0.06f, 0.09f)) * Place(at + Vector3.Normalize(at - HeadCentre) * 0.02f, null, turn), 1));
                break;
            }
            case "bow":
            {
                var at = OnHead(30f, 40f, 0.04f);
                var turn = Towards(at - HeadCentre);
                foreach (float side in new[] { -1f, 1f })
                    parts.Add(Paint(Cone(0.09f, 0.15f), Place(Vector3.Zero, new Vector3(1f, 1f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI / 2))
                        * Place(at, null, turn), 0));
                parts.Add(Paint(_sphere, Place(Vector3.Zero, new Vector3(0.08f)) * Place(at, null, turn), 0));
                break;
            }
            case "partyhat":
            {
                // A negative turn about z leans the hat towards +x by 0.18 radians, about 10
                // degrees. Its base at y = 0.68 is below the crown of the head, which hides the
                // gap the lean would open.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.18f);
                var at = new Vector3(0.04f, 0.68f, 0f);
                parts.Add(Paint(Cone(0.22f, 0.48f), Place(at, null, turn), 5));
                parts.Add(Paint(Mesh.CreateTorus(0.2f, 0.025f, 24, 6), Place(Vector3.Zero, null, AlongZ) * Place(at + new Vector3(0f, 0.04f, 0f), null, turn), 1));
                // The ball is placed in the hat's own space, 0.02 above the tip at 0.48, and then
                // takes the hat's turn, so it follows the lean.
                parts.Add(Paint(_sphere, Place(new Vector3(0f, 0.5f, 0f), new Vector3(0.13f)) * Place(at, null, turn), 11));
                break;
            }
            case "tophat":
                // The y scale is half the height, so the tube is 0.36 tall and runs from 0.74 to
                // 1.10, starting inside the brim.
                parts.Add(Paint(_cylinder, Place(new Vector3(0f, 0.92f, 0f), new Vector3(0.46f, 0.18f, 0.46f)), 8));
                parts.Add(Paint(_cylinder, Place(new Vector3(0f, 0.74f, 0f), new Vector3(0.74f, 0.016f, 0.74f)), 8));
                // The ribbon is 0.01 wider than the tube, so the two surfaces do not coincide and
                // flicker.
                parts.Add(Paint(_cylinder, Place(new Vector3(0f, 0.8f, 0f), new Vector3(0.47f, 0.035f, 0.47f)), 0));
                break;
            case "antennae":
                foreach (float side in new[] { -1f, 1f })
                {
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.38f);
                    var foot = new Vector3(side * 0.12f, 0.7f, 0f);
                    var dir = Vector3.Transform(Vector3.UnitY, turn);
                    // A rod is centred on its position, so moving it half its length along the
                    // lean puts its lower end exactly at the foot. The ball's centre, at 0.36, is
                    // just past the upper end.
                    parts.Add(Rod(foot + dir * 0.17f, 0.016f, 0.34f, turn, 2));
                    parts.Add(Paint(_sphere, Place(foot + dir * 0.36f, new Vector3(0.13f)), side < 0 ? 6 : 4));
                }
                break;
            case "halo":
                // The quarter turn lays the ring flat, at 0.25 above the top of the head.
                parts.Add(Paint(Mesh.CreateTorus(0.27f, 0.032f, 28, 8), Place(new Vector3(0f, 1.0f, 0f), null, AlongZ), 1));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such head attachment");
        }
        return Mesh.Combine("Head " + shape, parts);
    }
}
