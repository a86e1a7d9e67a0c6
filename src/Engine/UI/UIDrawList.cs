/*
 * Stores paint commands in the order added, in one array that doubles when full and keeps its
 * capacity when cleared; only the first Count entries are valid.
 */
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
        // Drops the references to textures, strings and graphics that old commands hold.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal void Add(in UIDrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }
}
