/*
 * Runs one stun-push check at three frame lengths: each nested sealed class passes its own frame
 * time to the base constructor, so the inherited fact runs once per rate against the same range.
 */
using System.Numerics;

namespace Game.Tests.Characters;

/// <summary>The stun push at frame rates above and below the physics rate: always about 3.5 units.</summary>
public abstract class StunPushFrameRateTests : CharacterFixture
{
    protected StunPushFrameRateTests(double dt) : base(dt: dt) { }

    [Fact]
    public void FullStun_PushesAboutThreeAndAHalfUnits()
    {
        var victim = Arena.Character("Victim", Vector3.Zero);
        StartStep();
        // Read after StartStep, so movement caused by starting the step is left out of the
        // measured push.
        var start = victim.Transform.Position;
        victim.SetStunned(Vector3.UnitZ);
        Run(1.2);
        Assert.False(victim.stunned);
        Assert.InRange(victim.Transform.Position.Z - start.Z, 3.2f, 3.7f);
    }

    public sealed class At144 : StunPushFrameRateTests { public At144() : base(1.0 / 144.0) { } }
    public sealed class At60 : StunPushFrameRateTests { public At60() : base(1.0 / 60.0) { } }
    public sealed class At30 : StunPushFrameRateTests { public At30() : base(1.0 / 30.0) { } }
}
