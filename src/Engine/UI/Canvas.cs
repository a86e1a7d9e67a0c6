// A root of interface elements drawn over the 3D view (screen-space overlay): its rectangle covers the screen,
// scaled by its CanvasScaler, so element world positions are screen pixels with the lower-left origin.
// Root canvases draw in SortingOrder, then in the order they were enabled; elements inside in child order.
namespace Engine.UI;

public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;

    /// <summary>Higher orders draw later (on top) and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            InterfaceChanges.Structure(this);
        }
    }

    /// <summary>
    /// Moves whenever something that this canvas draws, or where the pointer hits it, changes: an element's placement,
    /// activation, enabling, colour, text, sprite, fill, masks, group alpha, children added, removed or reordered.
    /// Writing a value a property already holds does not move it.
    /// </summary>
    public int Version { get; private set; }

    internal void MarkChanged() => Version++;

    // What the last walks built from this canvas, and the version they saw (see UISystem).
    [NonSerialized] internal CanvasCache? Cache;

    /// <summary>Pixels per canvas unit; a CanvasScaler on the same object overrides it every frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be greater than 0.");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            InterfaceChanges.Structure(this);
        }
    }

    internal long EnableSeq;
    [NonSerialized] internal bool ScaleErrorLogged;

    /// <summary>True when no enabled canvas lies above this one; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) root = c;
            return root;
        }
    }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas \"{Name}\" needs a RectTransform; create it with GameObject.CreateWith<RectTransform>.");

    protected override void OnEnable()
    {
        if (RunLoop is not { } loop) return;
        if (Transform is not Engine.UI.RectTransform)
            Log.Warning($"Canvas \"{Name}\" has a plain Transform and draws nothing; create it with GameObject.CreateWith<RectTransform>.", this);
        var ui = UISystem.Of(loop);
        ui.Add(this);
        // Canvases above draw this one as part of theirs, and its own walk may be stale.
        InterfaceChanges.Structure(Transform);
        ui.Refresh(this);
    }

    protected override void OnDisable()
    {
        InterfaceChanges.Structure(Transform);
        if (RunLoop is { } loop) UISystem.Of(loop).Remove(this);
    }
}
