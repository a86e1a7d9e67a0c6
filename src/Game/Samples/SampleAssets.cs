// Shared values the character samples hand to their cast: haptics switched on, and a run speed.
using Engine;
using ShutterRush.Services;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

internal static class SampleAssets
{
    public static ScriptableVibrationManager Haptics()
    {
        var on = DataAsset.CreateDisabled<BoolVariable>("isHaptic");
        on.InitialValue = true;
        on.RunEnable();
        var haptics = DataAsset.CreateDisabled<ScriptableVibrationManager>("vibrationManager");
        haptics.isHaptic = on;
        haptics.RunEnable();
        return haptics;
    }

    public static FloatVariable Speed(float unitsPerSecond)
    {
        var speed = DataAsset.CreateDisabled<FloatVariable>("moveSpeedBase");
        speed.InitialValue = unitsPerSecond;
        speed.RunEnable();
        return speed;
    }
}
