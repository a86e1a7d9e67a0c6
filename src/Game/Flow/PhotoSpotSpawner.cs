// Keeps exactly the current step's spot marker visible: child k of this object is the marker of step k.
// Listens to the step index; owns nothing but the markers' active flags.
using Engine;
using Tinderbox.Variables;

namespace ShutterRush.Flow;

public sealed class PhotoSpotSpawner : Component
{
    public IntVariable? currentStep;

    protected override void Awake() => DisableAll();

    protected override void OnEnable() => currentStep?.AddOnChangeCallback(SetCurrentSpot);

    protected override void OnDisable() => currentStep?.RemoveOnChangeCallback(SetCurrentSpot);

    public void DisableAll()
    {
        var t = Transform;
        for (int k = 0; k < t.ChildCount; k++) t.GetChild(k).GameObject.SetActive(false);
    }

    /// <summary>Shows child <c>currentStep</c> and hides the others; a step beyond the last child hides them all.</summary>
    public void SetCurrentSpot()
    {
        int step = currentStep?.v ?? -1;
        var t = Transform;
        for (int k = 0; k < t.ChildCount; k++) t.GetChild(k).GameObject.SetActive(k == step);
    }
}
