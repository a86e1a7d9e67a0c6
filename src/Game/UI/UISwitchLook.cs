/*
 * Redraws a switch's knob and word from a BoolVariable, once on enable and again on each change
 * callback while enabled; it only reads the variable.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>The knob and the ON/OFF word of a switch drawn as a track, following its stored switch.</summary>
public sealed class UISwitchLook : Component
{
    public BoolVariable? value;
    public RectTransform? knob;
    public TMP_Text? state;

    [NonSerialized] private Action? _refresh;

    protected override void OnEnable()
    {
        value?.AddOnChangeCallback(_refresh ??= Refresh);
        // Picks up a value changed while this was disabled.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_refresh is not null) value?.RemoveOnChangeCallback(_refresh);
    }

    public void Refresh()
    {
        // Without a variable the switch shows OFF.
        bool on = value?.v ?? false;
        if (knob is not null) knob.AnchoredPosition = new Vector2(on ? 58 : -58, 0);
        if (state is not null)
        {
            state.Text = on ? "ON" : "OFF";
            // The word sits opposite the knob: on puts the knob at 58 and the word at -44.
            state.RectTransform.AnchoredPosition = new Vector2(on ? -44 : 44, 0);
        }
    }
}
