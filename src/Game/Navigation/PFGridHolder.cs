// Holds the level's current navigation grid for the search, the path followers and the agents; one per run.
using System.Numerics;
using Engine;

namespace ShutterRush.Navigation;

// TEMPORARY single-instance access until the shared single-instance base is merged.
public sealed class PFGridHolder : Component
{
    private sealed class Slot
    {
        public PFGridHolder? Instance;
    }

    private Grid<GridNode>? grid;

    public static PFGridHolder instance
    {
        get
        {
            var slot = EngineLoop.Current!.GetService(_ => new Slot());
            if (IsAlive(slot.Instance)) return slot.Instance!;
            slot.Instance = GameObject.FindObjectOfType<PFGridHolder>(true) ?? new GameObject(nameof(PFGridHolder)).AddComponent<PFGridHolder>();
            slot.Instance.OnAwake();
            return slot.Instance;
        }
    }

    /// <summary>The current grid; the 2 × 2 placeholder without nodes until a level sets up its own.</summary>
    public Grid<GridNode> Grid
    {
        get => grid ??= Placeholder();
        set => grid = value;
    }

    protected override void Awake()
    {
        var slot = EngineLoop.Current!.GetService(_ => new Slot());
        slot.Instance ??= this;
        OnAwake();
    }

    private void OnAwake() => grid ??= Placeholder();

    private static Grid<GridNode> Placeholder() => new(2, 2, 1f, Vector3.Zero, static (_, _, _) => null);
}
