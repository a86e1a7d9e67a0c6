/*
 * Writes two shared integers, each shifted by its own offset, into the TMP_Text on the same
 * object: once at start and, if autoUpdateOnChange was set by then, again on the variables' change
 * callbacks until the component is destroyed.
 */
using Engine;
using Engine.UI;
using Tinderbox.Progression;
using Tinderbox.Variables;

namespace Tinderbox.Utils.UI;

/// <summary>Shows a count over a total ("3/10") or as a whole percentage ("30 %") in the text beside it.</summary>
public class IntOverIntDisplayer : Component
{
    public IntVariable? value;
    public IntVariable? total;
    public bool displayAsPercent;
    public bool autoUpdateOnChange;
    public int valueOffset;
    public int TotalOffset;
    [NonSerialized] public TMP_Text? _text;
    [NonSerialized] private Action? _display;

    protected override void Start()
    {
        _text = GetComponent<TMP_Text>();
        if (autoUpdateOnChange)
        {
            // Kept in a field so that OnDestroy removes the same delegate; null there means
            // nothing was subscribed.
            _display = DisplayScore;
            value?.AddOnChangeCallback(_display);
            total?.AddOnChangeCallback(_display);
        }
        DisplayScore();
    }

    protected override void OnDestroy()
    {
        if (_display is null) return;
        value?.RemoveOnChangeCallback(_display);
        total?.RemoveOnChangeCallback(_display);
    }

    public void DisplayScore()
    {
        if (_text is null) return;
        // An unset variable counts as 0 before its offset: value 2 with offset 1 shows as 3.
        int a = (value?.v ?? 0) + valueOffset;
        int b = (total?.v ?? 0) + TotalOffset;
        _text.Text = displayAsPercent ? string.Format("{0} %", ProgressMath.Percent(a, b)) : string.Format("{0}/{1}", a, b);
    }
}
