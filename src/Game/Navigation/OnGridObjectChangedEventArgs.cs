namespace ShutterRush.Navigation;

/// <summary>The cell whose object changed; the grid fills the same object for each change.</summary>
public sealed class OnGridObjectChangedEventArgs : EventArgs
{
    public OnGridObjectChangedEventArgs(int x, int y) => Set(x, y);

    public int x { get; private set; }
    public int y { get; private set; }

    internal void Set(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
