using Engine.Desktop;

namespace Engine.Desktop.Tests;

public sealed class RaylibInputDeviceTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]  // a finger, no mouse
    [InlineData(1, 1, false)] // the left (or right) button as touch 0
    [InlineData(2, 2, false)] // right and middle held together: still the mouse, not two fingers
    [InlineData(3, 1, true)]
    public void MouseButtons_CountedAsTouchPoints_AreNotFingers(int points, int buttons, bool fingers) =>
        Assert.Equal(fingers, RaylibInputDevice.HasRealTouches(points, buttons));
}
