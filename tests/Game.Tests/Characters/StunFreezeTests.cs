/*
 * Checks that a character frozen in the middle of a stun stays frozen when the stun runs out, so
 * the stun's end hands back neither movement nor hitting.
 */
using System.Numerics;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class StunFreezeTests : CharacterFixture
{
    [Fact]
    public void StunEnd_OnAFrozenCharacter_FreezesItAgain_WithNoPunchCooldownToHelp()
    {
        var player = Arena.Character("Player", Vector3.Zero, ai: false);
        StartStep();
        Arena.Stick.v = new Vector2(0f, 1f);
        player.SetStunned(Vector3.UnitX);
        player.Freeze();
        Assert.True(player.canHit == false && player.canMove == false);

        // Runs 0.3 s past the stun's length, so its end has been handled before the flags are
        // read.
        Run(PlayerGameplayController.StunDuration + 0.3);
        Assert.False(player.stunned);
        Assert.True(player.isFreezed);
        Assert.False(player.canMove);
        Assert.False(player.canHit);
        // Frozen for good: the stick held forward does not carry it off.
        var stood = player.Transform.Position;
        Run(0.5);
        Assert.True(Flat(player.Transform.Position - stood).Length() < 0.01f, $"moved to {player.Transform.Position}");
    }
}
