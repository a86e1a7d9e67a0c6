// The game scene of an online client: the same stage, interface, photo rig and results as the host's game, but the
// cast is puppets the host's snapshots move (see OnlineClient) and nothing here runs a step, judges a photo or
// builds a level by itself. The session must have been welcomed by the host before the scene loads.
using System.Numerics;
using Engine;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Flow;
using ShutterRush.Photo;
using ShutterRush.Scenes;
using ShutterRush.UI;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace ShutterRush.Online;

public static class ClientScene
{
    public const string Name = "Online Game";

    /// <summary>What the client scene plays: the welcomed session, and what to do when it ends.</summary>
    public sealed class Link
    {
        public required ClientSession Session { get; init; }
        public Action<string>? Ended { get; init; }

        /// <summary>True while the scene's client component polls the session; until then (loading) the program does.</summary>
        public bool Driven { get; set; }
    }

    public static int Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current ?? throw new InvalidOperationException("The online scene needs a running loop.");
        var link = OnlinePlay.Of(loop)?.Client ?? throw new InvalidOperationException("The online scene needs a joined session.");
        var session = link.Session;
        var a = GameAssets.For(loop);
        var config = GameConfig.For(loop);
        a.gameState.v = a.menuState;
        Time.TimeScale = 1f;

        var rig = GameScene.Stage();

        int cast = session.Welcome.CastCount, own = session.Welcome.Participant;
        var puppets = Puppets(a, cast, own);
        rig.target = puppets[own].Transform;

        var photo = GameScene.PhotoSetup(a, cast);
        photo.Rig.Manager.judgesParticipants = false;
        var ui = GameInterface.Build(a);
        if (ui.startPanel.Transform.Find("Tap To Play/Label")?.GameObject.GetComponent<Engine.UI.TMP_Text>() is { } waiting)
        {
            waiting.Text = "THE HOST STARTS";
            waiting.FontSize = 80;
        }

        var flowGo = GameScene.Inactive("Level Flow");
        var flow = flowGo.AddComponent<LevelFlow>();
        flow.assets = a;
        flow.ui = ui;
        flow.results = photo;
        flow.printResults = config.PrintResults;
        flow.humans = Math.Max(1, (int)session.Welcome.Humans);
        photo.Ui.ScoreList.humans = flow.humans;
        photo.Ui.Ranking.humans = flow.humans;
        Listen.To(flowGo, a.levelInstantiatedEvent, flow.OnLevelBuilt);
        Listen.To(flowGo, a.LevelCompletedEvent, flow.OnLevelCompleted);

        var levelShown = GameAssets.Asset<IntVariable>("onlineLevel");
        flow.levelNumber = levelShown;
        var title = ui.levelTitle.GameObject.AddComponent<IntTMPTextListener>();
        title.variable = levelShown;
        title.prefix = "LEVEL ";
        var name = ui.levelName.GameObject.AddComponent<StringTMPTextListener>();
        name.variable = a.currentLevelName;

        var client = flowGo.AddComponent<OnlineClient>();
        client.session = session;
        client.assets = a;
        client.flow = flow;
        client.puppets = puppets;
        client.levelShown = levelShown;
        client.ended = link.Ended;
        client.link = link;
        foreach (var t in GameScene.LevelTemplates(loop, a)) client.templates.TryAdd(t.Name ?? "", t);

        if (config.Autoplay)
        {
            var bot = flowGo.AddComponent<AutoplayBot>();
            bot.assets = a;
            bot.player = puppets[own].Transform;
        }
        else
        {
            GameScene.Joystick(flowGo, a.movementInput);
            flowGo.AddComponent<KeyboardStickController>().direction = a.movementInput;
        }

        flow.chestPayout = GameScene.ChestPayout(a, photo.Ui);
        photo.Rig.Root.SetActive(true);
        photo.Ui.Root.SetActive(true);
        ui.Activate();
        flowGo.SetActive(true);
        GameScene.CoinFlights(a, ui, rig.Camera!);
        GameScene.FrameRatePanel(a);
    }

    /// <summary>The cast as puppets in the participant colours, index order as on the host; the client's own one says YOU.</summary>
    private static List<NetPuppet> Puppets(GameAssets a, int cast, int own)
    {
        var root = new GameObject("Players");
        a.playerInfosList.Clear();
        a.playerTransforms.Clear();
        a.scoreList.Clear();
        a.distanceList.Clear();
        var list = new List<NetPuppet>(cast);
        for (int i = 0; i < cast; i++)
        {
            var colour = CharacterPalette.ForParticipant(i);
            var c = CharacterTemplate.Create(colour, Vector3.Zero, "Participant " + i, root.Transform);
            c.SetActive(false);
            if (i == own) c.Tag = Cast.PlayerTag;
            a.playerInfosList.Add(new PlayerInfos(i, "#" + i, colour));
            var labelGo = new GameObject("Name");
            labelGo.Transform.SetParent(c.Transform, false);
            labelGo.Transform.LocalPosition = new Vector3(0f, CharacterTemplate.Height + 0.45f, 0f);
            var label = labelGo.AddComponent<Engine.Rendering.WorldText>();
            label.FontSize = i == own ? 30f : 24f;
            label.MinFontSize = 14f;
            label.MaxFontSize = 30f;
            label.Text = i == own ? "YOU" : "";
            if (i == own) label.Color = Color.FromHex("#FFE066");
            list.Add(c.AddComponent<NetPuppet>());
            a.playerTransforms.Add(c.Transform);
            a.scoreList.Add(0);
            a.distanceList.Add(0f);
        }
        return list;
    }
}
