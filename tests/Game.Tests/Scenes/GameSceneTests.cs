/*
 * Boots the whole game with its built-in levels and plays it through the inputs a person has:
 * submit, cancel, a button click and movement. Boot brings the game to the menu and returns its
 * shared GameAssets, which the tests read for state and write for input. Play then takes it from
 * the menu into a running level, so it needs Boot first. RunUntil drives the long waits, such as
 * the one for the ranking. Time passes only when a test runs frames, so what a test checks depends
 * on how long it has run before.
 */
using Engine;
using Engine.UI;
using ShutterRush.Content;
using ShutterRush.Flow;
using ShutterRush.UI;
using ShutterRush.Scenes;
using Tinderbox.Utils;

namespace Game.Tests.Scenes;

public sealed partial class GameSceneTests : LoopFixture
{
    /// <summary>
    /// The catalog and the config are set as services before the scenes are registered and loaded,
    /// so they are there when the scenes build. The second of running lets the game reach its menu
    /// before a caller looks up components. A null quality leaves the choice on Auto.
    /// </summary>
    private GameAssets Boot(int rivals = 3, ShutterRush.QualityChoice? quality = null)
    {
        Loop.SetService(LevelCatalog.Load(LevelCatalog.BuiltInFolder));
        Loop.SetService(new GameConfig { Rivals = rivals, Quality = quality });
        BootScene.Register(Loop);
        GameScene.Register(Loop);
        SceneManager.LoadScene(0);
        Run(1.0);
        return GameAssets.For(Loop);
    }

    private LevelFlow Flow => Component.FindObjectOfType<LevelFlow>()!;

    /// <summary>Presses play and waits for the level to start (it starts once the cast is in place).</summary>
    private void Play(GameAssets a)
    {
        EventSystem.Current.Submit();
        RunUntil(() => a.gameState.v == a.playingState, 3);
    }

    /// <summary>
    /// Checks before the first run, so a condition that already holds costs no time. It then looks
    /// every quarter second: a limit of 3 seconds gives at most 12 runs, and on return the
    /// condition may have held for up to a quarter second.
    /// </summary>
    private void RunUntil(Func<bool> done, double maxSeconds)
    {
        for (double t = 0; t < maxSeconds && !done(); t += 0.25) Run(0.25);
        Assert.True(done(), $"not reached within {maxSeconds} s");
    }

    [Fact]
    public void Menu_ShowsTheStoredLevel_WithTheCastAtTheStart()
    {
        var a = Boot();

        Assert.Same(a.menuState, a.gameState.v);
        Assert.Equal("Open Plaza", a.currentLevelName.v);
        var spawner = Component.FindObjectOfType<PlayerSpawner>()!;
        Run(3.0);
        Assert.Equal(4, spawner.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(spawner.Transform.GetChild(i).GameObject.ActiveSelf, $"character {i} hidden"));
        // Everybody stands on a spawn point of this level.
        var points = a.rpm.spawnPoints;
        // Height is set to zero on both sides, so only the distance along the ground counts, with
        // 0.6 units of leeway.
        Assert.All(Enumerable.Range(0, 4), i =>
            Assert.Contains(points, p => System.Numerics.Vector3.Distance(p with { Y = 0 }, spawner.Transform.GetChild(i).Position with { Y = 0 }) < 0.6f));
        Assert.Equal(4, a.camPositions.Count);
        // The gallery names its photos by the stored level number.
        Assert.Same(a.playerLevelCurrent, Component.FindObjectOfType<ShutterRush.Photo.PhotoCamManager>()!.levelNumber);
    }

    [Fact]
    public void Play_RunsEveryStep_ThenNextStoresAndBuildsTheNextLevel()
    {
        var a = Boot();
        var spawner = Component.FindObjectOfType<PlayerSpawner>()!;
        // Enter (the play button is the screen's default button) while the rivals still appear: play waits until
        // everybody is in place, then starts by itself.
        EventSystem.Current.Submit();
        // Only 1.2 seconds after loading, the cast is not complete yet, so the press must be
        // remembered and not acted on at once.
        Run(0.2);
        Assert.Same(a.menuState, a.gameState.v);
        RunUntil(() => a.gameState.v == a.playingState, 3);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(spawner.Transform.GetChild(i).GameObject.ActiveSelf, $"character {i} hidden at play"));
        Assert.Equal(4, a.stepTotal.v);
        Assert.Equal(4, a.scoreList.Count);

        // Four steps with up to 30 seconds each give the limit of 120 seconds.
        RunUntil(() => a.gameState.v == a.levelCompletedState, 4 * 30);
        Assert.Equal(0, a.currentStep.v);
        Assert.Single(Flow.Results);
        Assert.Equal((1, "Open Plaza"), (Flow.Results[0].Level, Flow.Results[0].Template));

        Run(0.5); // the end panel fades in
        EventSystem.Current.Submit(); // Next
        Run(0.5);
        Assert.Equal(2, a.playerLevelCurrent.v);
        // Reads the stored value itself, not the variable checked above. The default of 1 is
        // returned when nothing was stored, so a missing save fails here.
        Assert.Equal(2, EncryptedPlayerPrefs.GetInt(GameAssets.LevelKey, 1));
        Assert.Equal("Hedge Garden", a.currentLevelName.v);
        Assert.Same(a.menuState, a.gameState.v);
        // The old level's layout must be gone once the next one is built; two layouts would fail
        // Single.
        Assert.Single(Component.FindObjectsOfType<LevelLayout>());
    }

    [Fact]
    public void PartyJoinScreen_NeverOpened_StaysClosed_SoASingleGameIgnoresItsKeys()
    {
        Boot();
        // Inactive objects are searched too, since a closed screen may be inactive and would
        // otherwise not be found.
        var join = Component.FindObjectOfType<ShutterRush.Party.PartyJoinScreen>(includeInactive: true)!;
        Run(1.0);
        Assert.False(join.IsOpen);
    }

    private ShutterRush.UI.UIQualityChoice OpenSettings()
    {
        // Finds the button by its object's name and calls its click handler directly, so no
        // pointer position is involved. Renaming the object, or giving a second such button the
        // same name, makes Single throw.
        Component.FindObjectsOfType<BetterButton>().Single(b => b.GameObject.Name == "Settings").OnPointerClick(new PointerEventData());
        Run(0.5);
        return Component.FindObjectOfType<ShutterRush.UI.UIQualityChoice>()!;
    }

    [Fact]
    public void Quality_OnAuto_FollowsTheFrameRateCounter_AndTheSettingsButtonFixesAndStoresALevel()
    {
        Boot();
        var manager = Component.FindObjectOfType<ShutterRush.QualityManager>()!;
        var counter = Component.FindObjectOfType<ShutterRush.UI.FPSCounter>()!;
        Assert.Same(counter.averageFPS, manager.averageFPS);
        Assert.True(manager.IsActiveAndEnabled); // Auto unless the player chose otherwise
        // Levels run from 0 for LOW through 1 for MEDIUM to 2 for HIGH, so Auto starts at the top
        // here.
        Assert.Equal(2, Engine.Rendering.QualitySettings.GetQualityLevel());

        // 20 frames a second: 30 frames fill the counter, then 15 measurements 5 frames apart step down once.
        Clock.Step = 1.0 / 20.0;
        Frames(30 + 75);
        Assert.Equal(1, Engine.Rendering.QualitySettings.GetQualityLevel());
        Clock.Step = 1.0 / 60.0;
        // The same 105 frames are needed on the way up: 30 to replace the slow frames in the
        // counter, then 75 for the 15 measurements.
        Frames(30 + 75);
        Assert.Equal(2, Engine.Rendering.QualitySettings.GetQualityLevel());

        // The cog opens the settings panel; its quality button steps through the choices.
        var choice = OpenSettings();
        var caption = choice.caption!;
        var button = choice.GetComponent<Button>()!;
        Assert.Equal("AUTO", caption.Text);
        // The button goes round AUTO, LOW, MEDIUM, HIGH and back to AUTO. A fixed choice also
        // disables the manager, which would otherwise keep adjusting the level.
        button.OnClick.Invoke();
        Assert.Equal(("LOW", 0, false), (caption.Text, Engine.Rendering.QualitySettings.GetQualityLevel(), manager.Enabled));
        Assert.Equal((int)ShutterRush.QualityChoice.Low, EncryptedPlayerPrefs.GetInt(GameAssets.QualityChoiceName, 0));
        Clock.Step = 1.0 / 120.0;
        // 30 + 225 = 255 frames leave time for three steps up, more than the two from LOW to HIGH,
        // so a manager still at work would show.
        Frames(30 + 75 * 3); // a fast machine does not lift a fixed level
        Assert.Equal(0, Engine.Rendering.QualitySettings.GetQualityLevel());
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(("HIGH", 2), (caption.Text, Engine.Rendering.QualitySettings.GetQualityLevel()));
        button.OnClick.Invoke();
        Assert.Equal(("AUTO", true), (caption.Text, manager.Enabled));
    }

    [Fact]
    public void Quality_FromTheCommandLine_HoldsForTheRun_WithoutChangingTheStoredChoice()
    {
        Boot(rivals: 1, ShutterRush.QualityChoice.Medium);
        Assert.Equal(1, Engine.Rendering.QualitySettings.GetQualityLevel());
        Assert.False(Component.FindObjectOfType<ShutterRush.QualityManager>()!.Enabled);
        Assert.Equal("MEDIUM", OpenSettings().caption!.Text);
        // The panel shows MEDIUM while the stored choice is still Auto, so the command line's
        // value must be kept apart from the saved one.
        Assert.Equal((int)ShutterRush.QualityChoice.Auto, GameAssets.For(Loop).qualityChoice.v);
    }

    [Fact]
    public void Music_FollowsTheGame_MenuLevelRanking_AndComesBackAfterTheSoundSwitch()
    {
        var a = Boot();
        var audio = Tinderbox.Managers.AudioManager.instance;
        // The manager exposes the current music as an audio source, so its name is found by
        // matching that source by reference. The result is null when no track matches.
        string? Current() => audio.musics.FirstOrDefault(m => ReferenceEquals(m.source, audio.CurrentMusic))?.name;
        bool Playing(string name) => audio.musics.Single(m => m.name == name).source!.IsPlaying;
        Assert.Equal(GameMusic.Menu, Current());

        Run(2.5); // everybody in place
        EventSystem.Current.Submit();
        Run(0.5);
        // Cross-fading: both tracks sound for a moment.
        Assert.Equal(GameMusic.Level, Current());
        // Half a second after the press the fade must still be under way, and a second later it
        // must be over. Changing the fade's length can break either check.
        Assert.True(Playing(GameMusic.Menu) && Playing(GameMusic.Level));
        Run(1.0);
        Assert.False(Playing(GameMusic.Menu));

        a.isAudio.v = false;
        a.isAudio.v = true; // the manager restarts its first track; the level's comes back
        Run(2.0);
        Assert.Equal(GameMusic.Level, Current());
        Assert.False(Playing(GameMusic.Menu));

        RunUntil(() => a.gameState.v == a.levelCompletedState, 4 * 30);
        Assert.True(audio.sounds.Single(s => s.name == GameSounds.RankingSting).source!.IsPlaying);
        Assert.Equal(GameMusic.Menu, Current());
        Run(3.0);
        Assert.False(Playing(GameMusic.Level));
    }

    [Fact]
    public void SpotArrow_PointsAtTheSpotOnlyWhileALevelRunsAndTheSpotIsOutOfView()
    {
        var a = Boot();
        var ui = Component.FindObjectOfType<ShutterRush.UI.UISpotArrow>()!;
        var spot = a.camSpotTransforms[0];
        // Kept so that the spot can be put back at the end, after the test has moved it about.
        var home = spot.Position;
        var cam = Engine.Rendering.Camera.Main!;

        // Off to the camera's right in the menu: no arrow.
        spot.Position = cam.Transform.Position + cam.Transform.Right * 60f + cam.Transform.Forward * 20f;
        Run(0.1);
        Assert.False(ui.holder.GameObject.ActiveSelf);

        Play(a);
        Run(0.1);
        Assert.True(ui.holder.GameObject.ActiveSelf);
        // An angle near 0 points right, and the anchor lies on the right edge of the allowed box,
        // matching the side the spot is on.
        Assert.InRange(ui.Placement.AngleDegrees, -45f, 45f);
        Assert.Equal(ui.boxMax.X, ui.Placement.Anchor.X, 3);
        Assert.NotNull(ui.arrow.Sprite);

        // Straight ahead of the camera, a little low: in view, no arrow.
        spot.Position = cam.Transform.Position + cam.Transform.Forward * 15f;
        Run(0.1);
        Assert.False(ui.holder.GameObject.ActiveSelf);
        spot.Position = home;
    }

    [Fact]
    public void FirstTimeHint_ShowsOnTheFirstLevelOnly_FromPlayUntilThePlayerMoves()
    {
        var a = Boot();
        var hint = Component.FindObjectOfType<ShutterRush.UI.UIFirstTimeHint>()!;
        var chime = Tinderbox.Managers.AudioManager.instance.sounds.Single(s => s.name == ShutterRush.UI.UIFirstTimeHint.HintSound).source!;
        Run(0.5);
        Assert.False(hint.card.GameObject.ActiveSelf); // not in the menu

        Play(a);
        Assert.True(hint.card.GameObject.ActiveSelf);
        Assert.True(chime.IsPlaying);
        Run(0.5);
        float now = hint.card.LocalScale.X;
        Run(0.3);
        Assert.NotEqual(now, hint.card.LocalScale.X); // it breathes while it waits
        // With the waits above, the player has now stood still for 3.8 seconds since Play
        // returned, so the hint does not leave on a short timer.
        Run(3.0);
        Assert.True(hint.Shown); // standing still: it waits

        a.movementInput.v = new System.Numerics.Vector2(0f, 1f);
        Run(0.5);
        Assert.False(hint.card.GameObject.ActiveSelf);
    }

    [Fact]
    public void FirstTimeHint_NotMovedOff_LeavesAtTheRanking_AndNeverShowsOnLevel2()
    {
        var a = Boot();
        var hint = Component.FindObjectOfType<ShutterRush.UI.UIFirstTimeHint>()!;
        Play(a);
        // No movement is ever given, so it is the end of the level that must take the hint away.
        RunUntil(() => a.gameState.v == a.levelCompletedState, 4 * 30);
        Assert.False(hint.card.GameObject.ActiveSelf);
        Run(0.5);
        EventSystem.Current.Submit();
        Run(0.5);
        // Makes sure the next level is really level 2; otherwise the missing hint below would
        // prove nothing.
        Assert.Equal(2, a.playerLevelCurrent.v);
        Play(a);
        Assert.False(hint.card.GameObject.ActiveSelf);
    }

    /// <summary>
    /// While playing, levels 5 and 20 get the bonus track and levels 1 and 4 the usual one. Level 5
    /// in the menu and on the ranking still gets the menu track, so the moment is decided before
    /// the level number.
    /// </summary>
    [Theory]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Menu, 5, GameMusic.Menu)]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Playing, 1, GameMusic.Level)]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Playing, 4, GameMusic.Level)]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Playing, 5, GameMusic.Bonus)]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Playing, 20, GameMusic.Bonus)]
    [InlineData(ShutterRush.Services.MusicDirector.Moment.Ranking, 5, GameMusic.Menu)]
    public void MusicChoice_BonusLevelsGetTheirOwnTrack(ShutterRush.Services.MusicDirector.Moment moment, int level, string track) =>
        Assert.Equal(track, ShutterRush.Services.MusicDirector.TrackFor(moment, level));

    [Fact]
    public void Escape_PausesTheGameTime_AndEscapeAgainResumes()
    {
        Boot();
        EventSystem.Current.Cancel();
        Run(0.3);
        Assert.Equal(0f, Time.TimeScale);
        // This press comes while game time stands still, so resuming must not depend on scaled
        // time moving on.
        EventSystem.Current.Cancel();
        Run(0.3);
        Assert.Equal(1f, Time.TimeScale);
    }
}
