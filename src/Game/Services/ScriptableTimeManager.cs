using Engine;

namespace ShutterRush;

/// <summary>Sets the game's time scale and steps back to the previous or the starting one (pausing, slow motion).</summary>
public sealed class ScriptableTimeManager : DataAsset
{
    public float startingTimeScale = 1f;
    public float currentTimeScale = 1f;
    public float previousTimeScale = 1f;

    public float CurrentTimeScale
    {
        get => currentTimeScale;
        set => SetTimeScale(value);
    }

    protected override void OnEnable()
    {
        startingTimeScale = currentTimeScale = Time.TimeScale;
    }

    public void SetTimeScale(float scale)
    {
        previousTimeScale = currentTimeScale;
        currentTimeScale = scale;
        Time.TimeScale = scale;
    }

    public void ResetTimeScale()
    {
        previousTimeScale = currentTimeScale;
        currentTimeScale = startingTimeScale;
        Time.TimeScale = currentTimeScale;
    }

    /// <summary>Swaps current and previous; twice restores the state before the first call.</summary>
    public void SetPreviousTimeScale()
    {
        (currentTimeScale, previousTimeScale) = (previousTimeScale, currentTimeScale);
        Time.TimeScale = currentTimeScale;
    }
}
