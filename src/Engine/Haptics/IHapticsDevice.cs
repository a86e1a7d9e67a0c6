namespace Engine.Haptics;

public enum HapticsPlatform { Other, Android, IOS }

/// <summary>
/// What makes the player feel something: a phone motor, a gamepad. The haptics layer has already applied the
/// global active flag and the argument checks; a device only renders. Called on the main thread.
/// </summary>
public interface IHapticsDevice
{
    /// <summary>Which per-platform settings apply (phones differ); <see cref="HapticsPlatform.Other"/> takes the Android ones.</summary>
    HapticsPlatform Platform { get; }

    /// <summary>False for a device with only a plain motor: patterns may then fall back to <see cref="HapticCommandKind.Vibrate"/>.</summary>
    bool SupportsPatterns { get; }

    void Send(in HapticCommand command);
}
