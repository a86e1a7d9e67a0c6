// Applies the player's stored quality choice: a fixed level switches the frame-rate adaptation off and sets the
// level; Auto hands the level to the quality manager, which starts again from the level in use.
using Engine;
using Engine.Rendering;
using Tinderbox.Variables;

namespace ShutterRush;

public sealed class QualityChoiceBinding : Component
{
    public IntVariable? choice;
    public QualityManager? manager;

    /// <summary>A choice for this run only (the command line's --quality), used instead of the stored one until the player picks another.</summary>
    public QualityChoice? overrideChoice;

    [NonSerialized] private Action? _onChange;

    public QualityChoice Current => overrideChoice ?? QualityChoices.FromStored(choice?.v ?? 0);

    protected override void OnEnable()
    {
        choice?.AddOnChangeCallback(_onChange ??= OnChoiceChanged);
        Apply();
    }

    protected override void OnDisable()
    {
        if (_onChange is not null) choice?.RemoveOnChangeCallback(_onChange);
    }

    private void OnChoiceChanged()
    {
        overrideChoice = null;
        Apply();
    }

    public void Apply()
    {
        var c = Current;
        if (c.Level() is { } level)
        {
            if (manager is not null) manager.Enabled = false;
            QualitySettings.SetQualityLevel(level);
            // A fixed level draws everything it has, post-processing included.
            if (Camera.Main is { } cam) cam.RenderPostProcessing = true;
            return;
        }
        if (manager is null) return;
        manager.successiveLowFPS = manager.successiveHighFPS = 0;
        manager.currentQualityLevel = QualitySettings.GetQualityLevel();
        manager.isPostProcess = manager.mainCam?.RenderPostProcessing ?? false;
        manager.Enabled = true;
    }
}
