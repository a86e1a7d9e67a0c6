using System.Numerics;
using ShutterRush.Online;

namespace Game.Tests.Online;

/// <summary>The client's playback: blending between snapshots, refusing old ones, holding when the host goes quiet.</summary>
public class SnapshotBufferTests
{
    private static void Put(SnapshotBuffer b, uint tick, float x, float yaw = 0f, CharacterFlags flags = CharacterFlags.Active)
    {
        var s = b.Spare;
        s.Tick = tick;
        s.Count = 1;
        s.Characters[0] = new CharacterState { Position = new Vector3(x, 0f, 0f), Yaw = yaw, Flags = flags };
        b.Commit();
    }

    [Fact]
    public void Blends_placement_between_the_snapshots_around_the_tick()
    {
        var b = new SnapshotBuffer();
        Put(b, 100, 0f, 350f);
        Put(b, 103, 3f, 20f);
        var s = new Snapshot();
        Assert.True(b.Sample(101.5f, s));
        Assert.Equal(1.5f, s.Characters[0].Position.X, 1e-4f);
        Assert.Equal(5f, s.Characters[0].Yaw, 1e-3f); // the short way round through 0
        Assert.True(b.Sample(90f, s));
        Assert.Equal(0f, s.Characters[0].Position.X); // before the oldest: the oldest
        Assert.True(b.Sample(200f, s));
        Assert.Equal(3f, s.Characters[0].Position.X); // after the newest: the newest, never guessed beyond
    }

    [Fact]
    public void Late_snapshot_is_refused_and_a_character_that_appears_is_not_slid_in()
    {
        var b = new SnapshotBuffer();
        Put(b, 10, 0f, flags: CharacterFlags.None);
        Put(b, 13, 9f);
        Put(b, 12, 100f); // arrives after a newer one: useless
        Assert.Equal(2, b.Count);
        var s = new Snapshot();
        b.Sample(11f, s);
        Assert.Equal(9f, s.Characters[0].Position.X);
    }

    [Fact]
    public void Playback_runs_about_100_ms_behind_and_holds_when_the_host_is_quiet()
    {
        var b = new SnapshotBuffer();
        Put(b, 600, 0f);
        Assert.Equal(600f - SnapshotBuffer.DelayTicks, b.PlaybackTick);
        Assert.Equal(100f, SnapshotBuffer.DelayTicks / SnapshotBuffer.TicksPerSecond * 1000f, 1e-3f);
        b.Advance(10f);
        Assert.Equal(600f, b.PlaybackTick);
    }
}
