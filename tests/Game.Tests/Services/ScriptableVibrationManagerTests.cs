/*
 * Checks that the vibration manager follows a bool switch and turns its calls into haptic
 * commands, using a device that records them. The constructor wires switch, manager and device for
 * every test and empties the record, so the tests see only what they cause. Haptics.Active is
 * shared state that the manager sets from its switch.
 */
using Engine;
using Engine.Haptics;
using ShutterRush.Services;
using Tinderbox.Variables;

namespace Game.Tests.Services;

public sealed class ScriptableVibrationManagerTests : LoopFixture
{
    private readonly RecordingHapticsDevice _device = new();
    private readonly BoolVariable _switch;
    private readonly ScriptableVibrationManager _manager;

    /// <summary>
    /// The assets are created disabled so that their fields can be set before RunEnable. The switch
    /// is enabled first, because the manager takes over its value when it is enabled itself.
    /// </summary>
    public ScriptableVibrationManagerTests()
    {
        Loop.UseHaptics(_device);
        _switch = DataAsset.CreateDisabled<BoolVariable>("isHaptic");
        _switch.initialValue = true;
        _switch.RunEnable();
        _manager = DataAsset.CreateDisabled<ScriptableVibrationManager>("Vibration");
        _manager.isHaptic = _switch;
        _manager.RunEnable();
        _device.Clear();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void FlippingTheSwitch_VibratesOnce_AndPlaysSelectionOnlyWhenOn(bool value, int selections)
    {
        // The switch starts on, so the true case assigns the value it already has; the test relies
        // on an assignment being announced even without a change.
        _switch.v = value;
        Assert.Equal(1, _device.Count(HapticCommandKind.Vibrate));
        Assert.Equal(selections, _device.CountPattern(HapticTypes.Selection));
        // The total rules out further commands: one when switching off, two when switching on.
        Assert.Equal(1 + selections, _device.Commands.Count);
        Assert.Equal(value, Haptics.Active);
    }

    [Fact]
    public void WhileOff_SuccessAndFailureAreSilent_AndComeBackWhenOn()
    {
        _switch.v = false;
        _device.Clear();
        _manager.HapticSuccess();
        _manager.HapticFailure();
        _manager.TransientHaptic(1f, 1f, true, null, -1);
        Assert.Empty(_device.Commands);

        _switch.v = true;
        // Switching on gives feedback of its own, which is dropped here so that only success and
        // failure remain.
        _device.Clear();
        _manager.HapticSuccess();
        _manager.HapticFailure();
        Assert.Equal(new[] { HapticTypes.Success, HapticTypes.Failure }, _device.Commands.Select(c => c.Type));
        Assert.All(_device.Commands, c => Assert.Equal((false, -1), (c.Rumble, c.ControllerId)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoredSwitch_IsFollowedFromTheStart_WithoutAnyFeedback(bool stored)
    {
        var saved = DataAsset.CreateDisabled<BoolVariable>("savedHaptic");
        saved.initialValue = stored;
        saved.RunEnable();
        _device.Clear();
        // This second manager has its own switch, so the one from the constructor does not react
        // to it.
        var m = DataAsset.CreateDisabled<ScriptableVibrationManager>("Vibration 2");
        m.isHaptic = saved;
        m.RunEnable();
        Assert.Equal(stored, Haptics.Active);
        Assert.Empty(_device.Commands);
    }

    [Fact]
    public void DisabledAsset_NoLongerFollowsTheSwitch()
    {
        _manager.RunDisable();
        _switch.v = false;
        Assert.Empty(_device.Commands);
        // Disabling leaves Haptics.Active as it was, and the later change of the switch no longer
        // reaches it.
        Assert.True(Haptics.Active);
    }

    [Theory]
    [InlineData(HapticsPlatform.IOS, 0.9f)]
    [InlineData(HapticsPlatform.Android, 0.3f)]
    public void PerPlatformTransient_TakesTheDevicesSettings(HapticsPlatform platform, float intensity)
    {
        _device.Platform = platform;
        // The call carries one set of values per platform: 0.9 and 0.5 for iOS, 0.3 and 0.2 for
        // Android. The rumble values 0.7 and 0.6 and controller 2 are the same for both.
        _manager.TransientHaptic(true, 0.9f, 0.5f, true, 0.3f, 0.2f, false, true, 0.7f, 0.6f, 2, null, false);
        var c = Assert.Single(_device.Commands);
        Assert.Equal(HapticCommandKind.Transient, c.Kind);
        Assert.Equal(intensity, c.Intensity);
        Assert.Equal((true, 0.7f, 0.6f, 2), (c.Rumble, c.RumbleIntensity, c.RumbleSharpness, c.ControllerId));
    }
}
