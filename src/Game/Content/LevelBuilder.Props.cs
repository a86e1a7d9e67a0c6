// The physics props of a level: platforms that carry their riders, turning bars, bouncers, crates that burst,
// pressure plates wired to what they open or set off, and jumpers hopping between preset points.
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using ShutterRush.Characters;
using ShutterRush.Hazards;
using ShutterRush.Navigation;
using ShutterRush.Scenes;
using Tinderbox.Events;
using Tinderbox.Utils.BetterColliderTrigger;
using Tinderbox.Utils.Components;

namespace ShutterRush.Content;

public sealed partial class LevelBuilder
{
    /// <summary>Layer of the moving platforms: a character touching one rides on it.</summary>
    public const int PlatformLayer = 10;

    /// <summary>Layer of the bouncers: a character touching one is thrown up.</summary>
    public const int BouncerLayer = 11;

    /// <summary>Height of a turning bar's middle above its post's foot: about a character's knees.</summary>
    public const float BarHeight = 0.6f;

    /// <summary>Sound of a crate bursting.</summary>
    public const string CrateSound = "Hit";

    /// <summary>Names the platform and bouncer layers in the running loop's layer table, if they have no name yet.</summary>
    public static void NameLayers()
    {
        if (EngineLoop.Current is null) return;
        if (LayerMask.LayerToName(PlatformLayer).Length == 0) LayerMask.SetLayerName(PlatformLayer, "Platform");
        if (LayerMask.LayerToName(BouncerLayer).Length == 0) LayerMask.SetLayerName(BouncerLayer, "Bouncer");
    }

    private void BuildProps(LevelData level, GameObject root, Dictionary<string, GameObject> named)
    {
        NameLayers();
        var props = Part("Props", root.Transform, Vector3.Zero);
        foreach (var p in level.Props.Where(p => p.Kind != "plate"))
        {
            var go = p.Kind switch
            {
                "platform" => Platform(p, props.Transform),
                "bar" => Bar(p, props.Transform),
                "bouncer" => Bouncer(p, props.Transform),
                "crate" => Crate(p, props.Transform),
                _ => Jumper(p, props.Transform),
            };
            if (p.Id is { } id) named[id] = go;
        }
        // Plates last: what they open is built by now.
        foreach (var p in level.Props.Where(p => p.Kind == "plate")) Plate(p, props.Transform, named);
    }

    /// <summary>A slab gliding to <see cref="LevelProp.To"/> and back. Its collider sits on an unscaled object, so a
    /// rider that becomes its child keeps its own size.</summary>
    private GameObject Platform(LevelProp p, Transform parent)
    {
        var go = Part("Platform", parent, p.Position);
        go.Layer = PlatformLayer;
        Solid("Deck", Box, p.Color ?? Color.FromHex("#81B29A"), go.Transform, Vector3.Zero, p.Size).GetComponent<Engine.Rendering.MeshRenderer>()!.ReceiveShadows = true;
        Solid("Edge", Box, Color.FromHex("#F2CC8F"), go.Transform, new(0f, p.Size.Y * 0.5f + 0.005f, 0f), new(p.Size.X * 0.9f, 0.01f, p.Size.Z * 0.9f), unlit: true);
        go.AddComponent<BoxCollider>().Size = p.Size;
        // No body of its own: moved by its transform, it carries its riders as their parent.
        var mover = go.AddComponent<MovingObstacle>();
        mover.to = p.To;
        mover.seconds = p.Seconds;
        return go;
    }

    /// <summary>A bar turning about a post at its middle (the entry's position is the post's foot); the post blocks the
    /// grid, the bar sweeps characters aside.</summary>
    private GameObject Bar(LevelProp p, Transform parent)
    {
        var go = Part("Turning Bar", parent, p.Position);
        float top = BarHeight + p.Size.Y * 0.5f + 0.15f;
        var post = Solid("Post", Cylinder, Color.FromHex("#3D405B"), go.Transform, new(0f, top * 0.5f, 0f), new(0.5f, top * 0.5f, 0.5f), castShadow: true);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        post.AddComponent<PFWall>();
        var arm = Part("Bar", go.Transform, new(0f, BarHeight, 0f));
        Solid("Beam", Box, p.Color ?? Color.FromHex("#E07A5F"), arm.Transform, Vector3.Zero, p.Size, castShadow: false);
        Solid("Tip", Box, Color.FromHex("#F4F1DE"), arm.Transform, new(p.Size.X * 0.5f - 0.2f, 0f, 0f), new(0.4f, p.Size.Y + 0.04f, p.Size.Z + 0.04f));
        Solid("Tip", Box, Color.FromHex("#F4F1DE"), arm.Transform, new(-p.Size.X * 0.5f + 0.2f, 0f, 0f), new(0.4f, p.Size.Y + 0.04f, p.Size.Z + 0.04f));
        arm.AddComponent<BoxCollider>().Size = p.Size;
        var rb = arm.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var rotator = arm.AddComponent<Rotator>();
        rotator.yForceDirection = p.Speed;
        rotator.worldPivote = true;
        return go;
    }

    /// <summary>A pad on the bouncer layer: the characters' own bouncers throw them up when they touch it.</summary>
    private GameObject Bouncer(LevelProp p, Transform parent)
    {
        var go = Part("Bouncer", parent, p.Position);
        go.Layer = BouncerLayer;
        Solid("Pad", Cylinder, p.Color ?? Color.FromHex("#FF70A6"), go.Transform, Vector3.Zero, new(p.Size.X, p.Size.Y * 0.5f, p.Size.Z), castShadow: false);
        Solid("Ring", Cylinder, Color.FromHex("#FFD670"), go.Transform, new(0f, p.Size.Y * 0.5f + 0.005f, 0f), new(p.Size.X * 0.6f, 0.01f, p.Size.Z * 0.6f), unlit: true);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(p.Size.X * 0.8f, p.Size.Y, p.Size.Z * 0.8f);
        return go;
    }

    /// <summary>A crate that bursts when a character runs into it: the box goes, splinters fly, a thump sounds and
    /// a few planks stay on the ground. Not a navigation wall: rivals run through and break it.</summary>
    private GameObject Crate(LevelProp p, Transform parent)
    {
        var s = p.Size;
        var go = Part("Crate", parent, p.Position);
        go.Transform.LocalRotation = MathUtil.Euler(0f, p.Yaw, 0f);
        var body = Part("Box", go.Transform, new(0f, s.Y * 0.5f, 0f));
        var wood = p.Color ?? Color.FromHex("#D4A373");
        Solid("Crate", Box, wood, body.Transform, Vector3.Zero, s, castShadow: true);
        Solid("Slat", Box, Shade(wood, -0.14f), body.Transform, Vector3.Zero, new(s.X + 0.03f, s.Y * 0.16f, s.Z + 0.03f));
        Solid("Slat", Box, Shade(wood, -0.14f), body.Transform, Vector3.Zero, new(s.X * 0.16f, s.Y + 0.03f, s.Z + 0.03f));
        body.AddComponent<BoxCollider>().Size = s;

        var fx = Part("Splinters", go.Transform, new(0f, s.Y * 0.5f, 0f));
        fx.SetActive(false);
        Burst(fx, 18, (2.5f, 5f), (0.15f, 0.3f), s.X * 0.4f, wood, Shade(wood, -0.2f).WithAlpha(0f)).GravityModifier = 1f;

        var planks = Part("Planks", go.Transform, Vector3.Zero);
        planks.SetActive(false);
        for (int i = 0; i < 3; i++)
            Solid("Plank", Box, Shade(wood, -0.05f * i), planks.Transform, new((i - 1) * s.X * 0.35f, 0.04f, (i % 2 - 0.5f) * s.Z * 0.3f),
                new(s.X * 0.9f, 0.06f, s.Z * 0.22f), new(0f, 20f + 50f * i, 0f));

        var crate = go.AddComponent<DestructibleComponent>();
        crate.destructiblePart = body;
        crate.FX = fx;
        crate.sound = CrateSound;
        crate.isRemaining = true;
        crate.remainingDelay = 0.1f;
        crate.remainingPart = planks;
        var touch = Part("Touch", body.Transform, Vector3.Zero);
        var zone = touch.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = s + new Vector3(0.3f, 0f, 0.3f);
        foreach (var tag in new[] { Cast.PlayerTag, Cast.RivalTag })
        {
            var enter = touch.AddComponent<BetterTriggerEnter>();
            enter.otherTag = tag;
            enter.onlyOnce = true;
            enter.events.Events = [BetterEventEntry.Create((Action)crate.Destroy)];
        }
        return go;
    }

    /// <summary>A plate flush with the ground; the first character on it (every one, without once) removes what it
    /// opens, freeing their cells on the grid, and sets off its blast.</summary>
    private void Plate(LevelProp p, Transform parent, Dictionary<string, GameObject> named)
    {
        var go = Part("Pressure Plate", parent, p.Position);
        var up = Solid("Plate", Box, p.Color ?? Color.FromHex("#F94144"), go.Transform, new(0f, p.Size.Y * 0.5f, 0f), p.Size, unlit: false);
        var down = Solid("Pressed", Box, Color.FromHex("#90BE6D"), go.Transform, new(0f, 0.01f, 0f), new(p.Size.X, 0.02f, p.Size.Z));
        down.SetActive(false);
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 0.6f, 0f);
        zone.Size = new Vector3(p.Size.X, 1.2f, p.Size.Z);

        var calls = new List<BetterEventEntry>
        {
            BetterEventEntry.Create((Action<bool>)up.SetActive, false),
            BetterEventEntry.Create((Action<bool>)down.SetActive, true),
        };
        foreach (var id in p.Opens)
        {
            var target = named[id];
            foreach (var wall in target.GetComponentsInChildren<PFWall>(true)) calls.Add(BetterEventEntry.Create((Action)wall.Release));
            calls.Add(BetterEventEntry.Create((Action<bool>)target.SetActive, false));
        }
        if (p.Blast is { } b)
        {
            var blastGo = Part("Blast", go.Transform, b.Position - p.Position);
            var blast = blastGo.AddComponent<RBExplosionComponent>();
            blast.endExplosionForce = b.Force;
            blast.endExplosionRadius = b.Radius;
            blast.impactedLayers = 1 << CharacterTemplate.CharacterLayer;
            var flash = Burst(blastGo, 30, (3f, 7f), (0.4f, 0.8f), 0.5f, new Color(1f, 0.85f, 0.3f, 1f), new Color(0.9f, 0.3f, 0.1f, 0f));
            flash.PlayOnAwake = false;
            calls.Add(BetterEventEntry.Create((Action)blast.Explode));
            calls.Add(BetterEventEntry.Create((Action<bool>)flash.Play, true));
        }
        foreach (var tag in new[] { Cast.PlayerTag, Cast.RivalTag })
        {
            var enter = go.AddComponent<BetterTriggerEnter>();
            enter.otherTag = tag;
            enter.onlyOnce = p.Once;
            enter.events.Events = [.. calls];
        }
    }

    /// <summary>One short burst of particles flying out from the object and fading from one colour to another.</summary>
    private static ParticleSystem Burst(GameObject go, int count, (float Min, float Max) speed, (float Min, float Max) size, float radius, Color start, Color end)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count + count / 3;
        (ps.StartSpeedMin, ps.StartSpeedMax) = speed;
        (ps.StartSizeMin, ps.StartSizeMax) = size;
        ps.ShapeRadius = radius;
        ps.StartColor = start;
        ps.EndColor = end;
        return ps;
    }

    /// <summary>A block that jumps to the next of its points every <see cref="LevelProp.Seconds"/>; a moving navigation
    /// wall, so the grid follows it.</summary>
    private GameObject Jumper(LevelProp p, Transform parent)
    {
        var go = Part("Jumper", parent, p.Position);
        Solid("Block", Box, p.Color ?? Color.FromHex("#9B5DE5"), go.Transform, new(0f, p.Size.Y * 0.5f, 0f), p.Size, castShadow: SmallSolid(p.Size));
        Solid("Stripe", Box, Color.FromHex("#F15BB5"), go.Transform, new(0f, p.Size.Y + 0.005f, 0f), new(p.Size.X * 0.8f, 0.01f, p.Size.Z * 0.3f), unlit: true);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, p.Size.Y * 0.5f, 0f);
        box.Size = p.Size;
        var repos = go.AddComponent<QuickReposComponent>();
        repos.pos = [.. p.Positions];
        repos.posOnStart = true;
        var cycle = go.AddComponent<PresetCycler>();
        cycle.seconds = p.Seconds;
        var wall = go.AddComponent<PFWall>();
        wall.isMoving = true;
        wall.refreshRate = 10;
        return go;
    }
}
