using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Haptics;
using Engine.UI;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Photo;
using Tinderbox.Managers;

namespace Game.Tests.Scenes;

// Every player action answers with a sound, a motion and a haptic, all in the frame the action happens.
public sealed partial class GameSceneTests
{
    private RecordingHapticsDevice Haptics()
    {
        var device = new RecordingHapticsDevice();
        HapticsSystem.Of(Loop).Device = device;
        return device;
    }

    private static AudioSource Source(string name) => AudioManager.instance.sounds.Single(s => s.name == name).source!;

    // Steps single frames until the condition holds, then checks the same frame's sound and haptic.
    private void FrameUntil(Func<bool> happened, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !happened(); i++) Frames(1);
        Assert.True(happened(), $"not within {maxFrames} frames");
    }

    [Fact]
    public void Moving_Falling_AndComingBack_EachGiveSoundMotionAndHapticsInTheirFrame()
    {
        var a = Boot();
        var player = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform.GetChild(0);
        var feedback = player.GameObject.GetComponent<PlayerActionFeedback>()!;
        Assert.Null(Component.FindObjectsOfType<PlayerActionFeedback>().FirstOrDefault(f => f != feedback)); // rivals have none
        Play(a);
        Run(4.5); // past the countdown
        var device = Haptics();

        a.movementInput.v = new Vector2(0f, 1f);
        FrameUntil(() => feedback.Steps > 0, 60);
        Assert.True(Source(GameSounds.Step).IsPlaying);
        Assert.Equal(1, device.Count(HapticCommandKind.Transient));
        Run(1.0);
        Assert.True(feedback.Steps >= 3, $"{feedback.Steps} steps in a second of running");
        Assert.Equal(1, device.Count(HapticCommandKind.Transient)); // one tap per run, not per step
        a.movementInput.v = Vector2.Zero;
        Run(0.5);

        // Off the edge of the world: it falls, then comes back.
        player.Position = new Vector3(300f, 1f, 0f);
        FrameUntil(() => feedback.Falls > 0, 120);
        Assert.True(Source(GameSounds.Fall).IsPlaying);
        Assert.Equal(1, device.CountPattern(HapticTypes.HeavyImpact));
        var model = player.Find(CharacterTemplate.ModelName)!;
        FrameUntil(() => feedback.Respawns > 0, 240);
        Assert.True(Source(GameSounds.Respawn).IsPlaying);
        Assert.Equal(1, device.CountPattern(HapticTypes.SoftImpact));
        Frames(3);
        Assert.NotEqual(Vector3.One, model.LocalScale); // the bounce
        Run(1.0);
        Assert.Equal(1f, model.LocalScale.X, 3);
        Assert.Equal(1, feedback.Falls);
    }

    [Fact]
    public void PunchAndScore_GiveTheirSoundAndHaptics()
    {
        var a = Boot();
        var cast = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform;
        var player = cast.GetChild(0);
        Play(a);
        Run(4.5);
        var device = Haptics();

        // A rival right in front of the player: the punch comes by itself.
        var rival = cast.GetChild(1);
        for (int i = 0; i < 120 && device.CountPattern(HapticTypes.LightImpact) == 0; i++)
        {
            rival.Position = player.Position + player.Forward * 0.9f;
            Frames(1);
        }
        Assert.Equal(1, device.CountPattern(HapticTypes.LightImpact));
        Assert.True(Source(GameSounds.Punch).IsPlaying);

        rival.Position += new Vector3(40f, 0f, 0f);

        // The photo's points pop with a ding, and with a success buzz when a person scored, in one frame. Here
        // everybody counts as a person (as in a party of four), so whoever scores, it buzzes.
        var scores = Component.FindObjectOfType<UIScoreManager>()!;
        scores.humanCount = cast.ChildCount;
        int before = 0;
        for (int i = 0; i < 60 * 30 && scores.PopsShown == 0; i++)
        {
            before = device.CountPattern(HapticTypes.Success);
            Frames(1);
        }
        Assert.Equal(1, scores.PopsShown);
        Assert.True(Source(GameSounds.Score).IsPlaying);
        Assert.Contains(scores.sortedScores, s => s.points > 0);
        Assert.Equal(1, device.CountPattern(HapticTypes.Success) - before);
    }

    [Fact]
    public void CollectingACoin_ChimesAndKnocksAsItsFlightSetsOff()
    {
        var a = Boot();
        var player = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform.GetChild(0);
        Play(a);
        Run(4.5);
        var device = Haptics();
        var flights = Component.FindObjectsOfType<ShutterRush.Collectibles.CollectibleIMGPoolingController>().Single(f => f.collectSound == GameSounds.Coin);
        var coin = Component.FindObjectsOfType<ShutterRush.Collectibles.CollectibleComponent>().First(c => c.otherTag == ShutterRush.Scenes.Cast.PlayerTag);
        for (int i = 0; i < 60 && flights.FlyingCount == 0; i++)
        {
            player.Position = coin.Transform.Position;
            Frames(1);
        }
        Assert.True(flights.FlyingCount > 0);
        Assert.True(Source(GameSounds.Coin).IsPlaying);
        Assert.Equal(flights.FlyingCount, device.CountPattern(HapticTypes.RigidImpact));
    }

    [Fact]
    public void Buying_RingsBouncesAndBuzzes_ARefusalShakesAndBuzzes()
    {
        var a = Boot();
        var device = Haptics();
        var wardrobe = Component.FindObjectOfType<ShutterRush.UI.UIWardrobe>()!;
        a.coins.collectibleCount!.v = 100000;
        wardrobe.Open();
        // The first locked item of the first row that has one.
        int row = 0;
        for (int tries = 0; wardrobe.wardrobe!.Owns(wardrobe.Previewed((ShutterRush.Content.WardrobeSlot)row)); tries++)
        {
            if (tries > 0 && tries % 20 == 0) row++;
            wardrobe.Step(row, left: false);
        }
        wardrobe.Buy();
        Assert.True(Source(GameSounds.Buy).IsPlaying);
        Assert.Equal(1, device.CountPattern(HapticTypes.Success));
        Frames(2);
        Assert.NotEqual(Vector3.One, wardrobe.buyButton!.Transform.LocalScale);

        a.coins.collectibleCount!.v = 0;
        do wardrobe.Step(row, left: false);
        while (wardrobe.wardrobe!.Owns(wardrobe.Previewed((ShutterRush.Content.WardrobeSlot)row)));
        var at = wardrobe.buyButton!.Transform.LocalPosition;
        wardrobe.Buy();
        Assert.Equal(1, device.CountPattern(HapticTypes.Failure));
        Frames(2);
        Assert.NotEqual(at, wardrobe.buyButton!.Transform.LocalPosition);
    }
}
