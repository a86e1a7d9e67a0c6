namespace Engine.Haptics;

public enum HapticCommandKind
{
    /// <summary>The device's plain vibration.</summary>
    Vibrate,
    /// <summary>A named pattern (<see cref="HapticCommand.Type"/>).</summary>
    Pattern,
    /// <summary>One short buzz of the given intensity and sharpness.</summary>
    Transient,
    /// <summary>A buzz held for <see cref="HapticCommand.Duration"/> seconds.</summary>
    ContinuousStart,
    ContinuousUpdate,
    ContinuousStop,
    StopAll,
}

/// <summary>
/// One request the haptics layer hands its device. Intensity and sharpness are 0 to 1; the rumble fields are for
/// game controllers (<see cref="ControllerId"/> -1 means all of them) and count only when <see cref="Rumble"/> is set.
/// </summary>
public readonly record struct HapticCommand(
    HapticCommandKind Kind,
    HapticTypes Type = HapticTypes.None,
    float Intensity = 0f,
    float Sharpness = 0f,
    float Duration = 0f,
    bool Rumble = false,
    float RumbleIntensity = 0f,
    float RumbleSharpness = 0f,
    int ControllerId = -1,
    bool FullIntensity = true);
