// The pause panel: opened by its button or Escape (the button is the screen's cancel button), it stops the game's
// time and shows resume, the sound and haptics switches and quit; resume (or Escape again) brings the time back as
// it was. Panels fade on real time, so they animate while the game stands still.
using Engine;

namespace ShutterRush.UI;

public sealed class UIPauseMenu : Component
{
    public CanvasAnimator? panel;
    public ScriptableTimeManager? timeManager;

    [NonSerialized] private bool _open;

    public bool IsOpen => _open;

    public void Open()
    {
        if (_open) return;
        _open = true;
        panel?.Show();
        if (timeManager is not null) timeManager.SetTimeScale(0f);
        else Time.TimeScale = 0f;
    }

    public void Resume()
    {
        if (!_open) return;
        _open = false;
        panel?.Hide();
        if (timeManager is not null) timeManager.SetPreviousTimeScale();
        else Time.TimeScale = 1f;
    }

    public void Toggle()
    {
        if (_open) Resume();
        else Open();
    }

    /// <summary>What quit does instead of ending the game (a party goes back to single play); null: the game ends.</summary>
    [NonSerialized] public Action? quitInstead;

    public void Quit()
    {
        if (quitInstead is null)
        {
            Application.Quit();
            return;
        }
        Resume();
        quitInstead();
    }
}
