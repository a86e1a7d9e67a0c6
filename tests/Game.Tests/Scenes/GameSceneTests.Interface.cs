using Engine;
using Engine.UI;
using ShutterRush.UI;

namespace Game.Tests.Scenes;

public sealed partial class GameSceneTests
{
    [Fact]
    public void Hud_InAPlayedLevel_IsWalkedAgainOnlyWhenWhatItShowsChanges()
    {
        var a = Boot();
        Play(a);
        Run(3.0); // past "3, 2, 1, GO!"

        var ui = UISystem.Of(Loop);
        var timer = Component.FindObjectOfType<UIPhotoTimer>()!;
        var hud = timer.ring!.Canvas!;
        var ring = timer.holder!.GetComponent<Canvas>()!;
        var count = Component.FindObjectOfType<ShutterRush.Collectibles.UICollectibleCountText>()!.GetComponent<TMP_Text>()!;
        var coins = count.Canvas!;
        var painted = new UIDrawList();
        ui.UpdateDrawList(painted);

        // The rivals run and the ring empties; nothing else the interface shows changes from one frame to the next.
        Loop.Step();
        Assert.True(ui.NeedsRedraw(ring));
        Assert.False(ui.NeedsRedraw(hud));
        Assert.False(ui.NeedsRedraw(coins));
        ui.UpdateDrawList(painted);

        a.coins.collectibleCount.Add(1);
        Loop.Step();
        Assert.True(ui.NeedsRedraw(coins));
        ui.UpdateDrawList(painted);
        Assert.Contains(painted.Commands.ToArray(), c => c.Source == count && c.TextSpan.SequenceEqual(count.Text));

        // The seconds go down inside the timer's own canvas: the rest of the HUD stays as it was.
        var shown = timer.seconds!.Text;
        for (int i = 0; i < 70 && timer.seconds.Text == shown; i++)
        {
            ui.UpdateDrawList(painted);
            Loop.Step();
            Assert.False(ui.NeedsRedraw(hud));
        }
        Assert.NotEqual(shown, timer.seconds.Text);
        Assert.True(ui.NeedsRedraw(ring));
        ui.UpdateDrawList(painted);
        Assert.Contains(painted.Commands.ToArray(), c => c.Source == timer.seconds && c.TextSpan.SequenceEqual(timer.seconds.Text));
    }
}
