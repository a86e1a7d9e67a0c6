// The level's cast under the spawner: child 0 the player's character, children 1 to N the rivals, each a character
// made by code in its participant colour (rivals in a new random look each level), with a name label over its head
// and a respawn guard, hidden until the spawner places it. The participant records get one authored entry per
// character. A party puts its humans first (children 0 to H-1), each with a stick value of its own, a larger
// nameplate in its colour and its own steering.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using ShutterRush.Characters;
using ShutterRush.Flow;
using ShutterRush.Party;
using ShutterRush.Photo;
using Tinderbox.Variables;

namespace ShutterRush.Scenes;

public static class Cast
{
    public const string PlayerName = "You";
    public const string PlayerTag = "Player";

    /// <summary>Tag of the rivals: what conveyors, crates and plates look for besides the player.</summary>
    public const string RivalTag = "Rival";

    /// <summary>Upward impulse a bouncer gives a character (mass 1): about two and a half units high.</summary>
    public const float BounceForce = 7f;

    /// <summary>Nameplate sizes of a party's humans: larger than a rival's 24 (14 to 30).</summary>
    public const float HumanPlateSize = 40f;

    // Timers a character has waiting at once in a crowd: punch cooldown and slow-down, its agent's wait, and a stun,
    // eyes and mouth timer per hit taken (hits close together each wait on their own). With forty rivals piled up
    // at a photo spot, about 12.5 a character at the most (measured).
    internal const int DelayedCallsPerCharacter = 16;

    // Tweens alive at once: the interface's and the photo's (pops, rows, picture, rig, flash) plus, per character,
    // the responses a photo or step start schedules, a respawn's punch and a rig weight.
    internal const int TweensBase = 96, TweensPerCharacter = 4, Sequences = 32;

    /// <param name="party">The humans of a party game (children 0 to H-1); null: single play, the player at child 0.</param>
    public static PlayerSpawner Build(GameAssets a, int rivals, Transform camPivot, PartySetup? party = null)
    {
        var spawnerGo = new GameObject("Players");
        spawnerGo.SetActive(false); // woken by the scene once everything is authored
        a.playerInfosList.Clear();
        var wiring = Wiring(a);
        int humans = party?.Count ?? 1;
        EngineLoop.Current?.ReserveDelayedCalls((humans + rivals) * DelayedCallsPerCharacter);
        if (EngineLoop.Current is not null) DOTween.SetTweensCapacity(TweensBase + (humans + rivals) * TweensPerCharacter, Sequences);
        for (int i = 0; i < humans + rivals; i++)
        {
            var colour = party is null ? CharacterPalette.ForParticipant(i) : PartySetup.ParticipantColour(i, humans);
            var human = party is not null && i < humans ? party.Humans[i] : null;
            string objectName = human is not null ? "Human " + (i + 1) : i == 0 ? "Player" : "Rival " + i;
            var c = CharacterTemplate.Create(colour, Vector3.Zero, objectName, spawnerGo.Transform);
            c.SetActive(false);
            a.playerInfosList.Add(new PlayerInfos(i, human?.Name ?? (i == 0 ? PlayerName : "Rival " + i), colour));

            var labelGo = new GameObject("Name");
            labelGo.Transform.SetParent(c.Transform, false);
            labelGo.Transform.LocalPosition = new Vector3(0f, CharacterTemplate.Height + 0.45f, 0f);
            var label = labelGo.AddComponent<WorldText>();
            label.FontSize = 24f;
            label.MinFontSize = 14f;
            label.MaxFontSize = 30f;
            var ownWiring = wiring;
            if (human is not null)
            {
                c.Tag = PlayerTag;
                label.Text = human.Name;
                label.Color = CharacterPalette.Shade(colour, 0.25f);
                label.FontSize = HumanPlateSize;
                label.MinFontSize = 20f;
                label.MaxFontSize = 44f;
                ownWiring = wiring.With(GameAssets.Asset<Tinderbox.Variables.Vector2Variable>("partyStick" + (i + 1)));
                var steering = c.AddComponent<HumanSteering>();
                steering.human = human;
                steering.assets = a;
                steering.output = ownWiring.movementInput!;
                steering.nameplate = label;
            }
            else if (i == 0)
            {
                c.Tag = PlayerTag; // what coins look for
                label.Text = "YOU";
                label.Color = Color.FromHex("#FFE066");
            }
            else
            {
                c.Tag = RivalTag;
                var random = labelGo.AddComponent<TMPRandomName>();
                random._usernameList = a.usernameList;
                random.root = c.Transform;
                random.FinalInfosList = a.playerInfosList;
            }

            if (i == 0 && EngineLoop.Current is { } loop && CharacterTemplate.Rig(c) is { looks: { } playerLooks })
            {
                var worn = playerLooks.GameObject.AddComponent<WornLook>();
                worn.looks = playerLooks;
                worn.wardrobe = Wardrobe.For(loop, a.coins.collectibleCount!);
            }
            else if (i >= humans && CharacterTemplate.Rig(c) is { looks: { } looks } rig)
            {
                // A new random look every level, drawn when the spawner shows the rival.
                looks.isRandomized = true;
                var dresser = looks.GameObject.AddComponent<RivalDresser>();
                dresser.looks = looks;
                dresser.skinFamilies = rig.catalog!.Slot(ShutterRush.Content.WardrobeSlot.Skin).Count;
            }

            var respawn = c.AddComponent<Respawnable>();
            respawn._rpManager = a.rpm;
            respawn.respawnYPositionTrigger = -4f;

            CharacterGameplay.Equip(c, ownWiring, isAI: i >= humans);
            MeetsProps(c);
            if (i < humans)
            {
                var feedback = c.AddComponent<PlayerActionFeedback>();
                feedback.vibrationManager = a.vibrationManager;
                feedback.eyes = c.GetComponent<EyesController>();
                feedback.mouth = c.GetComponent<MouthController>();
                feedback.model = c.Transform.Find(CharacterTemplate.ModelName);
            }
        }
        // The participants in index order: the photo judges them, the scores and records follow the same order.
        a.playerTransforms.Clear();
        for (int i = 0; i < spawnerGo.Transform.ChildCount; i++) a.playerTransforms.Add(spawnerGo.Transform.GetChild(i));
        var spawner = spawnerGo.AddComponent<PlayerSpawner>();
        spawner.rpm = a.rpm;
        spawner.usernameList = a.usernameList;
        spawner.playerSpawnedEvent = a.playerSpawnedEvent;
        spawner.camPivot = camPivot;
        spawner.humanCount = humans;
        return spawner;
    }

    /// <summary>A character rides the moving platforms it stands on and is thrown up by the bouncers it touches.</summary>
    public static void MeetsProps(GameObject c)
    {
        Content.LevelBuilder.NameLayers();
        c.AddComponent<Tinderbox.Utils.Components.MovableByPlatform>().whatIsMovingMe = 1 << Content.LevelBuilder.PlatformLayer;
        var bouncer = c.AddComponent<Tinderbox.Utils.Components.RBBouncerComponent>();
        bouncer.layersToBounceOn = 1 << Content.LevelBuilder.BouncerLayer;
        bouncer.bounceForce = BounceForce;
    }

    /// <summary>What every character's gameplay listens to, reads and writes.</summary>
    public static CharacterWiring Wiring(GameAssets a) => new()
    {
        sequenceStart = a.sequenceStart,
        takePhotoEvent = a.takePhotoEvent,
        currentStep = a.currentStep,
        camPositions = a.camPositions,
        moveSpeedBase = a.moveSpeedBase,
        movementInput = a.movementInput,
        vibrationManager = a.vibrationManager,
        whatisCamera = 1 << Photo.PhotoRig.FIELD_LAYER,
    };
}
