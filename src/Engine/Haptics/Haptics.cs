// Static entry to the running loop's haptics (see HapticsSystem), the way game code calls it.
namespace Engine.Haptics;

public static class Haptics
{
    /// <summary>
    /// Looked up again on each call, so calls go to whichever loop is current. With no loop this
    /// throws, whereas Handheld.Vibrate does nothing.
    /// </summary>
    private static HapticsSystem System =>
        EngineLoop.Current is { } loop ? HapticsSystem.Of(loop) : throw new InvalidOperationException("No engine loop is running.");

    /// <summary>The global switch: while off no haptic plays (the plain device vibration still does).</summary>
    public static bool Active
    {
        get => System.Active;
        // Switching off during a held buzz sends its stop command before the flag changes.
        set => System.Active = value;
    }

    public static void SetHapticsActive(bool active) => System.Active = active;

    public static void Vibrate() => System.Vibrate();

    /// <summary>
    /// Without pattern support, setting both flags sends a plain vibration and then the pattern
    /// command, which carries the rumble.
    /// </summary>
    public static void Haptic(HapticTypes type, bool defaultToRegularVibrate = false, bool alsoRumble = false, int controllerId = -1) =>
        System.Haptic(type, defaultToRegularVibrate, alsoRumble, controllerId);

    public static void TransientHaptic(float intensity, float sharpness, bool alsoRumble = false, int controllerId = -1) =>
        System.Transient(intensity, sharpness, alsoRumble, controllerId);

    /// <summary>
    /// A zero, negative or NaN duration is ignored. Intensity and sharpness are clamped, so 1.4 is
    /// sent as 1 and NaN as 0.
    /// </summary>
    public static void ContinuousHaptic(float intensity, float sharpness, float duration, HapticTypes fallback = HapticTypes.None,
        bool alsoRumble = false, int controllerId = -1, bool fullIntensity = true) =>
        System.Continuous(intensity, sharpness, duration, fallback, alsoRumble, controllerId, fullIntensity);

    public static void UpdateContinuousHaptic(float intensity, float sharpness, bool alsoRumble = false, int controllerId = -1) =>
        System.UpdateContinuous(intensity, sharpness, alsoRumble, controllerId);

    /// <summary>
    /// Rumble is also stopped when the buzz was started with it, even if false is passed here.
    /// </summary>
    public static void StopContinuousHaptic(bool alsoRumble = false) => System.StopContinuous(alsoRumble);

    /// <summary>
    /// Sent even while haptics are inactive or nothing is held.
    /// </summary>
    public static void StopAllHaptics(bool alsoRumble = false) => System.StopAll(alsoRumble);

    /// <summary>Makes <paramref name="loop"/> render its haptics on <paramref name="device"/>.</summary>
    public static void UseHaptics(this EngineLoop loop, IHapticsDevice device)
    {
        // The Device setter has no null check of its own, and later sends would dereference it.
        ArgumentNullException.ThrowIfNull(device);
        HapticsSystem.Of(loop).Device = device;
    }
}
