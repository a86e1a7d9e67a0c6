using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Utils;

/// <summary>
/// A countable that also keeps one counter per <see cref="Size"/>. The first sized counter to wake in a run resets the
/// per-size counters; counting on wake adds to the total only.
/// </summary>
public class SizedCountableComponent : CountableComponent
{
    public Size size;
    public IntArrayVariable? sizes;

    // Whether the per-size counters were reset in this run; kept per loop, so every run (and test) starts afresh.
    private sealed class RunState
    {
        public bool m_isInit;
    }

    private static RunState State => EngineLoop.Current?.GetService(static _ => new RunState()) ?? new RunState();

    protected override void Awake()
    {
        var state = State;
        if (!state.m_isInit)
        {
            if (sizes is not null) sizes.v = new int[5];
            state.m_isInit = true;
        }
        if (countOnAwake) base.Count();
    }

    public override void Count()
    {
        base.Count();
        if (sizes is null)
        {
            Log.Warning($"\"{Name}\" has no per-size counters.", this);
            return;
        }
        int index = (int)size;
        if (index < 0 || index > (int)Size.Extra) throw new ArgumentOutOfRangeException(nameof(size), size, "Not a size.");
        var counts = sizes.v ?? new int[5];
        if (counts.Length <= index) Array.Resize(ref counts, 5);
        counts[index]++;
        sizes.v = counts;
    }
}
