/*
 * Plays the hazards and props of a level file in a running game and checks what they do to
 * characters, to the walkable grid and to sound. Each test hands JSON to Game, which writes a
 * yard, starts the loop and steps it until the level stands and the cast is active. The test then
 * places rivals with Put, lets time pass with Run or single steps, and reads positions and
 * components. Game sets _yard and _loop, so it must come before Rival, Run and the lookups.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Hazards;
using ShutterRush.Navigation;
using ShutterRush.Scenes;
using Tinderbox.Managers;
using Tinderbox.Utils.Components;
using Game.Tests.Scenes;

namespace Game.Tests.Levels;

/// <summary>Hazards and props from a level file to their behaviour in the game: each case writes a yard with the
/// entries, starts the game on it and moves the cast's rivals into the hazard (the menu keeps them standing).</summary>
public sealed class LevelEntriesTests : IDisposable
{
    private TestYard? _yard;
    private EngineLoop? _loop;

    /// <summary>
    /// The loop ends before the yard it was started from. Both may still be null if a test fails
    /// early in Game.
    /// </summary>
    public void Dispose()
    {
        _loop?.Dispose();
        _yard?.Dispose();
    }

    /// <summary>
    /// The entries are raw JSON members added to the yard's file, so a test can pass whole sections
    /// such as walls, props or fallHeight.
    /// </summary>
    private EngineLoop Game(string entries, int rivals = 2)
    {
        _yard = new TestYard("Hazard Yard", ["""{ "position": [0, 0, 8], "offset": [0, 0, 3], "waitingTime": 30 }"""], entries);
        _loop = _yard.StartGame(1, new GameConfig { Rivals = rivals });
        // Waits for the level for at most 600 steps, 10 s of game time, so a level that never
        // appears fails at the assertion below instead of looping forever.
        for (int i = 0; i < 600 && LevelStage.For(_loop).Current is null; i++) _loop.Step();
        Assert.NotNull(LevelStage.For(_loop).Current);
        var cast = GameAssets.For(_loop).playerTransforms.v;
        for (int i = 0; i < 600 && !cast.All(t => t!.GameObject.ActiveInHierarchy); i++) _loop.Step();
        Run(0.5); // the walls mark their cells
        return _loop;
    }

    private void Run(double seconds)
    {
        // Sixty steps make one second, so Run(0.5) is 30 steps. Rounding keeps a product just
        // below a whole number from losing a step.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) _loop!.Step();
    }

    /// <summary>
    /// The tests count rivals from 1: with four rivals they use indexes 1 to 4.
    /// </summary>
    private Transform Rival(int i) => GameAssets.For(_loop!).playerTransforms.v[i]!;

    private static void Put(Transform t, Vector3 at) => t.Position = at;

    /// <summary>
    /// The point must lie on the grid, as the cell found there is used without a null check.
    /// </summary>
    private static bool Walkable(Vector3 p) => PFGridHolder.instance.Grid.GetGridObject(p)!.IsWalkable();

    /// <summary>
    /// Fails on none as well as on several, so the entry under test must be the only source of this
    /// component in the yard.
    /// </summary>
    private static T Only<T>() where T : Component => Assert.Single(Component.FindObjectsOfType<T>());

    [Fact]
    public void Conveyor_CarriesRivalsAlongItsYaw_AtItsSpeed()
    {
        Game("""
            "hazards": [ { "kind": "conveyor", "position": [0, 0, -3], "yaw": 90, "size": [6, 0.2, 4], "speed": 2 } ]
            """);
        var rival = Rival(1);
        // From x = -2 at 2 units a second, one second on the belt should end near x = 0, which the
        // range below surrounds.
        Put(rival, new Vector3(-2f, 0.15f, -3f));
        Run(1.0);

        Assert.InRange(rival.Position.X, -0.6f, 0.3f); // about two units along +x
        Assert.InRange(rival.Position.Z, -3.3f, -2.7f);
        Assert.True(Walkable(new Vector3(0f, 0f, -3f)), "the belt is ground to walk on");
    }

    [Theory]
    [InlineData("\"doorBrain\": { \"openCount\": 1 }", 1)]
    [InlineData("\"doorBrain\": { \"openCount\": 0 }", 0)] // a count of 0 locks every door
    [InlineData("\"doorBrain\": { \"openShare\": 0.3 }", 2)] // 0.3 of four rounds up to two
    [InlineData("\"doorBrain\": { \"openCount\": 9 }", 4)] // more than the doors opens them all
    [InlineData("\"fallHeight\": -4", 4, 0f)] // without a brain, a door never locked always opens
    [InlineData("\"fallHeight\": -4", 0, 1f)] // and one always locked never does
    public void Doors_OpenAsTheirBrainOrShareSays_AndALockedOnesOpeningIsBlockedForTheSearch(string brain, int open, float lockedShare = 0.5f)
    {
        // Invariant formatting keeps the decimal point. A culture with a decimal comma would write
        // -7,5 and break the JSON array.
        string doors = string.Join(", ", new[] { -7.5, -2.5, 2.5, 7.5 }.Select(x =>
            FormattableString.Invariant($$"""{ "kind": "door", "position": [{{x}}, 0, 3], "width": 2, "lockedShare": {{lockedShare}} }""")));
        // No crate in the yard: it would stand in the third door's opening.
        Game($$"""
            "walls": [],
            "hazards": [ {{doors}} ],
            {{brain}}
            """, rivals: 4);
        // Puts one rival two units in front of each door, at x = -7.5, -2.5, 2.5 and 7.5, so every
        // door has a character before it.
        for (int i = 0; i < 4; i++) Put(Rival(i + 1), new Vector3(-7.5f + 5f * i, 0.1f, 1f));
        Run(1.5);

        var all = Component.FindObjectsOfType<RandomDoor>();
        Assert.Equal(4, all.Length);
        // The brain cases keep lockedShare at 0.5, so their exact count must come from the brain.
        // The cases without one use 0 or 1, which leaves nothing to chance.
        Assert.Equal(open, all.Count(d => !d.isLocked));
        foreach (var d in all)
        {
            var opening = d.Transform.Position - new Vector3(0f, 0f, 0.1f);
            // Checked in both directions: a locked door must block its cell and an open one must
            // free it.
            Assert.Equal(d.isLocked, !Walkable(opening));
            Assert.Equal(d.isLocked, d.doorPFWall!.Transform.LocalPosition.Y > 0.5f); // an open door's panel has gone into the ground
        }
    }

    [Fact]
    public void Cannon_ShootsAlongItsYawAndTilt_EveryFireRate_AndItsBallsExpire()
    {
        Game("""
            "hazards": [ { "kind": "cannon", "position": [-6, 0, -2], "yaw": 90, "tilt": 40, "fireRate": 1, "power": 8, "ballLife": 2.5 } ]
            """);
        var mouth = Only<BallCanon>().Transform.Position;
        // The cannon may already have fired while Game was stepping, so the balls in the air are
        // remembered and the next new one is examined.
        var old = Balls();
        // At one shot a second a new ball is due within 60 steps; 70 leaves a margin.
        for (int i = 0; i < 70 && Balls().All(old.Contains); i++) _loop!.Step();
        var shot = Balls().Single(b => !old.Contains(b));
        _loop!.Step();
        var v = shot.GetComponent<Engine.Physics.Rigidbody>()!.Velocity;
        Assert.True(v.X > 2f && v.Y > 2f && MathF.Abs(v.Z) < 0.5f, $"the ball flies at {v}, not up towards +x");

        // One a second, each gone 2.5 s after its shot: two or three in the air at any time.
        for (int i = 0; i < 180; i++)
        {
            _loop.Step();
            Assert.InRange(Balls().Length, 2, 3);
        }

        // Balls are found by their Expiry component, so anything else in the yard that carries one
        // would be counted too.
        static Expiry[] Balls() => Component.FindObjectsOfType<Expiry>();
    }

    [Fact]
    public void Puncher_StunsTheRivalItMeets_AndThrowsItTheWayItPunches()
    {
        Game("""
            "hazards": [ { "kind": "puncher", "position": [0, 0, -4], "reach": 2, "seconds": 0.6 } ]
            """);
        var rival = Rival(1);
        // With no yaw given the punch goes along +z, and the rival stands 2.7 units that way from
        // the puncher.
        Put(rival, new Vector3(0f, 0.1f, -1.3f));
        var gameplay = rival.GameObject.GetComponent<PlayerGameplayController>()!;
        bool stunned = false;
        for (int i = 0; i < 90 && !stunned; i++)
        {
            _loop!.Step();
            // Collected over all steps, because a stun may be over before the loop would look once
            // at the end.
            stunned |= gameplay.stunned;
        }
        Run(0.5);

        Assert.True(stunned, "the puncher never stunned the rival in front of it");
        // The rival started at z = -1.3, so it must have been thrown at least half a unit along
        // +z.
        Assert.True(rival.Position.Z > -0.8f, $"the rival stayed at {rival.Position}");
    }

    [Fact]
    public void Platform_CarriesItsRider_AndTheNextLevelKeepsTheRider()
    {
        Game("""
            "props": [ { "kind": "platform", "position": [-5, 0, -3], "to": [5, 0, -3], "seconds": 4, "size": [3, 0.3, 3] } ]
            """);
        var deck = Only<MovingObstacle>().Transform;
        var rival = Rival(1);
        Put(rival, deck.Position + new Vector3(0f, 0.3f, 0f));
        Run(0.5);
        // Riding means being a child of the deck, which is what makes the change of level below a
        // risk for the rider.
        Assert.Same(deck, rival.Parent);
        // The deck itself travels between x = -5 and 5, so the rider's offset from it is compared,
        // not its place in the world.
        float x0 = rival.Position.X - deck.Position.X;
        Run(1.0);
        Assert.InRange(rival.Position.X - deck.Position.X, x0 - 0.3f, x0 + 0.3f);

        // Next, as after the ranking: the level it stands on goes, the rider stays in the cast.
        var a = GameAssets.For(_loop!);
        a.gameState.SetValue(a.levelCompletedState);
        Component.FindObjectOfType<LevelFlow>()!.Next();
        Run(3.0); // the new level built and the cast back at the start
        var spawner = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform;
        // Destroying a level takes its children along, so the rider survives only if it left the
        // old deck first.
        Assert.True(EngineObject.IsAlive(rival), "the rider went with the old level");
        // Home under the spawner, or riding the new level's platform (the yard is the same again).
        var level = LevelStage.For(_loop!).Current!.Transform;
        Assert.True(rival.Parent == spawner || rival.Parent!.IsChildOf(level), $"the rider hangs under {rival.Parent?.Name}");
    }

    [Fact]
    public void Bouncer_ThrowsACharacterUp()
    {
        Game("""
            "props": [ { "kind": "bouncer", "position": [0, 0, -3] } ]
            """);
        var rival = Rival(1);
        Put(rival, new Vector3(0f, 0.5f, -3f));
        // Keeps the highest point reached, since the character may have fallen back by the last
        // step.
        float top = 0f;
        for (int i = 0; i < 90; i++)
        {
            _loop!.Step();
            top = MathF.Max(top, rival.Position.Y);
        }
        Assert.True(top > 1.5f, $"the rival rose only to {top}");
    }

    [Fact]
    public void Crate_BurstsWhenARivalRunsIn_WithItsSoundEffectAndPlanks()
    {
        Game("""
            "props": [ { "kind": "crate", "position": [0, 0, -3] } ]
            """);
        var crate = Only<DestructibleComponent>();
        var sound = AudioManager.instance.sounds.Single(s => s.name == LevelBuilder.CrateSound).source!;
        Run(0.2);
        // Silence before the hit shows that the sound heard later comes from the burst.
        Assert.False(sound.IsPlaying);
        Put(Rival(1), new Vector3(0f, 0.1f, -4.05f));
        // Taken before the burst, so the same object can be asked afterwards whether it is still
        // alive.
        var body = crate.destructiblePart;
        for (int i = 0; i < 30 && EngineObject.IsAlive(body); i++) _loop!.Step();

        Assert.False(EngineObject.IsAlive(body));
        Assert.True(sound.IsPlaying);
        Assert.True(crate.FX!.ActiveSelf);
        // The planks are checked 0.2 s after the sound and the effect, which must be there as soon
        // as the body is gone.
        Run(0.2);
        Assert.True(crate.remainingPart!.ActiveSelf);
    }

    [Fact]
    public void Plate_OpensTheGateItNames_FreeingItsCells_AndItsBlastPushesBystandersAway()
    {
        Game("""
            "walls": [ { "id": "gate", "position": [-5, 1, 5], "size": [4, 2, 0.6] } ],
            "props": [ { "kind": "plate", "position": [-5, 0, -2], "opens": ["gate"], "blast": { "force": 600, "radius": 3 } } ]
            """);
        var gate = new Vector3(-5f, 0f, 5f);
        Assert.False(Walkable(gate));
        var bystander = Rival(2);
        // The bystander stands 1.5 units from the plate, inside the blast radius of 3, and must be
        // there before the other rival sets the plate off.
        Put(bystander, new Vector3(-3.5f, 0.1f, -2f));
        Run(0.2);
        Put(Rival(1), new Vector3(-5f, 0.1f, -2f));
        Run(0.5);

        Assert.True(Walkable(gate));
        // The wall's centre is at y = 1, while the grid was asked at y = 0, hence the changed
        // height. No wall may remain at that spot.
        Assert.DoesNotContain(Component.FindObjectsOfType<PFWall>(), w => Vector3.Distance(w.Transform.Position, gate with { Y = 1f }) < 0.1f);
        Assert.True(bystander.Position.X > -3f, $"the blast left the bystander at {bystander.Position}");
    }

    [Fact]
    public void Jumper_HopsToItsNextPoint_AndTheGridFollows()
    {
        Game("""
            "props": [ { "kind": "jumper", "positions": [[-6, 0, 4], [6, 0, 4]], "seconds": 1.5, "size": [2, 1, 1] } ]
            """);
        var jumper = Only<QuickReposComponent>().Transform;
        var here = jumper.Position;
        // Either listed point may be the starting one, so the target is worked out as the other.
        var there = here.X < 0f ? new Vector3(6f, 0f, 4f) : new Vector3(-6f, 0f, 4f);
        Assert.False(Walkable(here));
        Assert.True(Walkable(there));
        // A hop is due after 1.5 s, which is 90 steps, and 100 leave a margin. The exact
        // comparison needs the jumper to stand still between hops.
        for (int i = 0; i < 100 && jumper.Position == here; i++) _loop!.Step();
        Run(0.3);

        Assert.Equal(there, jumper.Position);
        Assert.True(Walkable(here));
        Assert.False(Walkable(there));
    }

    [Fact]
    public void Bar_TurnsEveryFrame_AboutAPostThatBlocksTheGrid()
    {
        Game("""
            "props": [ { "kind": "bar", "position": [-4, 0, -2], "size": [5, 0.35, 0.35], "speed": 2 } ]
            """);
        var bar = Only<Rotator>().Transform;
        var before = bar.Rotation;
        _loop!.Step();
        // The angle between two rotations is twice the arc cosine of their dot product: a turn of
        // 2 degrees gives cos 1° = 0.99985 and back to 2. Abs is needed because q and -q are the
        // same rotation, and Min because rounding above 1 would make Acos return NaN.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, bar.Rotation)))) * 180f / MathF.PI;

        Assert.Equal(2f, turned, 1);
        Assert.False(Walkable(new Vector3(-4f, 0f, -2f)));
        Assert.True(Walkable(new Vector3(-4f + 2f, 0f, -2f + 2f)));
    }
}
