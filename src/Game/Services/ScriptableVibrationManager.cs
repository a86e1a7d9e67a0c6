// The game's way to make the player feel hits and wins: a shared asset that forwards to the engine's haptics and
// keeps the haptics' global switch in line with the player's stored haptics setting. Holds no state of its own
// beyond the setting's reference; timing and rendering belong to the haptics layer.
using Engine;
using Engine.Haptics;
using Tinderbox.Variables;

namespace ShutterRush.Services;

public class ScriptableVibrationManager : DataAsset
{
    /// <summary>The player's haptics switch (normally a stored variable).</summary>
    public BoolVariable? isHaptic;

    protected override void OnEnable()
    {
        if (isHaptic is null)
        {
            Log.Warning($"{Name}: no haptics switch is set, so haptics keep their default state.", this);
            return;
        }
        isHaptic.AddOnChangeCallback(SetHapticsActive);
        // The switch took its stored value before this asset listened: follow it now, quietly, or a player who
        // turned haptics off would feel them again after every start until touching the switch.
        if (EngineLoop.Current is not null) Haptics.SetHapticsActive(isHaptic.v);
    }

    protected override void OnDisable() => isHaptic?.RemoveOnChangeCallback(SetHapticsActive);

    public void HapticSuccess() => Haptic(HapticTypes.Success);

    public void HapticFailure() => Haptic(HapticTypes.Failure);

    public void HapticSelection() => Haptic(HapticTypes.Selection);

    public void Haptic(HapticTypes type) => Haptics.Haptic(type, false, false, -1);

    public void Haptic(HapticTypes type, bool defaultToRegularVibrate, bool alsoRumble, Component? host, int controllerID) =>
        Haptics.Haptic(type, defaultToRegularVibrate, alsoRumble, controllerID);

    public void Vibrate() => Haptics.Vibrate();

    public void TransientHaptic(float intensity, float sharpness, bool alsoRumble, Component? host, int controllerID) =>
        Haptics.TransientHaptic(intensity, sharpness, alsoRumble, controllerID);

    public void TransientHaptic(bool vibrateiOS, float iOSIntensity, float iOSSharpness, bool vibrateAndroid, float androidIntensity,
        float androidSharpness, bool vibrateAndroidIfNoSupport, bool rumble, float rumbleIntensity, float rumbleSharpness,
        int controllerID, Component? host, bool threaded)
    {
        var system = CurrentSystem();
        if (system is null) return;
        var (play, intensity, sharpness) = PlatformSettings(system, vibrateiOS, iOSIntensity, iOSSharpness, vibrateAndroid, androidIntensity, androidSharpness);
        if (play || rumble)
            system.Transient(play ? intensity : 0f, play ? sharpness : 0f, rumble, rumbleIntensity, rumbleSharpness, controllerID,
                play && vibrateAndroidIfNoSupport);
    }

    public void ContinuousHaptic(float intensity, float sharpness, float duration, HapticTypes fallbackOldiOS, Component? host,
        bool alsoRumble, int controllerID, bool threaded, bool fullIntensity) =>
        Haptics.ContinuousHaptic(intensity, sharpness, duration, fallbackOldiOS, alsoRumble, controllerID, fullIntensity);

    public void ContinuousHaptic(bool vibrateiOS, float iOSIntensity, float iOSSharpness, HapticTypes fallbackOldiOS, bool vibrateAndroid,
        float androidIntensity, float androidSharpness, bool vibrateAndroidIfNoSupport, bool rumble, float rumbleIntensity,
        float rumbleSharpness, int controllerID, float duration, Component? host, bool threaded, bool fullIntensity)
    {
        var system = CurrentSystem();
        if (system is null) return;
        var (play, intensity, sharpness) = PlatformSettings(system, vibrateiOS, iOSIntensity, iOSSharpness, vibrateAndroid, androidIntensity, androidSharpness);
        if (play || rumble)
            system.Continuous(play ? intensity : 0f, play ? sharpness : 0f, duration, fallbackOldiOS, rumble, rumbleIntensity, rumbleSharpness,
                controllerID, fullIntensity, play && vibrateAndroidIfNoSupport);
    }

    public void UpdateContinuousHaptic(float intensity, float sharpness, bool alsoRumble, int controllerID, bool threaded) =>
        Haptics.UpdateContinuousHaptic(intensity, sharpness, alsoRumble, controllerID);

    public void UpdateContinuousHaptic(bool ios, float iosIntensity, float iosSharpness, bool android, float androidIntensity,
        float androidSharpness, bool rumble, float rumbleIntensity, float rumbleSharpness, int controllerID, bool threaded)
    {
        var system = CurrentSystem();
        if (system is null) return;
        var (play, intensity, sharpness) = PlatformSettings(system, ios, iosIntensity, iosSharpness, android, androidIntensity, androidSharpness);
        if (play || rumble) system.UpdateContinuous(play ? intensity : 0f, play ? sharpness : 0f, rumble, rumbleIntensity, rumbleSharpness, controllerID);
    }

    public void StopAllHaptics(bool alsoRumble) => Haptics.StopAllHaptics(alsoRumble);

    public void StopContinuousHaptic(bool alsoRumble) => Haptics.StopContinuousHaptic(alsoRumble);

    /// <summary>
    /// Runs on every assignment of the switch: one plain vibration whatever the new value (the player feels the
    /// toggle), the global flag set to the value, then a selection haptic, which the flag silences when off.
    /// </summary>
    public void SetHapticsActive()
    {
        if (EngineLoop.Current is null) return;
        Handheld.Vibrate();
        Haptics.SetHapticsActive(isHaptic?.v ?? false);
        HapticSelection();
    }

    private static HapticsSystem? CurrentSystem() => EngineLoop.Current is { } loop ? HapticsSystem.Of(loop) : null;

    private static (bool play, float intensity, float sharpness) PlatformSettings(HapticsSystem system, bool ios, float iosIntensity,
        float iosSharpness, bool android, float androidIntensity, float androidSharpness) =>
        system.Device.Platform == HapticsPlatform.IOS ? (ios, iosIntensity, iosSharpness) : (android, androidIntensity, androidSharpness);
}
