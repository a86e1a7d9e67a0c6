using System.Numerics;
using Engine;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class MovementTests : CharacterFixture
{
    private static readonly int Blend = PlayerGameplayController.Blend;

    /// <summary>
    /// StartStep is deliberately not called. The stick is held forward and the rival stands 0.9
    /// ahead, within punching reach, so both moving and punching would happen if they were allowed.
    /// </summary>
    [Fact]
    public void BeforeTheFirstStepStart_NothingMovesOrPunches()
    {
        var player = Arena.Character("Player", Vector3.Zero, ai: false);
        Arena.Character("Rival", new Vector3(0f, 0f, 0.9f), yaw: 180f);
        Arena.Stick.v = new Vector2(0f, 1f);
        Run(1.0);
        Assert.False(player.canMove);
        Assert.False(player.canHit);
        Assert.InRange(player.Transform.Position.Z, -0.05f, 0.05f);
    }

    /// <summary>
    /// The stick's up must follow the camera's heading on the ground and its right the camera's
    /// right: at yaw 90, up runs towards +x and right towards -z. Pitch must change neither
    /// direction nor speed.
    /// </summary>
    [Theory]
    // Camera pitch and yaw, stick, expected ground direction.
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(60f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(-30f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(45f, 90f, 0f, 1f, 1f, 0f)]
    [InlineData(45f, 90f, 1f, 0f, 0f, -1f)]
    [InlineData(89f, 180f, 1f, 0f, -1f, 0f)]
    // Straight down: the camera's up points ahead on screen.
    [InlineData(90f, 0f, 0f, 1f, 0f, 1f)]
    public void PlayerRunsRelativeToTheCamera_WhateverItsPitch(float pitch, float yaw, float sx, float sy, float ex, float ez)
    {
        MainCamera(pitch, yaw, new Vector3(0f, 8f, -6f));
        var player = Arena.Character("Player", Vector3.Zero, ai: false);
        StartStep();
        Arena.Stick.v = new Vector2(sx, sy);
        var start = player.Transform.Position;
        Run(1.0);
        var moved = Flat(player.Transform.Position - start);
        // Full deflection: moveSpeed units per second along the expected direction.
        Assert.InRange(moved.Length(), 4.6f, 5.2f);
        // A dot product of 0.999 allows about 2.6 degrees of error for the path. The facing check
        // below uses 0.9, about 26 degrees, because the body turns towards the direction over
        // time.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(ex, 0f, ez)) > 0.999f, $"moved {moved}");
        // It turns towards the way it runs.
        Assert.True(Vector3.Dot(player.Transform.Forward, new Vector3(ex, 0f, ez)) > 0.9f);
        Assert.Equal(0f, player.desiredMoveDirection.Y);
    }

    /// <summary>
    /// The dead zone is compared with the squared length of the input, not its length. With 0.25,
    /// an input of 0.5 is exactly on the limit and changes nothing, while (0.3, 0.3) gives 0.09 +
    /// 0.09 = 0.18 and falls below it.
    /// </summary>
    [Fact]
    public void DeadZone_BelowDampsBlendOnly_EqualChangesNothing_AboveRunsWithTheStartDamp()
    {
        var rival = Arena.Character("Rival", Vector3.Zero);
        rival.deadZone = 0.25f;
        StartStep();
        var anim = rival.anim!;

        anim.SetFloat(Blend, 0.7f);
        rival.MoveAndRotate(0.5f, 0f); // squared length exactly 0.25
        Assert.Equal(0.7f, anim.GetFloat(Blend));
        Assert.Equal(Vector3.Zero, rival.desiredMoveDirection);

        rival.MoveAndRotate(0.3f, 0.3f); // 0.18: damped towards 0.18, no move, no turn
        // The upper limit sits just under the starting 0.7, so Blend must have moved, and the
        // lower limit shows that it did not overshoot its target of 0.18.
        Assert.InRange(anim.GetFloat(Blend), 0.18f, 0.7f - 1e-4f);
        Assert.Equal(Vector3.Zero, rival.desiredMoveDirection);
        var rotation = rival.Transform.Rotation;
        Frames(3);
        Assert.Equal(rotation, rival.Transform.Rotation);

        // Held at zero, Blend falls towards 0 with the 0.15 s damp time: nearly there after a second.
        for (int i = 0; i < 50; i++) rival.MoveAndRotate(0f, 0f);
        Assert.InRange(anim.GetFloat(Blend), 0f, 0.01f);

        // Above the dead zone: towards the squared length with the slower start damp (0.3 s).
        for (int i = 0; i < 15; i++) rival.MoveAndRotate(1f, 0f);
        float startDamped = anim.GetFloat(Blend);
        // The target is 1, so this range means that Blend is well on its way but has not jumped
        // there.
        Assert.InRange(startDamped, 0.3f, 0.95f);
        Assert.Equal(new Vector3(1f, 0f, 0f), rival.desiredMoveDirection);
    }

    [Fact]
    public void StepStart_ResetsEveryFlag_AndTurnsTheFistOff()
    {
        var c = Arena.Character("Rival", Vector3.Zero);
        StartStep();
        // Sets the flags and opens the fist first, so that the second StartStep has something to
        // undo.
        c.Freeze();
        c.EnablePunchTrigger();
        c.stunned = true;
        StartStep();
        Assert.True(c.canHit && c.canMove);
        Assert.False(c.stunned || c.waiting || c.isFreezed);
        Assert.False(c.hitTrigger!.Enabled);
    }

    [Fact]
    public void Rival_IsSentToTheCurrentStepsPosition_AndPastTheLastOneKeepsItsDestination()
    {
        var a = new GameObject("Spot A");
        a.Transform.Position = new Vector3(3f, 0f, 4f);
        var b = new GameObject("Spot B");
        b.Transform.Position = new Vector3(-2f, 0f, 7f);
        Arena.CamPositions.Add(a.Transform);
        Arena.CamPositions.Add(b.Transform);
        UseGrid(20, 20, Vector3.Zero);
        var rival = Arena.Character("Rival", Vector3.Zero, agent: true);

        // The step number is an index into the two positions: 1 picks b, and 2 is past the end, so
        // the destination from the step before stays. Both the character's field and its path
        // agent are checked, since the two must agree.
        Arena.CurrentStep.v = 1;
        StartStep();
        Assert.Equal(b.Transform.Position, rival.destination);
        Assert.Equal(b.Transform.Position, rival.PathAgent!.destination);

        Arena.CurrentStep.v = 2;
        StartStep();
        Assert.Equal(b.Transform.Position, rival.destination);
        Assert.Equal(b.Transform.Position, rival.PathAgent!.destination);
    }

    /// <summary>
    /// The checks bracket the random wait: at 2.4 s, below the shortest, the rival still stands,
    /// and at 3.1 s, above the longest, it may move again.
    /// </summary>
    [Fact]
    public void Photo_StopsRivals_ForTwoAndAHalfToThreeSeconds_ThenTheyStayWhereTheyAre()
    {
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(0f, 0f, 8f);
        Arena.CamPositions.Add(spot.Transform);
        UseGrid(30, 30, new Vector3(-15f, 0f, -15f));
                var rival = Arena.Character("Rival", Vector3.Zero, agent: true);
        var player = Arena.Character("Player", new Vector3(5f, 0f, 0f), ai: false);
        Run(1.0); // past the agent's request rate limit, counted from start-up
        StartStep();
        Run(0.6);
        Assert.True(rival.Transform.Position.Z > 0.5f, "the rival set off");

        TakePhoto();
        var stopped = rival.Transform.Position;
        Assert.True(rival.waiting);
        Assert.False(rival.canMove);
        Assert.True(player.canMove); // the player's character is not stopped by the photo
        Run(2.4);
        Assert.False(rival.canMove);
        Run(0.7);
        Assert.True(rival.canMove);
        Assert.False(rival.waiting);
        // Its destination is where it stood: it does not head on to the spot.
        Run(3.0);
        // The spot is at z = 8, so a rival that took up its old path again would go well beyond
        // one unit in these 3 s.
        Assert.True(Vector3.Distance(Flat(stopped), Flat(rival.Transform.Position)) < 1.0f,
            $"stopped at {stopped}, now {rival.Transform.Position}");
    }

    /// <summary>
    /// The end of the stun and the end of the cooldown each normally give something back. Both fall
    /// within the 2 s run here, and neither may lift the freeze; the stunned flag itself still
    /// clears on time.
    /// </summary>
    [Fact]
    public void Freeze_OutlastsAStunAndAPunchCooldown_UntilTheNextStepStart()
    {
        var a = Arena.Character("A", Vector3.Zero);
        var b = Arena.Character("B", new Vector3(0f, 0f, 1.0f), yaw: 180f);
        StartStep();
        Frames(1); // both punch at once
        Assert.False(a.canHit);
        a.SetStunned(Vector3.UnitX);
        a.Freeze();
        Run(2.0); // past the stun (1 s) and the cooldown (1.5 s)
        Assert.True(a.isFreezed);
        Assert.False(a.canHit);
        Assert.False(a.canMove);
        Assert.True(a.waiting);
        Assert.False(a.stunned);
        StartStep();
        Assert.False(a.isFreezed);
        Assert.True(a.canMove);
        // The variable is not read otherwise: b is there as the body that a punches.
        _ = b;
    }

    [Fact]
    public void CamTrigger_IsTrueExactlyWhileOverlapping_AndClearedWhenTheCharacterIsSwitchedOff()
    {
        Arena.CameraVolume(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 4f));
        var c = Arena.Character("Player", Vector3.Zero, ai: false);
        StartStep();
        Run(0.2);
        Assert.False(c.isInsideCamTrigger);

        Arena.Stick.v = new Vector2(0f, 1f);
        Run(1.2); // into the volume (z 3..7)
        Arena.Stick.v = Vector2.Zero;
        Run(0.2);
        Assert.InRange(c.Transform.Position.Z, 3.5f, 6.5f);
        Assert.True(c.isInsideCamTrigger);

        // Deactivated inside, brought back outside: not inside.
        c.GameObject.SetActive(false);
        Assert.False(c.isInsideCamTrigger);
        c.Transform.Position = new Vector3(0f, 0f, -6f);
        c.GameObject.SetActive(true);
        Run(0.2);
        Assert.False(c.isInsideCamTrigger);

        // Walks in and out again.
        c.Transform.Position = new Vector3(0f, 0f, 4.5f);
        Run(0.2);
        Assert.True(c.isInsideCamTrigger);
        Arena.Stick.v = new Vector2(0f, 1f);
        StartStep();
        Run(1.5);
        Assert.True(c.Transform.Position.Z > 8f);
        Assert.False(c.isInsideCamTrigger);
    }
    [Theory]
    // Where the game's character stands (its body's front 0.3 before the field, or inside it) and which way it
    // swings: the fist is no part of the character, so only the body decides.
    [InlineData(-0.75f, 0f, false)]   // outside, punching into the field
    [InlineData(0.5f, 180f, true)]    // inside by 0.05, punching out of it
    public void PhotoField_HearsTheBodyOnly_NeverTheFist(float z, float yaw, bool inside)
    {
        // The field's near face at z = 0; the game's character (radius 0.45) stands at z, facing yaw.
        Arena.CameraVolume(new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 4f));
        var c = Arena.Templated("Player", new Vector3(0f, 0f, z), yaw, ai: false);
        StartStep();
        Run(0.2);
        var fist = CharacterTemplate.Rig(c.GameObject)!.hitTrigger!;
        var field = new Engine.Physics.Collider[4];
        int frames = 0, fistAcross = 0;
        for (int f = 0; f < 60; f++)
        {
            if (f % 24 == 0) c.anim!.SetTrigger(PlayerGameplayController.PunchID);
            Frames(1);
            if (c.isInsideCamTrigger == inside) frames++;
            // The swing must really cross the field's face, or the case shows nothing.
            var p = fist.Transform.Position;
            if (fist.Enabled && Engine.Physics.Physics.OverlapSphereNonAlloc(p, fist.Radius, field, 1 << Arena.CameraLayer) > 0 != inside) fistAcross++;
        }
        Assert.True(fistAcross > 0, "the fist never crossed the field's face");
        Assert.Equal(60, frames);
    }
}
