namespace Engine.Haptics;

/// <summary>The device itself, outside any haptics switch.</summary>
public static class Handheld
{
    /// <summary>One plain vibration of the device's motor.</summary>
    public static void Vibrate()
    {
        if (EngineLoop.Current is { } loop) HapticsSystem.Of(loop).VibrateDevice();
    }
}
