// Turns a level's plain values into a level template: ground with colliders, walls and obstacles that block the
// navigation grid, the grid set-up, the photo spots with their markers, the camera positions, spawn and respawn
// points, decorations and collectible spots. The level manager copies the template whenever the level is played;
// nothing of the template runs until then.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Flow;
using ShutterRush.Hazards;
using ShutterRush.Navigation;
using Tinderbox.Variables;

namespace ShutterRush.Content;

public sealed partial class LevelBuilder
{
    /// <summary>Height of the walls' navigation sampling; characters stand on the ground at y = 0 or on blocks.</summary>
    public const float MarkerHeight = 0.03f;

    /// <summary>
    /// Meshes by shape name, made on first use and kept for as long as the builder lives, so levels
    /// built by the same builder share them.
    /// </summary>
    private readonly Dictionary<string, Mesh> _meshes = new();
    /// <summary>
    /// Materials by colour and lighting. Parts of equal colour share one material, so changing a
    /// material after it was handed out recolours all of them.
    /// </summary>
    private readonly Dictionary<(Color, bool), Material> _materials = new();
    /// <summary>
    /// Tone of the level now being built. Build sets it before the walls are made, since BuildWall
    /// picks their colours against it.
    /// </summary>
    private Color _groundTone = Color.White;

    /// <summary>The camera positions list the level registers its positions in (null: not registered).</summary>
    public TransformListVariable? camPositions;

    /// <summary>The photo spots list the level registers its spots in (null: not registered).</summary>
    public TransformListVariable? camSpotTransforms;

    /// <summary>What the level's coins pay into (null: the coin spots stay empty).</summary>
    public ShutterRush.Collectibles.SharedCollectibleData? coins;

    /// <summary>The step counter the photo spot markers follow (null: every marker stays visible).</summary>
    public IntVariable? currentStep;

    /// <summary>The shared spawn and respawn point lists the level registers in (null: not registered).</summary>
    public RespawnPointManager? rpm;

    /// <summary>Called with each built template's photo spot parent, to add the components that drive the markers.</summary>
    public Action<GameObject, LevelData>? decorateSpots;

    private Mesh Box => Shape("box", () => Mesh.CreateBox());
    private Mesh Sphere => Shape("sphere", () => Mesh.CreateSphere());
    private Mesh Cylinder => Shape("cylinder", () => Mesh.CreateCylinder());
    private Mesh Disc => Shape("disc", () => Mesh.CreateCylinder(0.5f, 2f, 40));

    /// <summary>
    /// The maker runs only when the key is new, so a key has to stand for one fixed shape: a second
    /// maker under the same key would be ignored.
    /// </summary>
    private Mesh Shape(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
        return m;
    }

    /// <summary>
    /// Lit and unlit versions of a colour are separate entries, because the flag is set on the
    /// material and would otherwise leak from a marker to a solid part.
    /// </summary>
    private Material Paint(Color c, bool unlit = false)
    {
        if (!_materials.TryGetValue((c, unlit), out var m)) _materials[(c, unlit)] = m = new Material($"Level {c}") { Color = c, Unlit = unlit };
        return m;
    }

    /// <summary>
    /// Builds the whole template in an order the steps depend on: the mask exists before ground and
    /// conveyors add footprints, the ground tone is set before walls and fog use it, and walls are
    /// named before the props that may open them. Optional links such as coins or rpm are read
    /// here, so they must be set before the call.
    /// </summary>
    public GameObject Build(LevelData level)
    {
        var root = GameObject.CreateTemplate(level.Name);
        var layout = root.AddComponent<LevelLayout>();
        layout.fallHeight = level.FallHeight;
        layout.skyTop = level.Look.SkyTop;
        layout.skyHorizon = level.Look.SkyHorizon;
        layout.sunYaw = level.Look.SunYaw;
        layout.sunPitch = level.Look.SunPitch;
        var starts = level.AllSpawnPoints();
        // Average of the spawn points: (0, 0, 0) and (4, 0, 2) give (2, 0, 1). Without any point
        // it is zero, which avoids dividing by a count of 0.
        layout.startCentre = starts.Count == 0 ? Vector3.Zero : starts.Aggregate(Vector3.Zero, (a, p) => a + p) / starts.Count;

        var gridGo = Part("Grid", root.Transform, level.Grid.Origin);
        var setup = gridGo.AddComponent<PFGridSetup>();
        setup.gridWidth = level.Grid.Width;
        setup.gridHeight = level.Grid.Height;
        setup.cellSize = level.Grid.CellSize;
        // Shares the grid's object. The ground loop below and the conveyors fill its footprints.
        var mask = gridGo.AddComponent<PFGroundMask>();

        // Ground, walls and fog drawn in the palette's tones, so every level keeps them apart in brightness.
        _groundTone = LevelPalette.Ground(level.Ground.Count > 0 ? level.Ground[0].Color : Color.White);
        // Depends on the ground tone set just above, so it cannot move before it.
        layout.fogColour = LevelPalette.Fog(level.Look.SkyHorizon, _groundTone);
        var ground = Part("Ground", root.Transform, Vector3.Zero);
        foreach (var b in level.Ground)
        {
            var go = Solid("Floor", Box, LevelPalette.Ground(b.Color), ground.Transform, b.Position, b.Size, b.Rotation);
            go.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
            go.AddComponent<BoxCollider>();
            // Takes the same position, size and rotation as the floor box, so the walkable area on
            // the grid matches what is drawn.
            mask.footprints.Add(Footprint(b.Position, b.Size, b.Rotation));
        }

        var walls = Part("Walls", root.Transform, Vector3.Zero);
        // Objects that pressure plates can refer to. Walls enter here and props later, in one set
        // of case-sensitive ids: a repeated id keeps the last object, and a plate opening an id
        // that is not in it fails with an exception.
        var named = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var w in level.Walls)
        {
            var go = BuildWall(w, walls.Transform);
            if (w.Id is { } id) named[id] = go;
        }

        BuildSpots(level, root, layout);

        var spawn = Part("Spawn Points", root.Transform, Vector3.Zero);
        foreach (var p in level.AllSpawnPoints()) layout.spawnPoints.Add(Part("Spawn Point", spawn.Transform, p).Transform);
        var respawn = Part("Respawn Points", root.Transform, Vector3.Zero);
        foreach (var p in level.RespawnPoints) layout.respawnPoints.Add(Part("Respawn Point", respawn.Transform, p).Transform);
        // Added after both lists are filled. Without a manager the points are still in the layout,
        // just not registered anywhere.
        if (rpm is not null)
        {
            var points = root.AddComponent<LevelPoints>();
            points.rpm = rpm;
            points.spawnPoints = layout.spawnPoints;
            points.respawnPoints = layout.respawnPoints;
        }

        var deco = Part("Decorations", root.Transform, Vector3.Zero);
        foreach (var d in level.Decorations) BuildDecoration(d, deco.Transform);

        // This local hides the field of the same name, which is why the reward data is reached
        // through "this" below.
        var coins = Part("Collectibles", root.Transform, Vector3.Zero);
        foreach (var c in level.Collectibles)
        {
            // Any kind other than "gem" counts as a coin.
            var spot = Part(c.Kind == "gem" ? "Gem Spot" : "Coin Spot", coins.Transform, c.Position);
            // The spot is recorded even when no pickup is put on it, so the layout lists the same
            // places either way.
            layout.collectibles.Add(spot.Transform);
            if (this.coins is not null) Pickup(spot, c.Kind == "gem" ? 5 : 1, c.Kind == "gem");
        }
        // Hazards need the mask, and the props after them need the named walls, so both come after
        // the steps that fill these.
        BuildHazards(level, root, layout, mask);
        BuildProps(level, root, named);
        return root;
    }

    /// <summary>
    /// Makes one wall, and whichever branch runs, the size ends up in the object's scale. The
    /// collider added afterwards is therefore measured in mesh units and grows with it. The
    /// returned object is what a plate switches off when it opens the wall.
    /// </summary>
    private GameObject BuildWall(LevelWall w, Transform parent)
    {
        var mesh = w.Shape == "cylinder" ? Cylinder : Box;
        // The cylinder mesh is 2 units tall: scale its height by half so "size" means the same for both shapes.
        var scale = w.Shape == "cylinder" ? new Vector3(w.Size.X, w.Size.Y * 0.5f, w.Size.Z) : w.Size;
        GameObject go;
        if (w.Visible)
        {
            // The renderer's shadows are soft blobs under an object: right for a crate, a smudge under a long hedge.
            bool blob = MathF.Max(w.Size.X, w.Size.Z) <= 2.5f;
            // The colour is adjusted against the ground tone, so the same entry can look different
            // on another level's ground.
            go = Solid(w.Move is null ? "Wall" : "Moving Wall", mesh, LevelPalette.Wall(w.Color, _groundTone), parent, w.Position, scale, w.Rotation, castShadow: blob);
        }
        else
        {
            // Placed, turned and scaled like a visible wall but without mesh or renderer, so it
            // blocks bodies and grid alike.
            go = Part("Invisible Wall", parent, w.Position);
            go.Transform.LocalRotation = MathUtil.Euler(w.Rotation.X, w.Rotation.Y, w.Rotation.Z);
            go.Transform.LocalScale = scale;
        }
        var box = go.AddComponent<BoxCollider>();
        // The box has to match the 2 unit tall mesh: a size of (2, 3, 2) becomes the scale (2,
        // 1.5, 2), and 2 times 1.5 gives back the height of 3. It remains a box, so the corners
        // around the round shape block as well.
        if (w.Shape == "cylinder") box.Size = new Vector3(1f, 2f, 1f);
        var pf = go.AddComponent<PFWall>();
        if (w.Move is { } m)
        {
            // The mover drives the wall, so the body is kinematic: it pushes others without being
            // pushed or falling.
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var mover = go.AddComponent<MovingObstacle>();
            mover.to = m.To;
            mover.seconds = m.Seconds;
            // A wall that travels must have its cells renewed as it goes; a standing wall keeps
            // the default settings.
            pf.isMoving = true;
            pf.refreshRate = 10;
        }
        return go;
    }

    /// <summary>
    /// Camera positions and photo spots are both added in the order of level.PhotoSpots, so the
    /// same index in the two layout lists belongs to the same spot. The optional components go on
    /// the two parents.
    /// </summary>
    private void BuildSpots(LevelData level, GameObject root, LevelLayout layout)
    {
        var cams = Part("Camera Positions", root.Transform, Vector3.Zero);
        for (int i = 0; i < level.PhotoSpots.Count; i++)
            layout.cameraPositions.Add(Part($"Camera Position {i}", cams.Transform, level.PhotoSpots[i].Camera).Transform);
        if (camPositions is not null)
        {
            // Sits on the parent and is set to add its children on awake, so other objects should
            // not be parented here.
            var setter = cams.AddComponent<TransformListSetter>();
            setter.list = camPositions;
            setter.addChildVariablesOnAwake = true;
            setter.addDisable = true;
        }

        var spots = Part("Photo Spots", root.Transform, Vector3.Zero);
        layout.photoSpotParent = spots.Transform;
        var ring = Color.FromHex("#FFFFFF").WithAlpha(0.9f);
        for (int i = 0; i < level.PhotoSpots.Count; i++)
        {
            var s = level.PhotoSpots[i];
            var spot = Part($"Photo Spot {i}", spots.Transform, s.Position);
            // The rig stands at the offset and keeps the spot's rotation: face back towards the spot.
            float yaw = MathF.Atan2(-s.Offset.X, -s.Offset.Z) * 180f / MathF.PI;
            // The yaw points from the offset back to the spot: an offset of (3, 0, 0) gives -90
            // degrees, which faces -X. The offset is taken in the level's axes, not in those of
            // the turned spot.
            spot.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            var infos = spot.AddComponent<PhotoSpotInfos>();
            infos.PFTargetOffset = s.Offset;
            infos.timeBeforePicture = s.WaitingTime;
            // The three discs are equally thick and each sits 0.01 higher than the one before, so
            // the smaller one shows on top and their faces do not flicker against each other.
            Solid("Marker Ring", Disc, Color.FromHex("#FFD93D"), spot.Transform, new Vector3(0f, MarkerHeight, 0f), new Vector3(2.7f, 0.02f, 2.7f), Vector3.Zero, unlit: true);
            Solid("Marker Centre", Disc, Color.FromHex("#FF6B6B"), spot.Transform, new Vector3(0f, MarkerHeight + 0.01f, 0f), new Vector3(2.1f, 0.02f, 2.1f), Vector3.Zero, unlit: true);
            Solid("Marker Dot", Disc, ring, spot.Transform, new Vector3(0f, MarkerHeight + 0.02f, 0f), new Vector3(0.7f, 0.02f, 0.7f), Vector3.Zero, unlit: true);
            layout.photoSpots.Add(spot.Transform);
        }
        if (camSpotTransforms is not null)
        {
            var setter = spots.AddComponent<TransformListSetter>();
            setter.list = camSpotTransforms;
            setter.addChildVariablesOnAwake = true;
            setter.addDisable = true;
        }
        if (currentStep is not null) spots.AddComponent<PhotoSpotSpawner>().currentStep = currentStep;
        // Called last, when the markers and the optional spawner are in place, so the callback can
        // look through all the spots.
        decorateSpots?.Invoke(spots, level);
    }

    /// <summary>
    /// Assembles a decoration from simple shapes under one turned but unscaled parent. The size is
    /// multiplied into the offsets and scales of the parts instead, which lets thin parts such as
    /// poles keep a fixed thickness. No part gets a collider or navigation wall, so characters and
    /// paths pass through. An unknown kind leaves an empty object.
    /// </summary>
    private void BuildDecoration(LevelDecoration d, Transform parent)
    {
        var go = Part(Capitalised(d.Kind), parent, d.Position);
        go.Transform.LocalRotation = MathUtil.Euler(0f, d.Yaw, 0f);
        var t = go.Transform;
        var s = d.Size;
        // The entry's colour replaces the main colour of a kind; parts painted with a fixed
        // colour, such as trunks and poles, ignore it.
        Color C(string hex) => d.Color ?? Color.FromHex(hex);
        switch (d.Kind)
        {
            case "tree":
                // Cylinders here carry half their height as scale, because the mesh is 2 units
                // tall: 0.7 gives a trunk of 1.4, and its middle at 0.7 sets it on the ground.
                Solid("Trunk", Cylinder, Color.FromHex("#8B5E3C"), t, new(0f, 0.7f * s.Y, 0f), new(0.3f * s.X, 0.7f * s.Y, 0.3f * s.Z), castShadow: true);
                Solid("Crown", Sphere, C("#5DBB63"), t, new(0f, 2.0f * s.Y, 0f), new(1.9f * s.X, 1.7f * s.Y, 1.9f * s.Z), castShadow: true);
                Solid("Crown Top", Sphere, Shade(C("#5DBB63"), 0.08f), t, new(0.25f * s.X, 2.6f * s.Y, -0.1f * s.Z), new(1.1f * s.X, 1f * s.Y, 1.1f * s.Z), castShadow: true);
                break;
            case "pine":
                Solid("Trunk", Cylinder, Color.FromHex("#7A4E2D"), t, new(0f, 0.5f * s.Y, 0f), new(0.25f * s.X, 0.5f * s.Y, 0.25f * s.Z), castShadow: true);
                for (int i = 0; i < 3; i++)
                {
                    // Each tier is narrower than the one below: the factors 1, 0.72 and 0.44 give
                    // widths of 1.6, 1.15 and 0.7.
                    float k = 1f - i * 0.28f;
                    var layer = Solid("Needles", Box, Shade(C("#2E8B57"), i * 0.04f), t, new(0f, (1.2f + i * 0.75f) * s.Y, 0f), new(1.6f * k * s.X, 0.7f * s.Y, 1.6f * k * s.Z), castShadow: true);
                    layer.Transform.LocalRotation = MathUtil.Euler(0f, 45f * i, 0f);
                }
                break;
            case "bush":
                Solid("Leaves", Sphere, C("#4CAF50"), t, new(0f, 0.4f * s.Y, 0f), new(1.2f * s.X, 0.9f * s.Y, 1.2f * s.Z), castShadow: true);
                Solid("Leaves", Sphere, Shade(C("#4CAF50"), 0.06f), t, new(0.45f * s.X, 0.35f * s.Y, 0.2f * s.Z), new(0.8f * s.X, 0.7f * s.Y, 0.8f * s.Z));
                Solid("Leaves", Sphere, Shade(C("#4CAF50"), -0.05f), t, new(-0.4f * s.X, 0.3f * s.Y, -0.25f * s.Z), new(0.8f * s.X, 0.6f * s.Y, 0.8f * s.Z));
                break;
            case "flowers":
                string[] petals = ["#FF6B6B", "#FFD93D", "#C77DFF", "#FF9F45", "#FFFFFF"];
                for (int i = 0; i < 7; i++)
                {
                    // A turn of 2.4 radians, about 137.5 degrees, with a growing radius from 0.15
                    // to 0.75 lays the flowers out in a spiral, so they do not line up in rows.
                    float a = i * 2.4f, r = 0.15f + 0.1f * i;
                    var at = new Vector3(MathF.Cos(a) * r * s.X, 0f, MathF.Sin(a) * r * s.Z);
                    Solid("Stem", Box, Color.FromHex("#3E8E41"), t, at + new Vector3(0f, 0.15f * s.Y, 0f), new(0.04f, 0.3f * s.Y, 0.04f));
                    // Seven blooms share five petal colours, so the last two repeat the first two.
                    // The scale uses s.X on all axes, which keeps the bloom's proportions when the
                    // entry is stretched.
                    Solid("Bloom", Sphere, d.Color ?? Color.FromHex(petals[i % petals.Length]), t, at + new Vector3(0f, 0.32f * s.Y, 0f), new Vector3(0.18f, 0.14f, 0.18f) * s.X);
                }
                break;
            case "lamp":
                Solid("Pole", Cylinder, Color.FromHex("#3B3F4A"), t, new(0f, 1.4f * s.Y, 0f), new(0.12f * s.X, 1.4f * s.Y, 0.12f * s.Z), castShadow: true);
                Solid("Head", Sphere, C("#FFF3B0"), t, new(0f, 2.9f * s.Y, 0f), new Vector3(0.45f, 0.45f, 0.45f) * s.X, unlit: true);
                Solid("Cap", Cylinder, Color.FromHex("#3B3F4A"), t, new(0f, 3.15f * s.Y, 0f), new(0.5f * s.X, 0.04f, 0.5f * s.Z));
                break;
            case "bench":
                Solid("Seat", Box, C("#C58940"), t, new(0f, 0.45f * s.Y, 0f), new(1.8f * s.X, 0.1f, 0.5f * s.Z), castShadow: true);
                Solid("Back", Box, C("#C58940"), t, new(0f, 0.8f * s.Y, -0.22f * s.Z), new(1.8f * s.X, 0.35f * s.Y, 0.08f));
                Solid("Leg", Box, Color.FromHex("#3B3F4A"), t, new(-0.75f * s.X, 0.22f * s.Y, 0f), new(0.08f, 0.45f * s.Y, 0.45f * s.Z));
                Solid("Leg", Box, Color.FromHex("#3B3F4A"), t, new(0.75f * s.X, 0.22f * s.Y, 0f), new(0.08f, 0.45f * s.Y, 0.45f * s.Z));
                break;
            case "rock":
                Solid("Rock", Sphere, C("#9E9E9E"), t, new(0f, 0.25f * s.Y, 0f), new(1.1f * s.X, 0.6f * s.Y, 0.9f * s.Z), castShadow: true);
                Solid("Pebble", Sphere, Shade(C("#9E9E9E"), 0.06f), t, new(0.6f * s.X, 0.12f * s.Y, 0.3f * s.Z), new(0.45f * s.X, 0.3f * s.Y, 0.4f * s.Z));
                break;
            case "fountain":
                Solid("Basin", Cylinder, C("#D7D2C8"), t, new(0f, 0.3f * s.Y, 0f), new(3.2f * s.X, 0.3f * s.Y, 3.2f * s.Z), castShadow: true);
                // At a size of 1 the basin ends at 0.6 and the water spans 0.61 to 0.65, just
                // above the rim, so the basin's top does not hide it.
                Solid("Water", Cylinder, Color.FromHex("#5DADE2"), t, new(0f, 0.63f * s.Y, 0f), new(2.8f * s.X, 0.02f, 2.8f * s.Z));
                Solid("Column", Cylinder, C("#D7D2C8"), t, new(0f, 1.0f * s.Y, 0f), new(0.4f * s.X, 0.6f * s.Y, 0.4f * s.Z), castShadow: true);
                Solid("Bowl", Cylinder, C("#D7D2C8"), t, new(0f, 1.65f * s.Y, 0f), new(1.2f * s.X, 0.08f * s.Y, 1.2f * s.Z), castShadow: true);
                Solid("Spout", Sphere, Color.FromHex("#AED6F1"), t, new(0f, 1.95f * s.Y, 0f), new Vector3(0.5f, 0.6f, 0.5f) * s.X);
                break;
            case "stall":
                Solid("Counter", Box, C("#C58940"), t, new(0f, 0.5f * s.Y, 0f), new(2.4f * s.X, 1f * s.Y, 1.2f * s.Z), castShadow: true);
                // The two loops pair both X values with both Z values, giving the four corners.
                foreach (float px in new[] { -1.1f, 1.1f })
                    foreach (float pz in new[] { -0.5f, 0.5f })
                        Solid("Pole", Box, Color.FromHex("#6D4C41"), t, new(px * s.X, 1.25f * s.Y, pz * s.Z), new(0.08f, 2.5f * s.Y, 0.08f));
                for (int i = 0; i < 6; i++)
                {
                    // Six strips 0.5 wide with middles from -1.25 to 1.25 join without gaps into
                    // an awning 3 wide. Even strips take the entry's colour, odd ones stay white.
                    var stripe = i % 2 == 0 ? C("#FF6B6B") : Color.FromHex("#FFFFFF");
                    Solid("Awning", Box, stripe, t, new((-1.25f + 0.5f * i) * s.X, 2.55f * s.Y, 0f), new(0.5f * s.X, 0.12f, 1.5f * s.Z), castShadow: true);
                }
                Solid("Fruit", Sphere, Color.FromHex("#FF9F45"), t, new(-0.6f * s.X, 1.12f * s.Y, 0.1f), new(0.35f, 0.3f, 0.35f));
                Solid("Fruit", Sphere, Color.FromHex("#9BE564"), t, new(0f, 1.12f * s.Y, 0.2f), new(0.35f, 0.3f, 0.35f));
                Solid("Fruit", Sphere, Color.FromHex("#FFD93D"), t, new(0.6f * s.X, 1.12f * s.Y, 0f), new(0.35f, 0.3f, 0.35f));
                break;
            case "barrel":
                Solid("Barrel", Cylinder, C("#A0522D"), t, new(0f, 0.5f * s.Y, 0f), new(0.8f * s.X, 0.5f * s.Y, 0.8f * s.Z), castShadow: true);
                // Slightly wider than the barrel, 0.84 against 0.8, so the hoop stands out from
                // the surface instead of vanishing inside it.
                Solid("Hoop", Cylinder, Color.FromHex("#4E342E"), t, new(0f, 0.25f * s.Y, 0f), new(0.84f * s.X, 0.03f, 0.84f * s.Z));
                Solid("Hoop", Cylinder, Color.FromHex("#4E342E"), t, new(0f, 0.75f * s.Y, 0f), new(0.84f * s.X, 0.03f, 0.84f * s.Z));
                break;
            case "crate":
                Solid("Crate", Box, C("#D4A373"), t, new(0f, 0.45f * s.Y, 0f), new Vector3(0.9f, 0.9f, 0.9f) * s, castShadow: true);
                // Sticks out 0.02 on each side of the 0.9 box, enough to be seen as a band.
                Solid("Slat", Box, Shade(C("#D4A373"), -0.12f), t, new(0f, 0.45f * s.Y, 0f), new(0.94f * s.X, 0.16f * s.Y, 0.94f * s.Z));
                break;
            case "umbrella":
                Solid("Pole", Cylinder, Color.FromHex("#EEEEEE"), t, new(0f, 1.1f * s.Y, 0f), new(0.08f, 1.1f * s.Y, 0.08f));
                Solid("Canopy", Sphere, C("#4D96FF"), t, new(0f, 2.2f * s.Y, 0f), new(2.4f * s.X, 0.5f * s.Y, 2.4f * s.Z), castShadow: true);
                break;
            case "water":
                // The slab is centred on the entry's position, unlike the kinds that stand on it,
                // so half its thickness lies below.
                Solid("Water", Box, C("#4FA3D9"), t, Vector3.Zero, s);
                break;
            case "flag":
                Solid("Pole", Cylinder, Color.FromHex("#EEEEEE"), t, new(0f, 1.6f * s.Y, 0f), new(0.08f, 1.6f * s.Y, 0.08f), castShadow: true);
                Solid("Cloth", Box, C("#FF6B6B"), t, new(0.45f * s.X, 2.8f * s.Y, 0f), new(0.9f * s.X, 0.55f * s.Y, 0.04f));
                break;
            case "column":
                Solid("Shaft", Cylinder, C("#EFE6DA"), t, new(0f, 1.5f * s.Y, 0f), new(0.6f * s.X, 1.5f * s.Y, 0.6f * s.Z), castShadow: true);
                Solid("Cap", Box, Shade(C("#EFE6DA"), -0.05f), t, new(0f, 3.05f * s.Y, 0f), new(0.85f * s.X, 0.15f, 0.85f * s.Z));
                Solid("Base", Box, Shade(C("#EFE6DA"), -0.05f), t, new(0f, 0.07f, 0f), new(0.85f * s.X, 0.15f, 0.85f * s.Z));
                break;
            case "box":
                // The plain shapes are also centred on their position: to stand on the ground, a
                // box 2 tall needs a Y of 1.
                Solid("Box", Box, C("#CCCCCC"), t, Vector3.Zero, s, castShadow: SmallSolid(s));
                break;
            case "sphere":
                Solid("Sphere", Sphere, C("#CCCCCC"), t, Vector3.Zero, s, castShadow: SmallSolid(s));
                break;
            case "cylinder":
                Solid("Cylinder", Cylinder, C("#CCCCCC"), t, Vector3.Zero, new(s.X, s.Y * 0.5f, s.Z), castShadow: SmallSolid(s));
                break;
        }
    }

    /// <summary>A coin (or a gem worth five) turning over its spot; the player's character running through collects it once.</summary>
    private void Pickup(GameObject spot, int reward, bool gem)
    {
        // The visible part is a child of its own, so it can spin and be hidden while the trigger
        // and the payout component stay on the spot.
        var look = Part(gem ? "Gem" : "Coin", spot.Transform, Vector3.Zero);
        if (gem)
        {
            var body = Solid("Cut", Box, Color.FromHex("#35C6F4"), look.Transform, Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), castShadow: true);
            body.Transform.LocalRotation = MathUtil.Euler(45f, 0f, 35.26f);
        }
        else
        {
            var face = Solid("Face", Cylinder, Color.FromHex("#FFC83D"), look.Transform, Vector3.Zero, new Vector3(0.6f, 0.05f, 0.6f), castShadow: true);
            // The cylinder's axis is tipped from upright to level, so the coin stands on its edge
            // and shows its face as it turns.
            face.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            // Wider than the face but thinner, 0.04 against 0.05, so it appears as a border around
            // the coin and does not cover the face.
            var rim = Solid("Rim", Cylinder, Color.FromHex("#E09B1A"), look.Transform, Vector3.Zero, new Vector3(0.66f, 0.04f, 0.66f));
            rim.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }
        look.AddComponent<ShutterRush.Scenes.Spinner>().DegreesPerSecond = 120f;
        var trigger = spot.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        var c = spot.AddComponent<ShutterRush.Collectibles.CollectibleComponent>();
        // Build calls this method only when the coins field is set, so the component does not
        // receive null here.
        c.sharedCollectibleData = coins;
        c.otherTag = "Player";
        c.useCollectiblePosition = true;
        c.onlyOnce = true;
        c.reward = reward;
        // Gone once collected: the look hides (the spot itself stays, so its payout runs to the end). The response
        // names the look itself, so each copy of the level hides its own coin.
        c.onCollectFeedback.Events = [Tinderbox.Events.BetterEventEntry.Create((Action<bool>)look.SetActive, false)];
    }

    /// <summary>
    /// Gives the level-axis rectangle around a turned box as (min X, min Z, max X, max Z). A size
    /// of (4, 1, 2) at the origin with yaw 90 gives (-1, -2, 1, 2). At slanted angles the rectangle
    /// is larger than the box: the same size at yaw 45 reaches about 2.12 in each direction. The
    /// position must be in level space, as the parents are not considered.
    /// </summary>
    private static Vector4 Footprint(Vector3 position, Vector3 size, Vector3 rotation)
    {
        // The rows of the matrix are the box's turned axes. Summing the absolute X parts of the
        // half-size axes gives the reach along X, and the Z parts do the same for Z; the absolute
        // values make the sign of the angle irrelevant.
        var m = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(rotation.X, rotation.Y, rotation.Z));
        var h = size * 0.5f;
        float ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        float ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        return new Vector4(position.X - ex, position.Z - ez, position.X + ex, position.Z + ez);
    }

    /// <summary>Whether a plain shape gets a blob shadow: not a flat tile, not a long slab.</summary>
    private static bool SmallSolid(Vector3 size) => size.Y > 0.2f && MathF.Max(size.X, size.Z) <= 2.5f;

    /// <summary>
    /// Adds the same amount to red, green and blue and keeps alpha: 0.5 shaded by -0.05 becomes
    /// 0.45. The sums are not clamped here, so a light colour can go above 1.
    /// </summary>
    private static Color Shade(Color c, float by) => new(c.r + by, c.g + by, c.b + by, c.a);

    /// <summary>
    /// The empty check comes first because reading kind[0] would throw. "tree" becomes "Tree"; the
    /// result serves only as the object's name.
    /// </summary>
    private static string Capitalised(string kind) => kind.Length == 0 ? kind : char.ToUpperInvariant(kind[0]) + kind[1..];

    /// <summary>
    /// Makes an empty, unscaled template object under the parent. The position is set after
    /// parenting, so it counts from the parent and not from the level's origin.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A Part with a mesh and a shared material, and no collider: callers add one where the thing
    /// should block. The scale sits on the object itself and would pass to its children, so things
    /// made of several parts hang under a plain Part instead. Shadows are off unless asked for.
    /// </summary>
    private GameObject Solid(string name, Mesh mesh, Color color, Transform parent, Vector3 position, Vector3 scale, Vector3? rotation = null,
        bool castShadow = false, bool unlit = false)
    {
        var go = Part(name, parent, position);
        go.Transform.LocalScale = scale;
        // A missing or zero rotation leaves the object aligned with its parent; some callers set a
        // rotation themselves afterwards.
        if (rotation is { } r && r != Vector3.Zero) go.Transform.LocalRotation = MathUtil.Euler(r.X, r.Y, r.Z);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Paint(color, unlit);
        renderer.CastShadows = castShadow;
        return go;
    }
}
