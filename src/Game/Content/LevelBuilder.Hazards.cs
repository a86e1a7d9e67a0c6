// The hazards of a level: cannons, conveyors, punchers and doors, each built from its entry around the components
// that drive it, with the navigation walls that keep the rivals' grid true.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using ShutterRush.Characters;
using ShutterRush.Hazards;
using ShutterRush.Navigation;
using ShutterRush.Scenes;

namespace ShutterRush.Content;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// Runs near the end of Build, once the ground has put its footprints in the mask, because
    /// conveyors add theirs to the same mask. An entry becomes a child of "Hazards" and its
    /// transform goes into the layout even when its kind matches no case below; such an entry stays
    /// an empty marker.
    /// </summary>
    private void BuildHazards(LevelData level, GameObject root, LevelLayout layout, PFGroundMask mask)
    {
        var hazards = Part("Hazards", root.Transform, Vector3.Zero);
        var doors = new List<RandomDoor>();
        foreach (var h in level.Hazards)
        {
            var spot = Part("Hazard " + h.Kind, hazards.Transform, h.Position);
            // The yaw is set on the spot itself, so the builders below can work in local axes,
            // with +Z as the hazard's forward direction.
            spot.Transform.LocalRotation = MathUtil.Euler(0f, h.Yaw, 0f);
            layout.hazards.Add(spot.Transform);
            switch (h.Kind)
            {
                case "cannon": Cannon(h, spot); break;
                case "conveyor": Conveyor(h, spot, mask); break;
                case "puncher": PuncherArm(h, spot); break;
                case "door": doors.Add(Door(h, spot)); break;
            }
        }
        // Stands after the loop because the brain needs the finished door list. An OpenCount, even
        // 0, switches to the fixed number; without one the share counts, and it falls back to 0.5
        // when it is missing too.
        if (level.DoorBrain is { } b)
        {
            var brain = hazards.AddComponent<RandomDoorBrain>();
            brain.randomDoors = doors;
            brain.useFixedNum = b.OpenCount is not null;
            brain.fixedNumOfOpenDoors = b.OpenCount ?? 0;
            brain.percentOfOpenDoors = b.OpenShare ?? 0.5f;
        }
    }

    /// <summary>A squat base with a barrel leaning <see cref="LevelHazard.Tilt"/> degrees towards the cannon's yaw; balls
    /// leave from the barrel's mouth along its axis and are removed after their lifetime.</summary>
    private void Cannon(LevelHazard h, GameObject spot)
    {
        // The cylinder mesh is 2 units tall, so a height scale of 0.3 gives a base from 0 to 0.6.
        Solid("Base", Cylinder, Color.FromHex("#4A4E69"), spot.Transform, new(0f, 0.3f, 0f), new(1.4f, 0.3f, 1.4f), castShadow: true);
        // The collider gets an unscaled object of its own, so its size is in level units: 1.2 tall
        // around a middle at 0.6, which blocks from the ground up to 1.2.
        var post = Part("Base Wall", spot.Transform, new(0f, 0.6f, 0f));
        post.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 1.2f, 1.4f);
        post.AddComponent<PFWall>();
        var pivot = Part("Barrel", spot.Transform, new(0f, 0.7f, 0f));
        // The tube runs along the pivot's local Y, so a tilt of 0 points straight up and 90 would
        // lay the barrel flat along the yaw.
        pivot.Transform.LocalRotation = MathUtil.Euler(h.Tilt, 0f, 0f);
        Solid("Tube", Cylinder, Color.FromHex("#22223B"), pivot.Transform, new(0f, 0.6f, 0f), new(0.7f, 0.6f, 0.7f), castShadow: true);
        Solid("Rim", Cylinder, Color.FromHex("#F2A541"), pivot.Transform, new(0f, 1.2f, 0f), new(0.8f, 0.06f, 0.8f));
        // The tube ends at 1.2 and the ball's radius is half its size, so 0.6 of the size leaves a
        // small gap: a ball of 0.5 starts at 1.5, with its near side at 1.25.
        var mouth = Part("Mouth", pivot.Transform, new(0f, 1.2f + h.BallSize * 0.6f, 0f));
        var canon = mouth.AddComponent<BallCanon>();
        canon.fireRate = h.FireRate;
        canon.power = h.Power;
        canon.onStart = true;
        canon._ballPrefab = Ball(h.BallSize, h.BallLife);
    }

    /// <summary>
    /// Makes the template a cannon fires copies of. It gets no parent, so it hangs outside the
    /// level's tree and is reached through the cannon's field. The scale applies to the collider
    /// too: radius 0.5 times the size gives a ball whose diameter is the size.
    /// </summary>
    private GameObject Ball(float size, float life)
    {
        var ball = GameObject.CreateTemplate("Cannon Ball");
        ball.Transform.LocalScale = new Vector3(size);
        ball.AddComponent<MeshFilter>().SharedMesh = Sphere;
        var r = ball.AddComponent<MeshRenderer>();
        r.SharedMaterial = Paint(Color.FromHex("#2B2D42"));
        r.CastShadows = true;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 1.5f;
        ball.AddComponent<Expiry>().seconds = life;
        return ball;
    }

    /// <summary>A belt laid on the ground: walkable, and carrying every character standing on it along its yaw.</summary>
    private void Conveyor(LevelHazard h, GameObject spot, PFGroundMask mask)
    {
        var s = h.Size;
        // The belt is sunk 0.1 into the ground, so its top lies at s.Y - 0.1: a belt 0.2 thick
        // rises 0.1 above the spot.
        var belt = Solid("Belt", Box, Color.FromHex("#3D405B"), spot.Transform, new(0f, s.Y * 0.5f - 0.1f, 0f), s);
        belt.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        belt.AddComponent<BoxCollider>();
        // The belt counts as ground for the navigation grid and gets no PFWall, so paths may cross
        // it.
        mask.footprints.Add(Footprint(h.Position, s, new(0f, h.Yaw, 0f)));
        // Chevrons along the belt point the way it carries.
        float dir = MathF.Sign(h.Speed);
        // One chevron for each full 1.6 units of length, and at least one: a length of 5 gives 3,
        // a length of 1 still gives 1.
        int n = Math.Max(1, (int)(s.Z / 1.6f));
        for (int i = 0; i < n; i++)
        {
            // Middle of the i-th of n equal slices: a length of 4.8 with 3 chevrons puts them at
            // -1.6, 0 and 1.6.
            float z = -s.Z * 0.5f + (i + 0.5f) * s.Z / n;
            // Two bars turned by opposite angles make one chevron. A negative speed flips both
            // angles and so the arrow; a speed of 0 leaves the bars straight.
            foreach (float side in new[] { -1f, 1f })
                Solid("Chevron", Box, Color.FromHex("#F2CC8F"), spot.Transform, new(side * s.X * 0.17f, s.Y - 0.09f, z),
                    new(s.X * 0.42f, 0.02f, 0.16f), new(0f, side * dir * 35f, 0f), unlit: true);
        }
        // Centred so that the 1.6 tall trigger starts at the belt's top, s.Y - 0.1, and reaches
        // the bodies of those standing on it.
        var zone = Part("Carry Zone", spot.Transform, new(0f, s.Y + 0.7f, 0f));
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(s.X, 1.6f, s.Z);
        // A Carousel takes a single tag, so the player and the rivals get one each on the same
        // trigger. The sign of the speed carries the direction.
        foreach (var tag in new[] { Cast.PlayerTag, Cast.RivalTag })
        {
            var carousel = zone.AddComponent<Carousel>();
            carousel.playerTag = tag;
            carousel.forceFactor = h.Speed;
            carousel.force = 1f;
        }
    }

    /// <summary>A post with a head that shoots out <see cref="LevelHazard.Reach"/> along the yaw and back; a character
    /// the head meets is stunned and thrown the way it punches.</summary>
    private void PuncherArm(LevelHazard h, GameObject spot)
    {
        var s = h.Size;
        // Placed so that the post's front face meets the back of the resting head at -s.Z / 2.
        var post = Solid("Post", Box, Color.FromHex("#6D597A"), spot.Transform, new(0f, s.Y * 0.5f + 0.3f, -s.Z * 0.5f - 0.3f), new(s.X + 0.3f, s.Y + 0.6f, 0.6f), castShadow: true);
        post.AddComponent<BoxCollider>();
        post.AddComponent<PFWall>();
        var head = Part("Head", spot.Transform, new(0f, s.Y * 0.5f + 0.2f, 0f));
        Solid("Glove", Box, Color.FromHex("#E63946"), head.Transform, Vector3.Zero, s, castShadow: true);
        Solid("Knuckles", Box, Color.FromHex("#F1FAEE"), head.Transform, new(0f, 0f, s.Z * 0.5f), new(s.X * 0.8f, s.Y * 0.25f, 0.06f), unlit: true);
        // Kinematic, because the mover sets the head's path and neither gravity nor collisions may
        // push it off.
        var rb = head.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        head.AddComponent<BoxCollider>().Size = s;
        // A second box, larger by 0.25 at the front and back and 0.15 at the other sides, so a
        // character enters the trigger before it is stopped by the solid box.
        var hit = head.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = s + new Vector3(0.3f, 0.3f, 0.5f);
        var mover = head.AddComponent<MovingObstacle>();
        // The target is given in level space, not relative to the spot, so the reach is turned by
        // the yaw here: a reach of 2 at yaw 90 moves the head 2 along +X. The head's own offset is
        // purely vertical, so it needs no turning.
        mover.to = h.Position + head.Transform.LocalPosition + Vector3.Transform(new Vector3(0f, 0f, h.Reach), MathUtil.Euler(0f, h.Yaw, 0f));
        mover.seconds = h.Seconds;
        var puncher = head.AddComponent<Puncher>();
        puncher.whatCanBePunched = 1 << CharacterTemplate.CharacterLayer;
        CharacterGameplay.PunchImpact(head.Transform);
        // The wall sits on the head and is marked as moving, so the blocked cells can follow the
        // punch.
        var lane = head.AddComponent<PFWall>();
        lane.isMoving = true;
        lane.refreshRate = 10;
    }

    /// <summary>Two posts and a lintel around a panel; the panel is locked until a character comes near and the door
    /// decides (or its brain decided). An open door slides its panel into the ground; a locked one switches on the
    /// navigation wall of its opening.</summary>
    private RandomDoor Door(LevelHazard h, GameObject spot)
    {
        float w = h.Width, ht = h.Height;
        var frame = Color.FromHex("#8D6E63");
        foreach (float side in new[] { -1f, 1f })
        {
            // The middle lies half a post's width outside the opening, so the inner faces stand
            // exactly w apart.
            var post = Solid("Door Post", Box, frame, spot.Transform, new(side * (w * 0.5f + 0.25f), ht * 0.5f + 0.15f, 0f), new(0.5f, ht + 0.3f, 0.6f), castShadow: true);
            post.AddComponent<BoxCollider>();
            post.AddComponent<PFWall>();
        }
        Solid("Lintel", Box, frame, spot.Transform, new(0f, ht + 0.15f, 0f), new(w + 1f, 0.3f, 0.6f));
        var panel = Part("Door Panel", spot.Transform, new(0f, ht * 0.5f, 0f));
        Solid("Planks", Box, Color.FromHex("#D4A373"), panel.Transform, Vector3.Zero, new(w, ht, 0.25f), castShadow: false);
        Solid("Band", Box, Color.FromHex("#6D4C41"), panel.Transform, new(0f, ht * 0.25f, 0f), new(w + 0.02f, 0.14f, 0.27f));
        Solid("Band", Box, Color.FromHex("#6D4C41"), panel.Transform, new(0f, -ht * 0.25f, 0f), new(w + 0.02f, 0.14f, 0.27f));
        // The panel object is unscaled and carries collider, wall and planks together, so sliding
        // it moves them all.
        panel.AddComponent<BoxCollider>().Size = new Vector3(w, ht, 0.3f);
        var wall = panel.AddComponent<PFWall>();
        // Off at first, so the grid takes the opening as passable until the door finds itself
        // locked.
        wall.Enabled = false;
        var slide = panel.AddComponent<DOTweenAnimation>();
        slide.autoPlay = false;
        // The panel's middle starts at ht / 2 and ends at -ht / 2 - 0.05, which puts its top edge
        // 0.05 under the ground: a height of 3 goes from 1.5 to -1.55.
        slide.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.LocalMove,
            endValue = new Vector3(0f, -ht * 0.5f - 0.05f, 0f),
            duration = 0.6f,
            ease = Ease.OutQuad,
        });
        // The trigger belongs to the spot and not to the panel, so it stays in place when the
        // panel sinks. It reaches 3 units to either side of the door along its passage.
        var zone = spot.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(w + 2f, 2f, 6f);
        var door = spot.AddComponent<RandomDoor>();
        door.doorPFWall = wall;
        door.doorAnimation = slide;
        door.lockedPercent = h.LockedShare;
        door.whatCanTrigger = 1 << CharacterTemplate.CharacterLayer;
        return door;
    }
}
