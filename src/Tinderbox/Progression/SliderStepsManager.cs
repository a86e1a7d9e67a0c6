using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Progression;

/// <summary>
/// Turns the current step and its progress into one slider value, and keeps one marker between each two steps; the
/// marker that closes a step plays its animations when the step completes.
/// </summary>
public class SliderStepsManager : Component
{
    public IntVariable? stepTotal;
    public IntVariable? stepCurrent;
    public FloatVariable? stepProgress;
    public FloatVariable? sliderValue;
    /// <summary>The marker shown between two steps; its tween animations play when the step before it completes.</summary>
    public GameObject? stepPrefab;

    [NonSerialized] public List<GameObject> _stepInstances = new();
    [NonSerialized] private Action? _init, _progress;
    private readonly List<DOTweenAnimation> _animations = new();

    public IReadOnlyList<GameObject> Markers => _stepInstances;

    protected override void OnEnable() => Register();

    // Scenes built by code often set the variables after adding the component, so starting tries again.
    protected override void Start() => Register();

    // Registered once for the component's life: enabling again must not add the callbacks (and markers) twice.
    private void Register()
    {
        if (_init is not null || stepTotal is null || stepProgress is null) return;
        _stepInstances = new List<GameObject>();
        _init = InitSliderSteps;
        _progress = OnStepProgress;
        stepTotal.AddOnChangeCallback(_init);
        stepProgress.AddOnChangeCallback(_progress);
    }

    protected override void OnDestroy()
    {
        if (_init is not null) stepTotal?.RemoveOnChangeCallback(_init);
        if (_progress is not null) stepProgress?.RemoveOnChangeCallback(_progress);
    }

    public void InitSliderSteps()
    {
        int total = stepTotal?.v ?? 0;
        Log.Info(string.Format("init step slider: stepTotal.v={0}", total), this);
        foreach (var marker in _stepInstances) Destroy(marker);
        _stepInstances.Clear();
        if (stepPrefab is null) return;
        for (int i = 0; i < total - 1; i++)
        {
            var marker = Instantiate(stepPrefab, Transform);
            PlaceAlong(marker, (i + 1f) / total);
            _stepInstances.Add(marker);
        }
    }

    public void OnStepProgress()
    {
        if (stepTotal is null || stepCurrent is null || stepProgress is null) return;
        if (sliderValue is not null) sliderValue.v = ProgressMath.SliderValue(stepCurrent.v, stepProgress.v, stepTotal.v);
        int closing = stepCurrent.v;
        if (stepProgress.v < 1f || closing < 0 || closing >= _stepInstances.Count) return;
        _stepInstances[closing].GetComponentsInChildren(true, _animations);
        foreach (var a in _animations) a.DOPlay();
    }

    // The slider has no layout of its own here: a marker that is an interface element sits at its step boundary.
    private void PlaceAlong(GameObject marker, float fraction)
    {
        if (marker.Transform is not RectTransform rt || Transform is not RectTransform) return;
        var anchor = new System.Numerics.Vector2(fraction, 0.5f);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
