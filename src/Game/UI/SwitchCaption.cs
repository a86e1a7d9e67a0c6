/*
 * Pushes the variable's state into the caption and lip colour on each change while enabled, and
 * once on enabling to catch changes made while it was disabled.
 */
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>Keeps a switch button's caption and lip colour in step with its switch variable.</summary>
public class SwitchCaption : Component
{
    public BoolVariable? value;
    public TMP_Text? caption;
    public string onText = "ON";
    public string offText = "OFF";
    public Image? lip;
    public Color onLip = Color.White;
    public Color offLip = Color.White;

    [NonSerialized] private Action? _apply;

    protected override void OnEnable()
    {
        value?.AddOnChangeCallback(_apply ??= Apply);
        Apply();
    }

    protected override void OnDisable()
    {
        // The delegate is created only when there was a variable to subscribe to, so null here
        // means nothing was registered.
        if (_apply is not null) value?.RemoveOnChangeCallback(_apply);
    }

    public void Apply()
    {
        if (value is null) return;
        if (caption is not null) caption.Text = value.v ? onText : offText;
        if (lip is not null) lip.Color = value.v ? onLip : offLip;
    }
}
