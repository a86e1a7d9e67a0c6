using System.Numerics;
using Engine.Animation;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class CharacterAnimationTests : CharacterFixture
{
    [Fact]
    public void FirstHit_OfACharacterThatHasOnlyWalked_AnimatesWithoutAllocating()
    {
        // The game's own figure and controller; until now it has only stood and run (the locomotion blend).
        var rival = Arena.Templated("Rival", Vector3.Zero);
        StartStep();
        Run(0.5);
        var anim = rival.anim!;
        var rig = CharacterTemplate.Rig(rival.GameObject)!;
        var armRest = rig.Transform.Find(CharacterAnimations.ArmR)!.LocalRotation;

        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.SetTrigger(PlayerGameplayController.Hit);
        for (int i = 0; i < 15; i++) anim.Evaluate(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimations.HitState));
        Assert.NotEqual(armRest, rig.Transform.Find(CharacterAnimations.ArmR)!.LocalRotation);
        Assert.Equal(0, allocated);
    }
}
