// The menu's way into party play and out of it: in single play a PARTY button opens the join screen, whose START
// builds the game scene again with the joined humans; in a party the same button reads SOLO and builds the single
// player's game again. The run's other settings (rivals, autoplay, data folder) carry over.
using System.Numerics;
using Engine;
using Engine.UI;
using ShutterRush.Scenes;
using Tinderbox.Variables;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Party;

public static class PartyMenu
{
    /// <summary>The stick value the pointer's human drags in a party (the on-screen joystick writes it).</summary>
    public const string PointerStickName = "partyPointerStick";

    /// <summary>Adds the button to the start panel and, in single play, the join screen on a canvas above everything.</summary>
    public static (Button Button, PartyJoinScreen? Join) Build(EngineLoop loop, GameInterface ui, GameConfig config)
    {
        bool inParty = config.Party is not null;
        var button = Button("Party Button", ui.startPanel.Transform, inParty ? "SOLO" : "PARTY", Purple,
            new Vector2(1f, 0f), new Vector2(300, 120), new Vector2(-190, 130), 56);
        if (inParty)
        {
            var solo = config with { Party = null };
            button.OnClick.AddListener(() => Restart(loop, solo));
            // In a party the pause panel's QUIT ends the party, not the game.
            ui.pause.quitInstead = () => Restart(loop, solo);
            var presses = new GameObject("Party Pad Presses").AddComponent<PartyPadPresses>();
            presses.assets = GameAssets.For(loop);
            presses.party = config.Party!;
            if (ui.pause.panel?.Transform.Find("Card/Quit") is { } quit)
                foreach (var label in quit.GameObject.GetComponentsInChildren<TMP_Text>(true)) label.Text = "END PARTY";
            return (button, null);
        }
        var canvas = Canvas("Party", 20);
        var join = PartyJoinScreen.Build(canvas, GameAssets.Asset<Vector2Variable>(PointerStickName));
        join.start = setup => Restart(loop, config with { Party = setup });
        button.OnClick.AddListener(join.Open);
        var pads = new GameObject("Party Pad Presses").AddComponent<PartyPadPresses>();
        pads.assets = GameAssets.For(loop);
        pads.join = join;
        return (button, join);
    }

    /// <summary>The game scene built again under <paramref name="config"/> (at the end of this frame).</summary>
    public static void Restart(EngineLoop loop, GameConfig config)
    {
        loop.SetService(config);
        loop.Scenes.LoadScene(GameScene.Name);
    }
}
