// A root of interface elements drawn over the 3D view (screen-space overlay): its rectangle covers the screen,
// scaled by its CanvasScaler, so element world positions are screen pixels with the lower-left origin.
// Root canvases draw in SortingOrder, then in the order they were enabled; elements inside in child order.
namespace Engine.UI;

public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    /// <summary>Higher orders draw later (on top) and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit; a CanvasScaler on the same object overrides it every frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be greater than 0.");
            _scaleFactor = value;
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
        ui.Refresh(this);
    }

    protected override void OnDisable()
    {
        if (RunLoop is { } loop) UISystem.Of(loop).Remove(this);
    }
}
