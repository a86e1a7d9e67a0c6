using System.Numerics;
using Engine;
using Engine.Animation;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

/// <summary>How the stick feels: analog speed, a smoothed turn, and a run blend that starts slower than it stops.</summary>
public sealed class SteeringFeelTests : CharacterFixture
{
    private static readonly int Blend = PlayerGameplayController.Blend;

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(0.4f)]
    public void PartOfTheStick_GivesThatPartOfTheSpeed(float deflection)
    {
        var player = Arena.Character("Player", Vector3.Zero, ai: false);
        StartStep();
        Arena.Stick.v = new Vector2(0f, deflection);
        var start = player.Transform.Position;
        Run(1.0);
        float moved = Flat(player.Transform.Position - start).Length();
        // 5 units a second at full deflection, less the first frame before the stick is read.
        Assert.InRange(moved, 4.6f * deflection, 5.05f * deflection);
    }

    [Fact]
    public void Turn_TakesATenthOfTheRemainingAngleEachPhysicsStep()
    {
        var rival = Arena.Character("Rival", Vector3.Zero);
        StartStep();
        float AngleToRight() => MathF.Acos(Math.Clamp(Vector3.Dot(rival.Transform.Forward, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;

        Assert.InRange(AngleToRight(), 89.9f, 90.1f);
        rival.MoveAndRotate(1f, 0f);
        Frames(2); // the body carries out the turn at its next physics step
        Assert.InRange(AngleToRight(), 80.9f, 81.1f);
        rival.MoveAndRotate(1f, 0f);
        Frames(2);
        Assert.InRange(AngleToRight(), 72.8f, 73.0f);
    }

    [Fact]
    public void RunBlend_RisesWithTheStartDamp_AndFallsWithTheStopDamp()
    {
        var rival = Arena.Character("Rival", Vector3.Zero);
        StartStep();
        var anim = rival.anim!;
        float dt = Time.DeltaTime;
        // The same spring on its own, driven with each damp time: the controller must match the right one.
        var reference = new GameObject("Reference").AddComponent<Animator>();
        reference.Controller = Arena.Controller(swing: false);

        anim.SetFloat(Blend, 0f);
        reference.SetFloat(Blend, 0f);
        for (int i = 0; i < 10; i++)
        {
            rival.MoveAndRotate(1f, 0f);
            reference.SetFloat(Blend, 1f, 0.3f, dt);
        }
        Assert.Equal(reference.GetFloat(Blend), anim.GetFloat(Blend), 4);
        float rise = anim.GetFloat(Blend);

        anim.SetFloat(Blend, 1f);
        reference.SetFloat(Blend, 1f);
        for (int i = 0; i < 10; i++)
        {
            rival.MoveAndRotate(0f, 0f);
            reference.SetFloat(Blend, 0f, 0.15f, dt);
        }
        Assert.Equal(reference.GetFloat(Blend), anim.GetFloat(Blend), 4);
        // Stopping is the quicker of the two: after the same steps the blend is nearer its goal.
        Assert.True(1f - anim.GetFloat(Blend) > rise, $"rose {rise}, fell {1f - anim.GetFloat(Blend)}");
    }
}
