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

    [Theory]
    [InlineData(false, false, 1, 1, true)]  // down and up between two polls: the tap raylib lost
    [InlineData(false, false, 2, 2, true)]
    [InlineData(false, true, 1, 0, false)]  // raylib saw the press itself
    [InlineData(true, false, 0, 1, false)]  // raylib saw the release itself
    [InlineData(false, false, 1, 0, false)] // still down (raylib will see it next poll)
    [InlineData(true, true, 1, 1, false)]   // held across: nothing to add
    public void SampledEdges_ReportOnlyTapsRaylibMissed(bool wasDown, bool isDown, int presses, int releases, bool tap) =>
        Assert.Equal(tap, RaylibInputDevice.MissedTap(wasDown, isDown, presses, releases));
}
