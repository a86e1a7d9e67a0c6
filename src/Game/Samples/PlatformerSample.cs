// A small side-view level for the platformer controllers: run, jump across gaps, crawl under a low beam.
// The camera follows the hero along the run; the controls are shown at the top of the screen.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Scenes;
using Tinderbox.CharacterControllers;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

/// <summary>
/// Builds a playable side-view course along x in the plane z = 0, then leaves the running to
/// components. Build lays out platforms, beam and scenery, Hero assembles the player from
/// colliders, checks and controllers, and Controls puts the key list on a canvas. The ground check
/// and the character controller are handed the same grounded variable, and CrouchLook watches the
/// crouched variable given to the controller, so these parts are linked through shared assets.
/// SideFollow moves the camera and also returns a fallen hero to the start.
/// </summary>
public sealed class PlatformerSample : ISampleScene
{
    /// <summary>
    /// These are layer numbers, not masks. Hero shifts them into masks, 1 &lt;&lt; 8 = 256 for
    /// ground and 1 &lt;&lt; 9 = 512 for ceilings, so an object has to be on the right layer for
    /// the matching check to find it.
    /// </summary>
    private const int GroundLayer = 8;
    private const int CeilingLayer = 9;

    public string Name => "platformer";

    public string Description => "side-view platformer controllers: run, jump and crouch with the keyboard";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(40f, -30f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        var cam = SceneKit.MainCamera(new Vector3(-4f, 3.5f, -13f), new Vector3(-4f, 2.5f, 0f), fov: 50f);
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 70f;

        // Platforms: (centre x, top y, width), a gap between most of them.
        (float x, float top, float width, string colour)[] platforms =
        {
            (-4f, 0f, 10f, "#6BCB77"), (4.5f, 0.8f, 3f, "#FFD93D"), (8.5f, 1.8f, 3f, "#FF9F45"), (13f, 0.5f, 5f, "#4D96FF"),
            (19f, 0f, 6f, "#6BCB77"), (24.5f, 1.2f, 3f, "#C77DFF"), (30f, 0f, 7f, "#6BCB77"),
        };
        foreach (var (x, top, width, colour) in platforms)
        {
            // The block is one unit thick and its centre sits half a unit below the wanted top:
            // top 0.8 gives a block from -0.2 to 0.8. Widths count from the centre, so the first
            // platform ends at x = 1 and the second begins at x = 3, a jump of 2.
            var p = kit.Solid("Platform", kit.Box, Color.FromHex(colour), new Vector3(x, top - 0.5f, 0f), new Vector3(width, 1f, 3f), castShadow: true);
            p.Layer = GroundLayer;
            p.AddComponent<BoxCollider>();
        }
        // A low beam over the last-but-one platform: crouch to get under it.
        var beam = kit.Solid("Beam", kit.Box, Color.FromHex("#8A5A44"), new Vector3(19.5f, 1.6f, 0f), new Vector3(2.5f, 0.4f, 3f), castShadow: true);
        beam.Layer = CeilingLayer;
        beam.AddComponent<BoxCollider>();
        // The posts stand at z = 1.3, behind the hero's line at z = 0 as the camera sees it, so
        // they frame the crawl without standing in its way.
        foreach (float side in new[] { 18.4f, 20.6f })
            kit.Solid("Post", kit.Box, Color.FromHex("#8A5A44"), new Vector3(side, 0.9f, 1.3f), new Vector3(0.3f, 1.8f, 0.3f));
        kit.Solid("Water", kit.Plane, Color.FromHex("#7FC8F8"), new Vector3(12f, -3f, 6f), new Vector3(8f, 1f, 3f));
        for (int i = 0; i < 6; i++)
        {
            float x = -8f + i * 7.5f, y = 1.5f + (i % 3) * 0.6f;
            // Position and scale together run the trunk from y = -3, the water level, up to the
            // crown's centre. For y = 1.5 the centre is -0.75 and the half length 2.25, which
            // spans -3 to 1.5.
            kit.Solid("Trunk", kit.Cylinder, Color.FromHex("#8A5A44"), new Vector3(x, (y - 3f) * 0.5f, 6f), new Vector3(0.5f, (y + 3f) * 0.5f, 0.5f));
            kit.Solid("Tree", kit.Sphere, Color.FromHex(i % 2 == 0 ? "#57B86B" : "#7BCF7A"), new Vector3(x, y, 6f), new Vector3(3f, 3.5f, 3f));
        }

        var hero = Hero(kit);
        cam.GameObject.AddComponent<SideFollow>().target = hero.Transform;
        Controls();
    }

    private static GameObject Hero(SceneKit kit)
    {
        var grounded = DataAsset.Create<BoolVariable>("Platformer Grounded");
        var crouched = DataAsset.Create<BoolVariable>("Platformer Crouched");
        var go = new GameObject("Hero");
        // The feet are one unit below this point, so the hero drops 0.2 onto the first platform.
        // SideFollow repeats the same position for its return to the start; change both together.
        go.Transform.Position = new Vector3(-6f, 1.2f, 0f);
        go.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // facing right, along +x
        var rb = go.AddComponent<Rigidbody>();
        // Without the frozen rotation the capsule could tip over, and without the frozen z a bump
        // could push the hero off the line where the platforms are.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var standing = go.AddComponent<CapsuleCollider>();
        var body = kit.Solid("Body", kit.Capsule, Color.FromHex("#FF6B6B"), Vector3.Zero, Vector3.One, go.Transform, castShadow: true);
        foreach (float side in new[] { -0.2f, 0.2f })
        {
            kit.Solid("Eye", kit.Sphere, Color.White, new Vector3(side, 0.5f, 0.45f), new Vector3(0.26f, 0.32f, 0.14f), body.Transform);
            kit.Solid("Pupil", kit.Sphere, Color.FromHex("#1E1E28"), new Vector3(side, 0.49f, 0.52f), new Vector3(0.13f, 0.17f, 0.07f), body.Transform);
        }
        var feet = new GameObject("Feet");
        feet.Transform.SetParent(go.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var head = new GameObject("Ceiling Check");
        head.Transform.SetParent(go.Transform, false);
        // With the feet at height 0 the root is at y = 1 and this point at 1.5, between the beam's
        // underside at 1.4 and its top at 1.8.
        head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f); // inside the standing head: finds a beam over a crouched hero
        var ground = go.AddComponent<GroundCheck3D>();
        (ground._whatIsGround, ground._groundCheck, ground.isGrounded, ground._groundedRadius) = (1 << GroundLayer, feet.Transform, grounded, 0.25f);
        ground.landEvent = DataAsset.Create<SimpleEventSO>("Platformer Land");
        var c = go.AddComponent<CharacterController25D>();
        (c.canJump, c.canCrouch, c.jumpForce, c.fallMultiplier, c.runSpeed) = (true, true, 330f, 2.5f, 6.5f);
        (c.ceilingCheck, c.whatIsCeiling, c.isGrounded, c.isCrouched) = (head.Transform, 1 << CeilingLayer, grounded, crouched);
        c.crouchDisableCollider = standing;
        c.jumpEvent = DataAsset.Create<SimpleEventSO>("Platformer Jump");
        // Crouching swaps to a low collider and squashes the body so the crawl is visible.
        var low = go.AddComponent<SphereCollider>();
        // This sphere reaches from the feet at -1 up to the root at 0, so a crouched hero is one
        // unit tall and passes under the beam's 1.4 clearance.
        low.Radius = 0.5f;
        low.Center = new Vector3(0f, -0.5f, 0f);
        body.AddComponent<CrouchLook>().crouched = crouched;
        go.AddComponent<PlayerInputController>().controller = c;
        return go;
    }

    private static void Controls()
    {
        var canvasGo = GameObject.CreateWith<RectTransform>("Canvas");
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<Canvas>();
        var band = (RectTransform)GameObject.CreateWith<RectTransform>("Controls").Transform;
        band.SetParent(canvasGo.Transform, false);
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        // The anchors stretch the band across the top edge, so its width here is relative: -80
        // leaves a margin of 40 on each side, while 190 is the real height.
        band.SizeDelta = new Vector2(-80f, 190f);
        band.AnchoredPosition = new Vector2(0f, -40f);
        var back = band.GameObject.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.1f, 0.2f, 0.6f);
        var text = ((RectTransform)GameObject.CreateWith<RectTransform>("Text").Transform);
        text.SetParent(band, false);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = new Vector2(-40f, -20f);
        var t = text.GameObject.AddComponent<TextMeshProUGUI>();
        t.Text = "PLATFORMER\nA / D or Left / Right: run\nSpace: jump    C or Down: crouch";
        t.FontSize = 40;
        t.Color = Color.White;
        t.Alignment = TextAlignmentOptions.Center;
    }

    /// <summary>Keeps the camera beside the hero, easing after it along the run.</summary>
    private sealed class SideFollow : Component
    {
        public Transform? target;
        private Vector3 _velocity;

        protected override void LateUpdate()
        {
            if (target is null) return;
            var p = target.Position;
            if (p.Y < -6f) // fell into the water: back to the start
            {
                // The fall speed has to be cleared along with the move, or the hero would arrive
                // at the start still plunging. The camera skips this frame and eases back from the
                // next one.
                target.Position = new Vector3(-6f, 1.2f, 0f);
                if (target.GameObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = Vector3.Zero;
                return;
            }
            // The camera aims 2 units ahead of the hero and 2.5 above, but never below 3.5. A hero
            // standing at height 0 has y = 1 and gets exactly 3.5; on the 1.8 platform y is 2.8
            // and the goal 5.3.
            var goal = new Vector3(p.X + 2f, MathF.Max(3.5f, p.Y + 2.5f), -13f);
            Transform.Position = MathUtil.SmoothDamp(Transform.Position, goal, ref _velocity, 0.25f, Time.DeltaTime);
            // The point looked at shares the camera's own x, so the view never swings sideways
            // while the camera lags behind; it only keeps the slight downward tilt set in Build.
            Transform.LookAt(new Vector3(Transform.Position.X, Transform.Position.Y - 1f, 0f));
        }
    }

    /// <summary>Squashes the body while crouched.</summary>
    private sealed class CrouchLook : Component
    {
        public BoolVariable? crouched;

        protected override void Update()
        {
            float target = crouched?.v == true ? 0.5f : 1f;
            // Each frame closes a share of the remaining distance: at 60 frames a second the share
            // is 0.3, so a crouch goes from 1 to 0.85 first. The cap at 1 stops a long frame from
            // overshooting the target.
            float y = Transform.LocalScale.Y + (target - Transform.LocalScale.Y) * MathF.Min(1f, Time.DeltaTime * 18f);
            Transform.LocalScale = new Vector3(1f, y, 1f);
            Transform.LocalPosition = new Vector3(0f, y - 1f, 0f); // feet stay on the ground
        }
    }
}
