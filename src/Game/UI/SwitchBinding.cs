using Engine;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>
/// Ties a sliding switch to a stored switch variable (sound, haptics): the switch's on and off responses call
/// <see cref="On"/> and <see cref="Off"/>, which assign the variable (stored by it) and keep the switch's own plain
/// key in step, so the next start shows the same state.
/// </summary>
public class SwitchBinding : Component
{
    public BoolVariable? variable;
    /// <summary>The switch's plain stored key.</summary>
    public string key = "";

    public void On() => Set(true);

    public void Off() => Set(false);

    private void Set(bool value)
    {
        if (key.Length > 0) PlayerPrefs.SetInt(key, value ? 1 : 0);
        if (variable is not null) variable.v = value;
    }
}
