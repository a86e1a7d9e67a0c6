using System.Numerics;
using Engine.Animation;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class CharacterAnimationTests : CharacterFixture
{
    [Fact]
    public void FirstHit_OfACharacterThatHasOnlyWalked_AnimatesWithoutAllocating()
    {
        // The game's own figures and controller; until now they have only stood and run (the locomotion blend).
        var rivals = new[] { -2f, 0f, 2f }.Select(x => Arena.Templated("Rival", new Vector3(x, 0f, 0f))).ToArray();
        StartStep();
        Run(0.5);

        // Each one's first hit in turn; one clean of three, since the runtime may allocate on the thread while it
        // recompiles what other tests run too (work left to the first hit of each animator makes all three allocate).
        long fewest = long.MaxValue;
        foreach (var rival in rivals)
        {
            var anim = rival.anim!;
            var arm = CharacterTemplate.Rig(rival.GameObject)!.Transform.Find(CharacterAnimations.ArmR)!;
            var armRest = arm.LocalRotation;
            long before = GC.GetAllocatedBytesForCurrentThread();
            anim.SetTrigger(PlayerGameplayController.Hit);
            for (int i = 0; i < 15; i++) anim.Evaluate(1f / 60f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimations.HitState));
            Assert.NotEqual(armRest, arm.LocalRotation);
        }
        Assert.Equal(0, fewest);
    }
}
