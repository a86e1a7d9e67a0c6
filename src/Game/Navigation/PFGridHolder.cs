// Holds the level's current navigation grid for the search, the path followers and the agents; one per run,
// kept across scene loads by the single-instance base.
using System.Numerics;
using Tinderbox.Managers;

namespace ShutterRush.Navigation;

public sealed class PFGridHolder : SingletonMB<PFGridHolder>
{
    private Grid<GridNode>? grid;

    /// <summary>
    /// The current grid: a 2 × 2 placeholder without nodes until a level sets up its own. Replacing it leaves the old
    /// grid untouched for whoever still holds it.
    /// </summary>
    public Grid<GridNode> Grid
    {
        get => grid ??= Placeholder();
        set => grid = value ?? throw new ArgumentNullException(nameof(value), "the grid holder needs a grid.");
    }

    protected override void OnAwake() => grid ??= Placeholder();

    private static Grid<GridNode> Placeholder() => new(2, 2, 1f, Vector3.Zero, static (_, _, _) => null);
}
