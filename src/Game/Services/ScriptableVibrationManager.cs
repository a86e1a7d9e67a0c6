// Minimal haptics asset until the haptics layer lands: counts what it was asked for.
using Engine;

namespace ShutterRush.Services;

public sealed class ScriptableVibrationManager : DataAsset
{
    public int successCount;
    public int failureCount;

    public void HapticSuccess() => successCount++;

    public void HapticFailure() => failureCount++;
}
