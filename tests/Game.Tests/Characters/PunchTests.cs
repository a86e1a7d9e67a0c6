/*
 * Follows a punch from the reach check to its effects on the one who is hit. A ready character
 * with a punchable body in front swings by itself, which drops canHit and slows it down; the fist
 * trigger then stuns whoever it touches, with a push, particles and haptics. Some tests let that
 * run, while others open the fist with EnablePunchTrigger or call SetStunned directly to check one
 * stage alone. StartStep comes first in all of them, and its own frames already run the punch
 * check, so close pairs have swung by the time it returns.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Haptics;
using Engine.Physics;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class PunchTests : CharacterFixture
{
    /// <summary>
    /// Both counts are read anew from Arena.Felt and cover the whole test, so later checks expect
    /// totals and not the number since the last hit.
    /// </summary>
    private int Successes => Arena.Felt.CountPattern(HapticTypes.Success);
    private int Failures => Arena.Felt.CountPattern(HapticTypes.Failure);

    /// <summary>Counts the punches of each character: a punch is the ready flag dropping.</summary>
    private static int[] CountPunches(Action stepFrame, int frames, params PlayerGameplayController[] cs)
    {
        var counts = new int[cs.Length];
        var ready = cs.Select(c => c.canHit).ToArray();
        for (int f = 0; f < frames; f++)
        {
            stepFrame();
            for (int i = 0; i < cs.Length; i++)
            {
                if (ready[i] && !cs[i].canHit) counts[i]++;
                ready[i] = cs[i].canHit;
            }
        }
        return counts;
    }

    /// <summary>
    /// Distances are measured from a point 0.5 ahead of the puncher. A body at z = 1.6 is 1.1 from
    /// it and is reached because of its own radius; at z = 2.0 it is 1.5 away, as is the one behind
    /// at z = -1.
    /// </summary>
    [Theory]
    // Where the other body stands (facing +z from the origin) and whether it is on a punchable layer.
    [InlineData(0f, 1.6f, true, true)] // just within 0.8 of the point 0.5 ahead (plus its radius)
    [InlineData(0f, 2.0f, true, false)] // out of reach
    [InlineData(0f, -1.0f, true, false)] // behind
    [InlineData(1.6f, 0.5f, true, false)] // beside, out of reach
    [InlineData(0f, 1.0f, false, false)] // right ahead but not punchable
    public void Punches_OnlyWhenAnotherPunchableBodyIsWithinReach(float x, float z, bool punchable, bool punches)
    {
        var a = Arena.Character("A", Vector3.Zero);
        var other = Arena.Character("Other", new Vector3(x, 0f, z), yaw: 90f);
        if (!punchable)
        {
            // The layer is changed while the object is off, so it comes back already on layer 0.
            other.GameObject.SetActive(false);
            other.GameObject.Layer = 0;
            other.GameObject.SetActive(true);
        }
        StartStep();
        other.Freeze(); // stands still and never punches back
        Frames(5);
        // Five frames are far shorter than the cooldown, so a punch made in any of them still
        // shows as a lowered canHit.
        Assert.Equal(!punches, a.canHit);
    }

    [Fact]
    public void TwoFacingCharacters_BothPunch_EachOnItsOwnCooldown_AndNeverWithinOneAndAHalfSeconds()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.2f), yaw: 180f);
        StartStep();
        Assert.False(a.canHit);
        Assert.False(b.canHit);
        // Over the next 3.1 s at close range: swings again at 1.5 and 3.0 s, each.
        var counts = CountPunches(() => Frames(1), (int)(3.1 * 60), a, b);
        Assert.Equal(new[] { 2, 2 }, counts);
    }

    [Fact]
    public void Punch_SlowsToAQuarterForHalfASecond()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.2f), yaw: 180f);
        StartStep();
        b.Freeze();
        // The step-start frames already ran the punch check once.
        Assert.False(a.canHit);
        Assert.Equal(Arena.Speed.v * 0.25f, a.MoveSpeed, 4);
        // The two runs end 0.45 and 0.55 s later, on either side of the half second, so a slowdown
        // that is too short or too long fails.
        Run(0.45);
        Assert.Equal(Arena.Speed.v * 0.25f, a.MoveSpeed, 4);
        Run(0.1);
        Assert.Equal(Arena.Speed.v, a.MoveSpeed);
    }

    [Fact]
    public void NoPunch_WhileWaitingForThePhoto_OrFrozen()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 6f), yaw: 180f);
        var player = Arena.Character("P", new Vector3(5f, 0f, 0f), ai: false);
        var target = Arena.Character("T", new Vector3(5f, 0f, 6f), yaw: 180f);
        StartStep();
        TakePhoto();
        player.Freeze();
        target.Freeze();
        // The opponents start 6 apart so that StartStep's frames cause no punch, and they are
        // moved into reach once the waiting and freezing have begun.
        Place(b, new Vector3(0f, 0f, 1.2f));
        Place(target, new Vector3(5f, 0f, 1.2f));
        // The rivals wait for 2.5 s at least; the frozen player never swings.
        var counts = CountPunches(() => Frames(1), 120, a, b, player);
        Assert.Equal(new[] { 0, 0, 0 }, counts);
        // Waiting holds the punch back without lowering canHit, so the zero counts are not due to
        // a cooldown.
        Assert.True(a.canHit && b.canHit);
    }

    /// <summary>
    /// The hit is given directly along +x, so the distance comes from the push alone, and any drift
    /// in z would show a wrong direction. The checks at 0.95 and 1.05 s bracket the one-second
    /// stun.
    /// </summary>
    [Fact]
    public void Hit_StunsForOneSecond_PushingAboutThreeAndAHalfUnitsAlongThePunchersFacing()
    {
        var victim = Arena.Character("Victim", new Vector3(0f, 0f, 5f));
        StartStep();
        victim.SetStunned(Vector3.UnitX);
        Assert.True(victim.stunned);
        Assert.False(victim.canMove);
        Assert.Equal(0f, victim.MoveSpeed);
        var start = victim.Transform.Position;
        Run(0.95);
        Assert.True(victim.stunned);
        Run(0.1);
        Assert.False(victim.stunned);
        Assert.True(victim.canMove);
        Assert.Equal(Arena.Speed.v, victim.MoveSpeed);
        var pushed = victim.Transform.Position - start;
        Assert.InRange(pushed.X, 3.2f, 3.7f);
        Assert.InRange(MathF.Abs(pushed.Z), 0f, 0.05f);
    }

    /// <summary>
    /// Switching off in the middle must end the stun, restore the speed and drop the rest of the
    /// push. The position is taken two frames after coming back, so the check covers sliding from
    /// then on.
    /// </summary>
    [Fact]
    public void DeactivatedMidStun_ComesBackNotStunned_AndDoesNotSlide()
    {
        var victim = Arena.Character("Victim", new Vector3(0f, 0f, 5f));
        StartStep();
        victim.SetStunned(Vector3.UnitX);
        Run(0.3);
        victim.GameObject.SetActive(false);
        victim.GameObject.SetActive(true);
        Frames(2);
        var at = victim.Transform.Position;
        Run(1.0);
        Assert.False(victim.stunned);
        Assert.Equal(Arena.Speed.v, victim.MoveSpeed);
        Assert.True(Vector3.Distance(at, victim.Transform.Position) < 0.05f, $"slid from {at} to {victim.Transform.Position}");
    }

    [Fact]
    public void SecondHitHalfwayThrough_RedirectsThePush_ButTheStunStillEndsOneSecondAfterTheFirst()
    {
        var victim = Arena.Character("Victim", new Vector3(0f, 0f, 5f));
        StartStep();
        victim.SetStunned(Vector3.UnitX);
        Run(0.5);
        // Measuring from here leaves out the first push, so nearly all the movement must be along
        // the new direction, z.
        var atSecond = victim.Transform.Position;
        victim.SetStunned(Vector3.UnitZ);
        Assert.Equal(Vector3.UnitZ, victim.punchDirection);
        Run(0.45);
        Assert.True(victim.stunned);
        var moved = victim.Transform.Position - atSecond;
        Assert.True(moved.Z > 1.0f && MathF.Abs(moved.X) < 0.1f, $"after the second hit it moved {moved}");
        // This is 1.05 s after the first hit and 0.55 s after the second: the first timer has
        // ended the stun while the second is still running. It ends during the 0.5 s run below, at
        // 1.5 s.
        Run(0.1);
        Assert.False(victim.stunned);
        Assert.True(victim.canMove);
        // The second timer still ends later, restoring what is already restored.
        Run(0.5);
        Assert.False(victim.stunned);
    }

    /// <summary>
    /// The two pairs stand 6 apart so that neither can affect the other. The frozen partners cannot
    /// punch back, which leaves a as the one who hits b and the stunned c as the one who must not
    /// hit d.
    /// </summary>
    [Fact]
    public void Fist_StunsWhoItTouches_ButNotWhileThePuncherIsStunned()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.0f), yaw: 180f);
        var c = Arena.Character("C", new Vector3(6f, 0f, 0f));
        var d = Arena.Character("D", new Vector3(6f, 0f, 1.0f), yaw: 180f);
        StartStep();
        b.Freeze();
        d.Freeze();

        a.EnablePunchTrigger();
        Frames(3);
        Assert.True(b.stunned);
        // The push follows the way the puncher faces, not the line between the two bodies.
        Assert.Equal(a.Transform.Forward, b.punchDirection);

        c.EnablePunchTrigger();
        c.SetStunned(Vector3.UnitX);
        // A hit cuts the swing short before its closing event: the fist is closed with it.
        Assert.False(c.hitTrigger!.Enabled);
        c.EnablePunchTrigger(); // a swing that starts while stunned

        Frames(3);
        Assert.False(d.stunned);
    }

    [Fact]
    public void Haptics_FailureAndShakeForThePlayerHit_SuccessForThePlayersHit_NothingBetweenRivals()
    {
        var shakes = ImpulseManager.Of(Loop);
        var player = Arena.Character("Player", Vector3.Zero, ai: false);
        var rival = Arena.Character("Rival", new Vector3(0f, 0f, 1.0f), yaw: 180f);
        var r1 = Arena.Character("R1", new Vector3(8f, 0f, 0f));
        var r2 = Arena.Character("R2", new Vector3(8f, 0f, 1.0f), yaw: 180f);
        StartStep();

        rival.EnablePunchTrigger();
        Frames(3);
        rival.DisablePunchTrigger();
        Assert.True(player.stunned);
        Assert.Equal(1, Failures);
        Assert.Equal(0, Successes);
        Assert.Single(shakes.Active);

        // Lets the one-second stun run out. The hit has also pushed the player away, so both are
        // put back within reach before the roles change.
        Run(1.2);
        Place(player, Vector3.Zero);
        Place(rival, new Vector3(0f, 0f, 1.0f));
        Frames(2);
        player.EnablePunchTrigger();
        Frames(3);
        player.DisablePunchTrigger();
        Assert.True(rival.stunned);
        Assert.Equal(1, Successes);

        Run(1.2);
        // Removes shakes left from earlier hits, so that the empty list at the end speaks for the
        // hit between the rivals alone.
        shakes.Clear();
        r1.EnablePunchTrigger();
        Frames(3);
        Assert.True(r2.stunned);
        Assert.Equal(1, Failures);
        Assert.Equal(1, Successes);
        Assert.Empty(shakes.Active);
    }

    /// <summary>
    /// The stun does not depend on the puncher's particles but the success haptic does: without
    /// them the hit lands in silence.
    /// </summary>
    [Fact]
    public void WithoutImpactParticles_AHitStillStuns_ButWithoutTheSuccessHaptic()
    {
        var player = Arena.Character("Player", Vector3.Zero, ai: false, particles: false);
        var rival = Arena.Character("Rival", new Vector3(0f, 0f, 1.0f), yaw: 180f);
        StartStep();
        rival.Freeze();
        player.EnablePunchTrigger();
        Frames(3);
        Assert.True(rival.stunned);
        Assert.Equal(0, Successes);
    }

    [Fact]
    public void ImpactParticles_PlayAtThePointOfTheVictimNearestThePuncher()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.0f), yaw: 180f);
        StartStep();
        b.Freeze();
        a.EnablePunchTrigger();
        Frames(2);
        var fx = a.punchParticles!;
        Assert.True(fx.IsAlive());
        // The victim's centre is at z = 1.0, so a position between 0.5 and 0.7 lies on the side of
        // its body that faces the puncher.
        Assert.InRange(fx.Transform.Position.Z, 0.5f, 0.7f);
    }

    [Fact]
    public void Faces_PunchShowsOnlyPunchFaces_HitShowsOnlyStunFaces()
    {
        var punchFaces = new[] { EyesController.EyePosition.angry, EyesController.EyePosition.wink, EyesController.EyePosition.happy, EyesController.EyePosition.bored };
        var hitFaces = new[] { EyesController.EyePosition.stunted, EyesController.EyePosition.dead, EyesController.EyePosition.sad };
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.2f), yaw: 180f);
        var victim = Arena.Character("V", new Vector3(9f, 0f, 0f));
        StartStep();
        for (int i = 0; i < 12; i++)
        {
            Assert.Contains(a.eyesController!.eyeState, punchFaces);
            // The mouth state is cast through int so that one list serves eyes and mouth. This
            // relies on both enums giving the same number to the same face.
            Assert.Contains((EyesController.EyePosition)(int)a.mouthController!.MouthState, punchFaces);
            // A zero direction stuns without a push, so the victim stays in place through all the
            // rounds.
            victim.SetStunned(Vector3.Zero);
            Assert.Contains(victim.eyesController!.eyeState, hitFaces);
            // Longer than the 1.5 s cooldown and the 1 s stun, so each round checks the faces of a
            // new swing and a new hit.
            Run(1.55);
        }
        _ = b;
    }
}
