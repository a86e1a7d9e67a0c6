namespace Engine.Haptics;

/// <summary>No motor: every request is dropped. The default of every loop.</summary>
public sealed class NullHapticsDevice : IHapticsDevice
{
    public static readonly NullHapticsDevice Instance = new();

    public HapticsPlatform Platform => HapticsPlatform.Other;

    public bool SupportsPatterns => true;

    public void Send(in HapticCommand command) { }
}
