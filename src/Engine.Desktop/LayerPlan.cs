// Plans the interface's layers frame by frame: how long each run of the draw list has stayed the same, and which
// consecutive runs are shown from a kept texture (a layer) or drawn command by command. Knows nothing of drawing.
using Engine.UI;

namespace Engine.Desktop;

internal sealed class LayerPlan
{
    public const int MaxLayers = 3;
    /// <summary>Frames a run must stay the same before it is kept: what changes every frame is never drawn twice.</summary>
    public const int SteadyFrames = 4;
    /// <summary>Fewer commands than this are cheaper to draw than a layer is to show.</summary>
    public const int MinLayerCommands = 8;

    /// <summary>Commands <see cref="Start"/> to <see cref="End"/> (runs <see cref="From"/> to <see cref="To"/>), shown
    /// from layer <see cref="Layer"/>, or drawn directly when it is -1.</summary>
    public readonly record struct Step(int From, int To, int Start, int End, int Layer);

    private readonly List<(long stamp, int pictures, int since)> _seen = new();
    private readonly List<(long stamp, int pictures, int since)> _next = new();
    private bool[] _steady = new bool[16];
    private int _frame;

    /// <summary>This frame's steps, in drawing order; together they cover every command once.</summary>
    public List<Step> Steps { get; } = new();

    /// <param name="segments">The frame's draw list in runs (their stamps move when their canvas is walked again).</param>
    /// <param name="pictures">Per run, a number that moves whenever a camera picture it shows is drawn again.</param>
    /// <param name="layers">False draws everything directly.</param>
    public void Update(IReadOnlyList<UIDrawSegment> segments, ReadOnlySpan<int> pictures, bool layers)
    {
        int n = segments.Count;
        _frame++;
        if (_steady.Length < n) _steady = new bool[Math.Max(n, _steady.Length * 2)];
        _next.Clear();
        for (int i = 0; i < n; i++)
        {
            int since = SinceOf(segments[i].Stamp, pictures[i]);
            _next.Add((segments[i].Stamp, pictures[i], since));
            _steady[i] = layers && _frame - since >= SteadyFrames;
        }
        _seen.Clear();
        _seen.AddRange(_next);

        Steps.Clear();
        int layer = 0;
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            bool steady = _steady[i];
            while (j < n && _steady[j] == steady) j++;
            int start = segments[i].Start, end = segments[j - 1].Start + segments[j - 1].Count;
            bool kept = steady && end - start >= MinLayerCommands && layer < MaxLayers;
            Steps.Add(new Step(i, j, start, end, kept ? layer++ : -1));
            i = j;
        }
    }

    private int SinceOf(long stamp, int pictures)
    {
        foreach (var (s, p, since) in _seen)
            if (s == stamp && p == pictures) return since;
        return _frame;
    }
}
