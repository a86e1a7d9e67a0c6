/*
 * Measures whether the participants' colours can be told apart with normal sight and with two
 * kinds of colour blindness. Seen passes a colour through a vision matrix and converts it to
 * CIELAB, where straight-line distance approximates perceived difference. One theory takes the
 * smallest distance over all palette pairs, another checks that each skin variant stays closest to
 * its own participant's colour, and a last test covers indices outside the palette.
 */
using Engine;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class CharacterPaletteTests
{
    // Full-severity dichromacy in linear RGB (Machado, Oliveira and Fernandes 2009).
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// The identity matrix, so normal sight takes the same path as the other two.
    /// </summary>
    private static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>
    /// Decodes an sRGB channel to linear light, which the vision matrices and the XYZ weights
    /// expect. Applying them to encoded values would give wrong distances.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of the colour as seen through <paramref name="m"/>.</summary>
    private static (float L, float a, float b) Seen(Color c, float[,] m)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        Span<float> s = stackalloc float[3];
        // The matrices have negative entries and entries above 1, so results can leave the
        // displayable range: pure blue through Deuteranopia gives red -0.228, clamped to 0.
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        float x = 0.4124f * s[0] + 0.3576f * s[1] + 0.1805f * s[2];
        float y = 0.2126f * s[0] + 0.7152f * s[1] + 0.0722f * s[2];
        float z = 0.0193f * s[0] + 0.1192f * s[1] + 0.9505f * s[2];
        // The cube root is replaced by a straight line near zero; the two meet at about 0.207 when
        // t is 0.008856.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float SmallestDistance(float[,] vision)
    {
        var colours = CharacterPalette.Colors;
        float smallest = float.MaxValue;
        // Starting j after i visits each pair once and never compares a colour with itself, which
        // would give 0.
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
            {
                var (l1, a1, b1) = Seen(colours[i], vision);
                var (l2, a2, b2) = Seen(colours[j], vision);
                smallest = MathF.Min(smallest, MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2)));
            }
        return smallest;
    }

    [Theory]
    [InlineData("normal sight")]
    [InlineData("deuteranopia")]
    [InlineData("protanopia")]
    public void EveryPairOfColours_StaysApart(string vision)
    {
        var m = vision switch { "deuteranopia" => Deuteranopia, "protanopia" => Protanopia, _ => Normal };
        // Also keeps the next check meaningful: with fewer than two colours the smallest distance
        // would stay at float.MaxValue and pass.
        Assert.True(CharacterPalette.Count >= 8);
        // CIELAB distance; about 2 is just noticeable, the palette keeps 30 or more.
        float d = SmallestDistance(m);
        Assert.True(d >= 28f, $"with {vision} two colours are only {d:0.0} apart");
    }

    private static float Distance(Color x, Color y, float[,] vision)
    {
        var (l1, a1, b1) = Seen(x, vision);
        var (l2, a2, b2) = Seen(y, vision);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Theory]
    [InlineData("normal sight")]
    [InlineData("deuteranopia")]
    [InlineData("protanopia")]
    public void EverySkinTone_StaysNearestToItsOwnParticipantColour(string vision)
    {
        var m = vision switch { "deuteranopia" => Deuteranopia, "protanopia" => Protanopia, _ => Normal };
        var catalog = ShutterRush.Content.ItemCatalog.Load(ShutterRush.Content.ItemCatalog.BuiltInPath);
        int skins = catalog.Slot(ShutterRush.Content.WardrobeSlot.Skin).Count;
        var colours = CharacterPalette.Colors;
        for (int i = 0; i < colours.Length; i++)
        {
            var families = LookArt.Current().Families(colours[i], catalog);
            // Relies on Families returning the skin families first, as many as the catalog has
            // skins.
            foreach (var family in families.Take(skins))
                foreach (var variant in family.variants)
                {
                    float own = Distance(variant.Color, colours[i], m);
                    // The comparison is strict, so a skin equally far from two participants'
                    // colours fails too.
                    for (int j = 0; j < colours.Length; j++)
                        if (j != i)
                            Assert.True(own < Distance(variant.Color, colours[j], m),
                                $"with {vision} the {variant.Name} skin of colour {i} reads as colour {j}");
                }
        }
    }

    [Fact]
    public void Participants_WrapAroundThePalette()
    {
        Assert.Equal(CharacterPalette.ForParticipant(0), CharacterPalette.ForParticipant(CharacterPalette.Count));
        // Negative indices count back from the end: with eight colours, -1 gives index 7. A plain
        // % would leave -1 in C#.
        Assert.Equal(CharacterPalette.ForParticipant(CharacterPalette.Count - 1), CharacterPalette.ForParticipant(-1));
    }
}
