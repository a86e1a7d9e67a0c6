// Haptic feedback of one loop: named patterns, short and held buzzes, the device's plain vibration, and the global
// active flag that silences all of them but the plain vibration. Owns the held buzz's timer (real time, so a paused
// game does not leave a pad buzzing). Renders nothing itself: an IHapticsDevice does (null by default).
namespace Engine.Haptics;

public sealed class HapticsSystem
{
    private readonly EngineLoop _loop;
    private bool _active = true;
    private bool _continuous;
    private bool _continuousRumble;
    private double _continuousEnd;

    private HapticsSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(LoopPhase.AfterUpdate, EndExpired);
    }

    public static HapticsSystem Of(EngineLoop loop) => loop.GetService(static l => new HapticsSystem(l));

    public IHapticsDevice Device { get; set; } = NullHapticsDevice.Instance;

    /// <summary>
    /// While false every haptic is dropped (and a held one stops); <see cref="VibrateDevice"/> still works.
    /// On by default.
    /// </summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active && !value && _continuous) StopContinuous(_continuousRumble);
            _active = value;
        }
    }

    /// <summary>Whether a held haptic is running now.</summary>
    public bool ContinuousPlaying => _continuous;

    /// <summary>The device's own plain vibration, outside the haptics switch.</summary>
    public void VibrateDevice() => Device.Send(new HapticCommand(HapticCommandKind.Vibrate));

    /// <summary>The plain vibration as a haptic: silent while inactive.</summary>
    public void Vibrate()
    {
        if (_active) VibrateDevice();
    }

    /// <summary>
    /// Plays a named pattern. On a device without patterns, <paramref name="defaultToRegularVibrate"/> plays the plain
    /// vibration instead. <see cref="HapticTypes.None"/> plays nothing.
    /// </summary>
    public void Haptic(HapticTypes type, bool defaultToRegularVibrate = false, bool alsoRumble = false, int controllerId = -1)
    {
        if (!_active || type == HapticTypes.None) return;
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a haptic type.");
        if (!Device.SupportsPatterns)
        {
            if (defaultToRegularVibrate) VibrateDevice();
            if (!alsoRumble) return;
        }
        Device.Send(new HapticCommand(HapticCommandKind.Pattern, type, Rumble: alsoRumble, ControllerId: controllerId));
    }

    /// <summary>One short buzz; intensity and sharpness are clamped to 0..1, the rumble takes the same values.</summary>
    public void Transient(float intensity, float sharpness, bool alsoRumble = false, int controllerId = -1) =>
        Transient(intensity, sharpness, alsoRumble, intensity, sharpness, controllerId, vibrateIfNoSupport: false);

    public void Transient(float intensity, float sharpness, bool rumble, float rumbleIntensity, float rumbleSharpness, int controllerId, bool vibrateIfNoSupport)
    {
        if (!_active) return;
        if (!Device.SupportsPatterns && vibrateIfNoSupport) VibrateDevice();
        Device.Send(new HapticCommand(HapticCommandKind.Transient, Intensity: Unit(intensity), Sharpness: Unit(sharpness),
            Rumble: rumble, RumbleIntensity: Unit(rumbleIntensity), RumbleSharpness: Unit(rumbleSharpness), ControllerId: controllerId));
    }

    /// <summary>
    /// A buzz held for <paramref name="duration"/> seconds of real time; a new one replaces the running one.
    /// <paramref name="fallback"/> is the pattern a device without held buzzes plays instead.
    /// </summary>
    public void Continuous(float intensity, float sharpness, float duration, HapticTypes fallback = HapticTypes.None,
        bool alsoRumble = false, int controllerId = -1, bool fullIntensity = true) =>
        Continuous(intensity, sharpness, duration, fallback, alsoRumble, intensity, sharpness, controllerId, fullIntensity, vibrateIfNoSupport: false);

    public void Continuous(float intensity, float sharpness, float duration, HapticTypes fallback, bool rumble, float rumbleIntensity,
        float rumbleSharpness, int controllerId, bool fullIntensity, bool vibrateIfNoSupport)
    {
        if (!_active) return;
        if (!(duration > 0f)) return;
        if (!Device.SupportsPatterns)
        {
            if (vibrateIfNoSupport) VibrateDevice();
            else if (fallback != HapticTypes.None) Haptic(fallback, true, false, controllerId);
            if (!rumble) return;
        }
        _continuous = true;
        _continuousRumble = rumble;
        _continuousEnd = _loop.Time.UnscaledTime + duration;
        Device.Send(new HapticCommand(HapticCommandKind.ContinuousStart, fallback, Unit(intensity), Unit(sharpness), duration,
            rumble, Unit(rumbleIntensity), Unit(rumbleSharpness), controllerId, fullIntensity));
    }

    /// <summary>Changes the running held buzz; nothing when none runs.</summary>
    public void UpdateContinuous(float intensity, float sharpness, bool alsoRumble = false, int controllerId = -1) =>
        UpdateContinuous(intensity, sharpness, alsoRumble, intensity, sharpness, controllerId);

    public void UpdateContinuous(float intensity, float sharpness, bool rumble, float rumbleIntensity, float rumbleSharpness, int controllerId)
    {
        if (!_active || !_continuous) return;
        Device.Send(new HapticCommand(HapticCommandKind.ContinuousUpdate, Intensity: Unit(intensity), Sharpness: Unit(sharpness),
            Rumble: rumble, RumbleIntensity: Unit(rumbleIntensity), RumbleSharpness: Unit(rumbleSharpness), ControllerId: controllerId));
    }

    /// <summary>Stops the held buzz, if one runs (also while inactive, so nothing is left buzzing).</summary>
    public void StopContinuous(bool alsoRumble = false)
    {
        if (!_continuous) return;
        _continuous = false;
        Device.Send(new HapticCommand(HapticCommandKind.ContinuousStop, Rumble: alsoRumble || _continuousRumble));
    }

    /// <summary>Stops everything the device plays.</summary>
    public void StopAll(bool alsoRumble = false)
    {
        _continuous = false;
        Device.Send(new HapticCommand(HapticCommandKind.StopAll, Rumble: alsoRumble));
    }

    private void EndExpired()
    {
        if (_continuous && _loop.Time.UnscaledTime >= _continuousEnd) StopContinuous(_continuousRumble);
    }

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
