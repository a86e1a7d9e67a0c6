/*
 * Tests the level bar, first as plain numbers and states from LevelBar.For, then as painted by
 * UILevelManager. Levels come in blocks of five: four numbered slots and a bonus level that has no
 * number but makes the bonus shine. The component test changes a shared IntVariable and reads the
 * texts and colours straight afterwards, so it also fixes when the component listens to that
 * variable.
 */
using Engine;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace Game.Tests.UI;

public sealed class LevelBarTests : LoopFixture
{
    private const LevelSlotState P = LevelSlotState.Past, C = LevelSlotState.Current, N = LevelSlotState.Next;

    /// <summary>
    /// The rows fit a first slot of (level - 1) / 5 * 5 + 1 in whole numbers: level 23 gives 22 / 5
    /// = 4, so the bar starts at 21 and 23 is the third slot. Level 5 is past all four slots and
    /// lights the bonus; level 6 opens the next block.
    /// </summary>
    public static TheoryData<int, int[], LevelSlotState[], bool> Bars => new()
    {
        { 1, new[] { 1, 2, 3, 4 }, new[] { C, N, N, N }, false },
        { 3, new[] { 1, 2, 3, 4 }, new[] { P, P, C, N }, false },
        { 4, new[] { 1, 2, 3, 4 }, new[] { P, P, P, C }, false },
        { 5, new[] { 1, 2, 3, 4 }, new[] { P, P, P, P }, true },
        { 6, new[] { 6, 7, 8, 9 }, new[] { C, N, N, N }, false },
        { 10, new[] { 6, 7, 8, 9 }, new[] { P, P, P, P }, true },
        { 23, new[] { 21, 22, 23, 24 }, new[] { P, P, C, N }, false },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void Bar_NumbersAndStates(int level, int[] numbers, LevelSlotState[] states, bool bonus)
    {
        var bar = LevelBar.For(level);
        Assert.Equal(numbers, Enumerable.Range(0, 4).Select(bar.Number));
        Assert.Equal(states, Enumerable.Range(0, 4).Select(bar.State));
        Assert.Equal(bonus, bar.BonusShining);
    }

    [Fact]
    public void UILevelManager_PaintsTheSlots_AndFollowsTheLevelWhileEnabled()
    {
        var level = DataAsset.Create<IntVariable>("level");
        level.v = 5;
        var go = new GameObject("bar");
        // Kept inactive until its fields are filled, so that the component finds the variable,
        // images and texts when it is enabled.
        go.SetActive(false);
        var ui = go.AddComponent<UILevelManager>();
        ui.currentLvl = level;
        ui.bonusShining = new GameObject("shine");
        ui.levelImages = Enumerable.Range(0, 4).Select(i => new GameObject("slot" + i).AddComponent<Image>()).ToArray();
        ui.levelTexts = Enumerable.Range(0, 4).Select(i => new GameObject("text" + i).AddComponent<TextMeshProUGUI>()).ToArray();
        go.SetActive(true);
        Frames(1);
        Assert.True(ui.bonusShining.ActiveSelf);
        Assert.Equal(new[] { "1", "2", "3", "4" }, ui.levelTexts.Select(t => t!.Text));
        Assert.All(ui.levelImages, i => Assert.Equal(ui.pastLvlColor, i!.Color));

        // No frame is stepped before the checks: the bar repaints within the assignment itself.
        level.v = 6;
        Assert.False(ui.bonusShining.ActiveSelf);
        Assert.Equal(new[] { "6", "7", "8", "9" }, ui.levelTexts.Select(t => t!.Text));
        Assert.Equal(new[] { ui.currentLvlColor, ui.nextLvlColor, ui.nextLvlColor, ui.nextLvlColor }, ui.levelImages.Select(i => i!.Color));

        ui.Enabled = false;
        level.v = 8;
        Assert.Equal("6", ui.levelTexts[0]!.Text);
        Assert.Equal(ui.nextLvlColor, ui.levelImages[2]!.Color); // not listening while disabled
        // Level 10 is a bonus level, so a component still listening would light the shine here.
        level.v = 10;
        Assert.False(ui.bonusShining.ActiveSelf);
        level.v = 8;
        ui.Enabled = true; // catches up when enabled again
        Assert.Equal(ui.currentLvlColor, ui.levelImages[2]!.Color);
    }
}
