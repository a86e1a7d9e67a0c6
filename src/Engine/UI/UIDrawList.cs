namespace Engine.UI;

/// <summary>The ordered paint commands of all canvases for one frame; reused between frames to avoid garbage.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _items = new UIDrawCommand[64];

    public int Count { get; private set; }

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The draw list holds {Count} commands.");
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        Builder = null;
        _segments.Clear();
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    // The system that last filled the list, and the stamp of each canvas's commands in it (see UISystem.UpdateDrawList).
    internal object? Builder;
    internal readonly List<long> Sources = new();

    private readonly List<UIDrawSegment> _segments = new();

    /// <summary>
    /// The list in runs that were built together (one canvas's commands between its nested canvases), in order; a
    /// run keeps its stamp until its canvas is walked again, so a painter can keep what it made of a run.
    /// </summary>
    public IReadOnlyList<UIDrawSegment> Segments => _segments;

    /// <summary>Room for the commands and runs of <paramref name="canvases"/> canvases holding <paramref name="graphics"/> elements.</summary>
    internal void Reserve(int canvases, int graphics)
    {
        Sources.EnsureCapacity(canvases);
        _segments.EnsureCapacity(2 * canvases + 1);
        // About two commands an element (a text's lines, a sliced image's parts): more grows in the usual way.
        if (_items.Length < 2 * graphics) Array.Resize(ref _items, 2 * graphics);
    }

    internal void AddRange(UIDrawList other, int start, int count, long stamp)
    {
        if (count <= 0) return;
        if (Count + count > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + count));
        Array.Copy(other._items, start, _items, Count, count);
        _segments.Add(new UIDrawSegment(Count, count, stamp));
        Count += count;
    }

    internal void Add(in UIDrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }
}

/// <summary>A run of a draw list: <see cref="Count"/> commands from <see cref="Start"/>, built together (see <see cref="Stamp"/>).</summary>
public readonly record struct UIDrawSegment(int Start, int Count, long Stamp);
