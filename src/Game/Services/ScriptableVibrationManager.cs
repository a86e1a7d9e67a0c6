// Haptic feedback through one data asset. This slice plays nothing on the desktop; it counts the success
// haptics asked for so the interface's calls can be seen.
using Engine;

namespace ShutterRush.Services;

public class ScriptableVibrationManager : DataAsset
{
    public int SuccessCount { get; private set; }

    public void HapticSuccess() => SuccessCount++;
}
