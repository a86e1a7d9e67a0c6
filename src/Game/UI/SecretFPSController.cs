/*
 * Counts taps and, on the sixth in quick succession, flips the shared flag and shows or hides the
 * panel to match. Every tap restarts a one-second timer that clears the count, so a pause starts
 * the sequence over.
 */
using System.Collections;
using Engine;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>The hidden switch of the frame-rate panel: six taps, each within a second of the last, turn it on or off.</summary>
public class SecretFPSController : Component
{
    public const int TapsToToggle = 6;

    public GameObject? FPSPanel;
    public BoolVariable? isFPSPanelActive;
    public int clickCount;

    [NonSerialized] private Coroutine? _reset;

    protected override void Start()
    {
        clickCount = 0;
        // A missing flag counts as off, so the panel starts hidden.
        FPSPanel?.SetActive(isFPSPanelActive?.v ?? false);
    }

    public void OnClick()
    {
        clickCount++;
        Log.Info("clickcount : " + clickCount, this);
        // The earlier timer must stop first, or it would clear the count in the middle of a quick
        // sequence.
        if (_reset is not null) StopCoroutine(_reset);
        _reset = StartCoroutine(ResetCount());
        if (clickCount < TapsToToggle || isFPSPanelActive is null) return;
        isFPSPanelActive.v = !isFPSPanelActive.v;
        Log.Info("set FPS Panel to " + isFPSPanelActive.v, this);
        FPSPanel?.SetActive(isFPSPanelActive.v);
        clickCount = 0;
    }

    private IEnumerator ResetCount()
    {
        yield return new WaitForSeconds(1f);
        Log.Info("click count resetted", this);
        clickCount = 0;
    }
}
