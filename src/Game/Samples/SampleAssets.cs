// Shared values the character samples hand to their cast: haptics switched on, a run speed, and a fresh set of
// level assets to wire the characters through.
using Engine;
using ShutterRush.Characters;
using ShutterRush.Services;
using Tinderbox.Events;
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

    /// <summary>A sample's own level assets, characters running at <paramref name="unitsPerSecond"/>.</summary>
    public static CharacterWiring Wiring(float unitsPerSecond) => new()
    {
        sequenceStart = DataAsset.Create<SimpleEventSO>("sequenceStart"),
        takePhotoEvent = DataAsset.Create<SimpleEventSO>("takePhotoEvent"),
        currentStep = DataAsset.Create<IntVariable>("currentStep"),
        camPositions = DataAsset.Create<TransformListVariable>("camPositions"),
        moveSpeedBase = Speed(unitsPerSecond),
        movementInput = DataAsset.Create<Vector2Variable>("movementInput"),
        vibrationManager = Haptics(),
    };
}
