// The client's store of the newest snapshots and the clock that plays them back a little late: drawing about 100 ms
// behind the host leaves two snapshots to blend between even when one is lost. Fixed slots, no allocation.
using System.Numerics;

namespace ShutterRush.Online;

public sealed class SnapshotBuffer
{
    public const int Capacity = 32;

    /// <summary>How far behind the newest snapshot the client draws, in host frames (6 at 60 frames a second: 100 ms).</summary>
    public const float DelayTicks = 6f;

    /// <summary>Host frames per second: how fast the playback clock runs.</summary>
    public const float TicksPerSecond = 60f;

    private readonly Snapshot[] _slots = new Snapshot[Capacity];
    private readonly Snapshot _spare = new();
    private int _count;
    private int _newest = -1;
    private float _clock;

    public SnapshotBuffer()
    {
        for (int i = 0; i < Capacity; i++) _slots[i] = new Snapshot();
    }

    public int Count => _count;
    public Snapshot? Newest => _newest < 0 ? null : _slots[_newest];

    /// <summary>The host frame being drawn now.</summary>
    public float PlaybackTick => _clock - DelayTicks;

    /// <summary>A snapshot to decode into; hand it to <see cref="Commit"/> when it read well.</summary>
    public Snapshot Spare => _spare;

    /// <summary>Keeps the spare's snapshot if it is newer than every kept one (older ones arrive late and are useless).</summary>
    public bool Commit()
    {
        if (_newest >= 0 && (int)(_spare.Tick - _slots[_newest].Tick) <= 0) return false;
        int slot = (_newest + 1) % Capacity;
        _spare.CopyTo(_slots[slot]);
        _newest = slot;
        if (_count < Capacity) _count++;
        // The playback clock follows the host: jumps when far off (a first snapshot, a stall), else eases in.
        float tick = _spare.Tick;
        if (_count == 1 || MathF.Abs(tick - _clock) > 30f) _clock = tick;
        else _clock += (tick - _clock) * 0.1f;
        return true;
    }

    /// <summary>Moves the playback clock on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (_count == 0) return;
        _clock += seconds * TicksPerSecond;
        // Never run far past what arrived: hold on the newest snapshot when the host goes quiet.
        float newest = _slots[_newest].Tick;
        if (_clock > newest + DelayTicks) _clock = newest + DelayTicks;
    }

    public void Clear()
    {
        _count = 0;
        _newest = -1;
        _clock = 0f;
    }

    /// <summary>
    /// The state at <paramref name="tick"/>, blended between the kept snapshots around it (placement and blend move
    /// smoothly; flags, faces and scores change at the later one). False while nothing arrived.
    /// </summary>
    public bool Sample(float tick, Snapshot into)
    {
        if (_count == 0) return false;
        Snapshot? before = null, after = null;
        for (int k = 0; k < _count; k++)
        {
            var s = _slots[(_newest - k + Capacity) % Capacity];
            if (s.Tick <= tick)
            {
                before = s;
                break;
            }
            after = s;
        }
        if (before is null || after is null || after.Count != before.Count)
        {
            (before ?? after)!.CopyTo(into);
            return true;
        }
        float t = Math.Clamp((tick - before.Tick) / (float)(after.Tick - before.Tick), 0f, 1f);
        after.CopyTo(into);
        for (int i = 0; i < into.Count; i++)
        {
            ref var c = ref into.Characters[i];
            ref readonly var a = ref before.Characters[i];
            // A character that was not shown at the earlier snapshot appears where the later one has it.
            if (!a.Active) continue;
            c.Position = Vector3.Lerp(a.Position, c.Position, t);
            c.Yaw = LerpAngle(a.Yaw, c.Yaw, t);
            c.Blend = a.Blend + (c.Blend - a.Blend) * t;
        }
        into.PhotoTimer = before.PhotoTimer + (after.PhotoTimer - before.PhotoTimer) * t;
        return true;
    }

    public static float LerpAngle(float a, float b, float t)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        float r = a + d * t;
        return r < 0f ? r + 360f : r >= 360f ? r - 360f : r;
    }
}
