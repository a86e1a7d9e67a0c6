using System.Numerics;
using ShutterRush.Online;

namespace Game.Tests.Online;

/// <summary>The client's own character: moved at once by its stick, set right by the host's acknowledged position.</summary>
public class PredictionTests
{
    private static Snapshot HostSays(Vector3 at, uint ack)
    {
        var s = new Snapshot { Count = 1, Ack = ack };
        s.Characters[0] = new CharacterState { Position = at, Flags = CharacterFlags.Active };
        return s;
    }

    [Fact]
    public void Moves_with_the_stick_and_keeps_its_lead_when_the_host_agrees()
    {
        var p = new Prediction();
        p.Step(1, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        p.Correct(HostSays(Vector3.Zero, 0), 0);
        for (uint k = 2; k <= 31; k++) p.Step(k, new Vector2(1f, 0f), 6f, 1f / 60f, canMove: true);
        Assert.Equal(3f, p.Position.X, 1e-3f); // half a second at 6 units a second, without waiting for the host
        // The host has applied input 11 and puts the character where the prediction had it after 11: nothing to mend.
        p.Correct(HostSays(new Vector3(1f, 0f, 0f), 11), 0);
        p.Step(32, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        Assert.Equal(3f, p.Position.X, 1e-3f);
    }

    [Fact]
    public void A_small_error_is_mended_over_a_few_frames_and_a_big_one_at_once()
    {
        var p = new Prediction();
        p.Step(1, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        p.Correct(HostSays(Vector3.Zero, 0), 0);
        for (uint k = 2; k <= 10; k++) p.Step(k, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        // A bump the client did not see: the host has it half a unit to the side after input 5.
        p.Correct(HostSays(new Vector3(0f, 0f, 0.5f), 5), 0);
        p.Step(11, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        Assert.InRange(p.Position.Z, 0.05f, 0.45f);
        for (uint k = 12; k <= 40; k++) p.Step(k, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        Assert.Equal(0.5f, p.Position.Z, 1e-2f);
        // The same snapshot again changes nothing: the error was counted once.
        p.Correct(HostSays(new Vector3(0f, 0f, 0.5f), 5), 0);
        p.Step(41, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        Assert.Equal(0.5f, p.Position.Z, 1e-2f);
        // A respawn far away: taken at once.
        p.Correct(HostSays(new Vector3(0f, 0f, -20f), 40), 0);
        Assert.Equal(-20f, p.Position.Z, 1e-3f);
    }

    [Fact]
    public void Does_not_move_when_the_character_may_not()
    {
        var p = new Prediction();
        p.Step(1, Vector2.Zero, 6f, 1f / 60f, canMove: true);
        p.Correct(HostSays(Vector3.Zero, 0), 0);
        p.Step(2, new Vector2(1f, 0f), 6f, 0.5f, canMove: false);
        p.Step(3, new Vector2(0.2f, 0.2f), 6f, 0.5f, canMove: true); // inside the dead zone
        Assert.Equal(Vector3.Zero, p.Position);
    }
}
