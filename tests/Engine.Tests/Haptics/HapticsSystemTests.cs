/*
 * Drives a HapticsSystem against a recording device and judges it by the commands that arrive
 * there. The constructor attaches the device to the loop first and then fetches the system
 * belonging to that loop, so calls on the system end up in the device's list. Tests advance time
 * with Run where duration matters, then compare command kinds or fields.
 */
using Engine.Haptics;
using Engine.Tests.Support;

namespace Engine.Tests.Haptics;

public sealed class HapticsSystemTests : LoopFixture
{
    private readonly RecordingHapticsDevice _device = new();
    private readonly HapticsSystem _haptics;

    public HapticsSystemTests()
    {
        Loop.UseHaptics(_device);
        _haptics = HapticsSystem.Of(Loop);
    }

    private HapticCommandKind[] Kinds() => _device.Commands.Select(c => c.Kind).ToArray();

    [Fact]
    public void Continuous_EndsAfterItsDurationInRealTime_EvenWhenTheGameIsPaused()
    {
        // With game time stopped, the 0.5 s haptic can end only on unscaled time: it still plays
        // after 0.45 s and is over after 0.55 s.
        Loop.Time.TimeScale = 0f;
        _haptics.Continuous(0.5f, 0.5f, 0.5f);
        _haptics.UpdateContinuous(0.8f, 0.2f);
        Run(0.45);
        Assert.True(_haptics.ContinuousPlaying);
        Run(0.1);
        Assert.False(_haptics.ContinuousPlaying);
        Assert.Equal(new[] { HapticCommandKind.ContinuousStart, HapticCommandKind.ContinuousUpdate, HapticCommandKind.ContinuousStop }, Kinds());

        _haptics.UpdateContinuous(1f, 1f); // nothing runs: dropped
        _haptics.StopContinuous();
        Assert.Equal(3, _device.Commands.Count);
    }

    [Fact]
    public void SwitchingOff_StopsTheHeldHaptic_AndSilencesAllButTheDeviceVibration()
    {
        _haptics.Continuous(1f, 1f, 5f, alsoRumble: true);
        _haptics.Active = false;
        Assert.False(_haptics.ContinuousPlaying);
        // The stop repeats the rumble flag given at the start, so the controller's motors are
        // stopped as well.
        var stop = _device.Commands[^1];
        Assert.Equal((HapticCommandKind.ContinuousStop, true), (stop.Kind, stop.Rumble));
        _device.Clear();

        _haptics.Haptic(HapticTypes.HeavyImpact);
        _haptics.Transient(1f, 1f);
        _haptics.Continuous(1f, 1f, 1f);
        _haptics.Vibrate();
        Assert.Empty(_device.Commands);
        _haptics.VibrateDevice();
        Assert.Equal(new[] { HapticCommandKind.Vibrate }, Kinds());
    }

    [Theory]
    [InlineData(true, true, new[] { HapticCommandKind.Vibrate })]
    [InlineData(false, true, new HapticCommandKind[0])]
    [InlineData(true, false, new[] { HapticCommandKind.Pattern })]
    public void PatternOnAMotorOnlyDevice_FallsBackToVibrationWhenAsked(bool fallback, bool motorOnly, HapticCommandKind[] expected)
    {
        _device.SupportsPatterns = !motorOnly;
        _haptics.Haptic(HapticTypes.Success, defaultToRegularVibrate: fallback);
        Assert.Equal(expected, Kinds());
    }

    [Fact]
    public void Values_AreClampedToTheUnitRange_AndNoneIsSilent()
    {
        // Traced: 3 becomes 1, NaN becomes 0, -2 becomes 0 and 0.5 stays. The single recorded
        // command also proves that None sends nothing.
        _haptics.Transient(3f, float.NaN, true, -2f, 0.5f, 1, false);
        _haptics.Haptic(HapticTypes.None);
        var c = Assert.Single(_device.Commands);
        Assert.Equal((1f, 0f, 0f, 0.5f), (c.Intensity, c.Sharpness, c.RumbleIntensity, c.RumbleSharpness));
        Assert.Throws<ArgumentOutOfRangeException>(() => _haptics.Haptic((HapticTypes)42));
    }
}
