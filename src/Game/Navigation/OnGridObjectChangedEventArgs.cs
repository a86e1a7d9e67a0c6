/*
 * Carries a cell's x and y to the grid's change listeners, fixed at construction and not
 * range-checked.
 */
namespace ShutterRush.Navigation;

/// <summary>The cell whose object changed.</summary>
public sealed class OnGridObjectChangedEventArgs : EventArgs
{
    public OnGridObjectChangedEventArgs(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public int x { get; }
    public int y { get; }
}
