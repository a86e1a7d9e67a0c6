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
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The draw list holds {Count} commands.");
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        Builder = null;
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    // The system that last filled the list, and the stamp of each canvas's commands in it (see UISystem.UpdateDrawList).
    internal object? Builder;
    internal readonly List<long> Sources = new();

    internal void AddRange(UIDrawList other)
    {
        int n = other.Count;
        if (Count + n > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + n));
        Array.Copy(other._items, 0, _items, Count, n);
        Count += n;
    }

    internal void Add(in UIDrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }
}
