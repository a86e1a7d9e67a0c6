using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Transparency and pointer behaviour for a whole branch of elements. Nested groups multiply their alpha and combine
/// their switches, up to and including a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component, ITweenColorTarget
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _interactable = true;
    private bool _ignoreParentGroups;

    /// <summary>0 to 1; multiplies the alpha of every element below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, MathUtil.Clamp01(value));
    }

    private void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InterfaceChanges.Structure(this);
    }

    /// <summary>Authored fades change the alpha only.</summary>
    System.Numerics.Vector4 ITweenColorTarget.TweenColor
    {
        get => new(1f, 1f, 1f, _alpha);
        set => Alpha = value.W;
    }

    /// <summary>When false the elements below are invisible to the pointer, which reaches what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Set(ref _blocksRaycasts, value);
    }

    /// <summary>When false buttons and sliders below do not respond (and show their disabled tint).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            InterfaceChanges.Structure(this);
            if (AttachedObject is { } go) InterfaceChanges.Below(go.Transform);
        }
    }

    // Enabling changes the tint of buttons in nested canvases below, whose walks do not pass through this group.
    protected override void OnEnable()
    {
        if (AttachedObject is { } go) InterfaceChanges.Below(go.Transform);
    }

    protected override void OnDisable()
    {
        if (AttachedObject is { } go) InterfaceChanges.Below(go.Transform);
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => Set(ref _ignoreParentGroups, value);
    }

    /// <summary>Product of the enabled groups' alpha from <paramref name="t"/> upwards.</summary>
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group from <paramref name="t"/> upwards lets the pointer through.</summary>
    public static bool GroupBlocksRaycasts(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool GroupInteractable(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
