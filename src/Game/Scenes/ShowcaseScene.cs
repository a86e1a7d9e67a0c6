// The first visible scene: a sunny play field with boxes and capsule characters, a confetti fountain, a photo
// camera that renders into a texture, and an interface canvas with the title, a line and the photo as an inset.
// Built by code.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.Scenes;

public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static readonly Color Grass = Color.FromHex("#8FD694");
    public static readonly Color[] Palette =
    {
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD93D"), Color.FromHex("#4D96FF"), Color.FromHex("#6BCB77"),
        Color.FromHex("#C77DFF"), Color.FromHex("#FF9F45"),
    };

    public static int Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public const string Title = "ShutterRush";
    public const string Line = "Rush to the spot, punch your rivals aside, smile for the photo!";

    /// <summary>The texture of the showcase's photo camera (null before the scene is built).</summary>
    public static RenderTexture? PhotoTexture => Component.FindObjectOfType<ShowcaseRig>()?.photoCamera?.TargetTexture;

    public static void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 0.85f);
        var main = SceneKit.MainCamera(new Vector3(0f, 7.5f, -12f), new Vector3(0f, 1.6f, 2f));
        main.GameObject.AddComponent<ImpulseListener>();

        // The fog reaches the horizon colour before the ground's edge, so field and sky meet without a seam.
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 55f;
        var ground = kit.Solid("Ground", kit.Plane, Grass, Vector3.Zero, new Vector3(12f, 1f, 12f));
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Path", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.45f, 3f), new Vector3(3f, 1f, 16f));

        // Crates and a podium.
        (Vector3 pos, Vector3 size, int colour, float yaw)[] boxes =
        {
            (new(-3.6f, 0.6f, 1.5f), new(1.2f, 1.2f, 1.2f), 5, 20f),
            (new(-3.9f, 0.4f, -0.4f), new(0.8f, 0.8f, 0.8f), 1, -10f),
            (new(3.8f, 0.75f, 2.8f), new(1.5f, 1.5f, 1.5f), 2, 35f),
            (new(3.2f, 0.35f, 0.6f), new(0.7f, 0.7f, 0.7f), 0, 5f),
            (new(0f, 0.25f, 6.5f), new(4f, 0.5f, 1.6f), 4, 0f),
        };
        foreach (var (pos, size, colour, yaw) in boxes)
        {
            var b = kit.Solid("Crate", kit.Box, Palette[colour], pos, size, castShadow: true);
            b.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        }
        kit.Solid("Spinner", kit.Box, Palette[1], new Vector3(0f, 1.3f, 6.5f), new Vector3(0.6f, 0.6f, 0.6f), castShadow: true)
            .AddComponent<Spinner>();

        // Capsule characters with eyes, bobbing.
        var bob = BobController();
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 1.6f, z = 1.2f + (i % 2) * 1.3f;
            var body = kit.Solid($"Runner {i}", kit.Capsule, Palette[i], new Vector3(x, 1f, z), castShadow: true);
            body.Transform.Rotation = MathUtil.Euler(0f, 180f + (i - 2) * 12f, 0f);
            var face = new GameObject("Face");
            face.Transform.SetParent(body.Transform, false);
            foreach (float side in new[] { -0.17f, 0.17f })
            {
                kit.Solid("Eye", kit.Sphere, Color.White, new Vector3(side, 0.45f, 0.4f), new Vector3(0.22f, 0.26f, 0.12f), face.Transform);
                kit.Solid("Pupil", kit.Sphere, Color.FromHex("#1E1E28"), new Vector3(side, 0.44f, 0.46f), new Vector3(0.11f, 0.14f, 0.06f), face.Transform);
            }
            var anim = body.AddComponent<Animator>();
            anim.Controller = bob;
            anim.Speed = 0.8f + 0.1f * i;
        }

        // Confetti over the podium.
        var fx = new GameObject("Confetti");
        fx.Transform.Position = new Vector3(0f, 1.6f, 6.5f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 30f;
        ps.RateOverTime = 40f;
        ps.Bursts = new List<ParticleBurst>();
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 5f;
        ps.GravityModifier = 0.5f;
        ps.StartLifetimeMin = 1.2f;
        ps.StartLifetimeMax = 1.8f;
        ps.StartColor = Palette[1];
        ps.EndColor = Palette[0].WithAlpha(0f);
        ps.EndSizeMultiplier = 0.5f;

        // The photo camera: stands in front of the runners on the sun's side, so the inset shows lit faces.
        var photo = new GameObject("Photo Camera");
        photo.Transform.Position = new Vector3(1.6f, 1.7f, -3.4f);
        photo.Transform.LookAt(new Vector3(0f, 1.1f, 1.8f));
        var pc = photo.AddComponent<Camera>();
        pc.FieldOfView = 45f;
        pc.TargetTexture = new RenderTexture(320, 400, "Photo") { AntiAliasing = 4 };
        pc.Depth = -1f;

        var rig = new GameObject("Showcase").AddComponent<ShowcaseRig>();
        rig.photoCamera = pc;
        rig.inset = Interface(pc.TargetTexture);
    }

    // Title, line and the photo inset on a screen canvas, so they scale with the window and headless runs see them.
    private static RawImage Interface(RenderTexture photo)
    {
        var root = InterfaceKit.Canvas("Showcase Interface");
        var top = new Vector2(0.5f, 1f);
        InterfaceKit.ShadowLabel("Title", root, Title, 110f, Color.White, new Vector2(1000f, 150f), new Vector2(0f, -120f), anchor: top);
        InterfaceKit.ShadowLabel("Line", root, Line, 40f, new Color(1f, 0.98f, 0.92f), new Vector2(980f, 110f), new Vector2(0f, -235f), anchor: top);

        // A white print frame in the lower-right corner, the photo set in it with a wider margin below.
        var corner = new Vector2(1f, 0f);
        var frameSize = new Vector2(310f, 440f);
        var frame = InterfaceKit.Panel("Photo Frame", root, corner, frameSize, new Vector2(-40f - frameSize.X / 2, 40f + frameSize.Y / 2),
            new Color(0.99f, 0.98f, 0.96f), radius: 12);
        frame.RaycastTarget = false;
        var inset = InterfaceKit.At("Photo", frame.Transform, new Vector2(0.5f, 1f), new Vector2(280f, 350f), new Vector2(0f, -190f))
            .GameObject.AddComponent<RawImage>();
        inset.Texture = photo;
        inset.RaycastTarget = false;
        return inset;
    }

    private static AnimatorController BobController()
    {
        var clip = new AnimationClip("Bob", 1f, loop: true)
            .SetCurve("Face", AnimatedProperty.LocalPosition,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(0f, 0.06f, 0f)), new Keyframe(1f, Vector3.Zero))
            .SetCurve("", AnimatedProperty.LocalScale,
                new Keyframe(0f, Vector3.One), new Keyframe(0.5f, new Vector3(1.05f, 0.95f, 1.05f)), new Keyframe(1f, Vector3.One));
        var c = new AnimatorController("Bob");
        c.AddLayer("Base").AddState("Idle", clip);
        return c;
    }
}
