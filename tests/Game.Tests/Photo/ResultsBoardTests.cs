/*
 * Drives the results interface through a simulated game loop and checks what it shows at chosen
 * moments. Each test builds a stage with Board, writes totals or distances into the stage's shared
 * variables, then raises an event or calls a redraw, and steps time with Frames or Run before
 * reading rows, texts and scales. Participant 0 is the player and the others are rivals, and a
 * participant's index is also its id in the lists. Waits add up within a test, so changing one Run
 * shifts each later check.
 */
using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.UI;
using ShutterRush.Photo;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Game.Tests.Photo;

/// <summary>The score list, the pop texts of a photo, the photo frame and the ranking panel, on the built interface.</summary>
public sealed class ResultsBoardTests : LoopFixture
{
    private readonly PhotoStage _stage = new();

    private PhotoInterface Board(int participants)
    {
        // The cast and the rig are set up before the interface, and one frame runs before a test
        // touches it. Participants stand 1.2 apart from x = -3, so participant 4 is at 1.8.
        for (int i = 0; i < participants; i++) _stage.AddParticipant(new Vector3(-3f + i * 1.2f, 0f, 5f));
        _stage.AddRig(Vector3.Zero);
        var ui = _stage.AddInterface();
        Frames(1);
        return ui;
    }

    /// <summary>
    /// Row 0 holds the lowest total on show, so k counts upwards from the bottom and is not a
    /// participant index.
    /// </summary>
    private UIScoreListEntry Row(PhotoInterface ui, int k) => ui.ScoreList.uiScoreListEntries[k];

    [Fact]
    public void ScoreList_LowestTotalInRowZero_PlayerLargerInItsOwnColour_RivalsSmallerAndLighter()
    {
        var ui = Board(4);
        // Participants 1 and 3 tie on 2 and keep index order, then come 0 with 6 and 2 with 9.
        _stage.Scores.v = [6, 2, 9, 2];
        ui.ScoreList.UpdateScoreList();
        Assert.Equal(new[] { 1, 3, 0, 2 }, Enumerable.Range(0, 4).Select(k => Row(ui, k).playerID));
        Assert.Equal(new[] { "2", "2", "6", "9" }, Enumerable.Range(0, 4).Select(k => Row(ui, k).scoreTMP!.Text));
        Assert.Equal("Rival 3", Row(ui, 1).nameTMP!.Text);

        var player = Row(ui, 2);
        Assert.Equal((48f, 48f), (player.nameTMP!.FontSize, player.scoreTMP!.FontSize));
        Assert.Equal(PhotoStage.Colours[0], player.nameTMP.Color);
        Assert.Equal(PhotoStage.Colours[0], player.scoreTMP.Color);
        var rival = Row(ui, 3);
        Assert.Equal((40f, 40f), (rival.nameTMP!.FontSize, rival.scoreTMP!.FontSize));
        Assert.Equal(PhotoStage.Colours[2].Lighter(), rival.nameTMP.Color);
        Assert.Equal(PhotoStage.Colours[2].Lighter(), rival.scoreTMP.Color);

        // The lookup goes by participant, not row: participant 2 sits in row 3. An id without a
        // row gives null.
        Assert.Same(Row(ui, 3).Transform, ui.ScoreList.GetEntryByID(2));
        Assert.Null(ui.ScoreList.GetEntryByID(7));

        // The redraw punches each row; a second redraw first finishes the running punch.
        Run(0.05);
        Assert.NotEqual(Vector3.One, player.Transform.LocalScale);
        ui.ScoreList.UpdateScoreList();
        Run(0.3);
        // Exact equality matters here: any offset left over from the interrupted punch would show
        // in the scale.
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
    }

    [Fact]
    public void Photo_PointsAddUp_PopTextsShowOverScorers_FlyToTheirRows_ThenTheListRedraws()
    {
        var ui = Board(7);
        _stage.Scores.v = [1, 0, 0, 0, 0, 0, 0];
        _stage.Distances.v = [30f, 12f, 500f, 80f, 1f, 2f, 3f];
        // Ranked: 4 (5 pts), 5 (4), 6 (3), 1 (2), 0 (1), 3 (0: sixth), 2 (0: out of reach).
        _stage.PhotoTaken.Raise();
        Frames(1);
        Assert.Equal(new[] { (4, 5), (5, 4), (6, 3), (1, 2), (0, 1), (3, 0), (2, 0) }, ui.ScoreManager.sortedScores);
        // Points are added to the old totals: participant 0 had 1 and earned 1, which gives 2.
        Assert.Equal(new[] { 2, 2, 0, 0, 5, 4, 3 }, _stage.Scores.v);

        // Pop texts are indexed by points minus one, so pop[4] is the five-point text, here for
        // participant 4, and pop[0] is the one-point text, here for participant 0.
        var pop = ui.ScoreManager.PopTexts;
        var five = pop[4].GameObject.GetComponent<TMP_Text>()!;
        var c = PhotoStage.Colours[4];
        Assert.Equal(new VertexGradient(c.Lighter(), c.Darker(), c, Color.White), five.ColorGradient);
        Assert.Equal(PhotoStage.Colours[0], pop[0].GameObject.GetComponent<TMP_Text>()!.ColorGradient.BottomLeft);

        // Over the scorer in the photo: the holder lies over the photo, so the text sits at the participant's viewport point.
        var vp = _stage.Rig.PhotoCamera.WorldToViewportPoint(_stage.Participants[4].Transform.Position + Vector3.UnitY);
        // Viewport coordinates are fractions, so they scale with the holder: (0.5, 0.25) in a
        // holder of 400 by 200 gives (200, 50). The point lies one unit above the participant's
        // position.
        var size = ui.PopTextHolder.Rect.Size;
        Assert.True(Vector2.Distance(new Vector2(vp.X * size.X, vp.Y * size.Y), pop[4].AnchoredPosition) < 0.01f);

        Run(0.3);
        Assert.All(pop, p => Assert.Equal(Vector3.One, p.LocalScale));
        // Kept to prove at 1.8 s that the list has not been redrawn yet; the flights aim at rows
        // that must stay put until they land.
        var listBefore = ui.ScoreList.uiScoreListEntries.Select(e => e.playerID).ToArray();
        Run(1.5); // 1.8 s: the flights (1.4 to 1.8 s) have landed on the rows shown before the redraw
        for (int points = 1; points <= 5; points++)
        {
            // Each value from 1 to 5 was given to one participant, so First is unambiguous. Zero
            // was given twice and has no pop text, which is why the loop starts at 1.
            int who = ui.ScoreManager.sortedScores.First(s => s.points == points).index;
            var rowAt = ui.ScoreList.GetEntryByID(who)!.Position;
            Assert.True(Vector3.Distance(rowAt, pop[points - 1].Position) < 0.5f, $"+{points} at {pop[points - 1].Position}, row at {rowAt}");
        }
        Assert.Equal(listBefore, ui.ScoreList.uiScoreListEntries.Select(e => e.playerID));
        Run(0.7); // 2.5 s: redrawn, pop texts shrinking away
        // The new totals 2, 2, 0, 0, 5, 4, 3 put 2 and 3 at the bottom, then 0 and 1, then 6, 5
        // and 4.
        Assert.Equal(new[] { 2, 3, 0, 1, 6, 5, 4 }, ui.ScoreList.uiScoreListEntries.Select(e => e.playerID));
        Run(0.3);
        Assert.All(pop, p => Assert.Equal(Vector3.Zero, p.LocalScale));
    }

    [Fact]
    public void PopTexts_WithoutTheHolderOverThePhoto_UseTheScreenFactors()
    {
        var ui = Board(2);
        ui.ScoreManager.placeInHolderRect = false;
        // Participant 1 is nearer and earns five points, so its text is pop[4].
        _stage.Distances.v = [20f, 10f];
        _stage.PhotoTaken.Raise();
        Frames(1);
        var s = _stage.Rig.PhotoCamera.WorldToScreenPoint(_stage.Participants[1].Transform.Position + Vector3.UnitY);
        // The expected position comes from the same helper, so this checks which route the manager
        // takes, not the formula itself.
        var expected = PhotoScoring.PopTextPosition(new Vector2(s.X, s.Y), new Vector2(540f, 960f));
        Assert.True(Vector2.Distance(expected, ui.ScoreManager.PopTexts[4].AnchoredPosition) < 0.01f);
    }

    [Fact]
    public void PhotoWithNobodyIn_ShowsNoPopText_AndStillRedrawsAfter24s()
    {
        var ui = Board(3);
        // Writing totals does not redraw the list, so it keeps the index order it was drawn in
        // until the timed redraw moves participant 1 to the top.
        _stage.Scores.v = [0, 4, 0];
        _stage.Distances.v = [500f, 500f, 500f];
        _stage.PhotoTaken.Raise();
        Frames(1);
        Assert.Equal(new[] { 0, 4, 0 }, _stage.Scores.v);
        Run(2.2);
        Assert.All(ui.ScoreManager.PopTexts, p => Assert.Equal(Vector3.Zero, p.LocalScale));
        Assert.Equal(new[] { 0, 1, 2 }, ui.ScoreList.uiScoreListEntries.Select(e => e.playerID)); // as drawn when the panel was enabled
        Run(0.3);
        Assert.Equal(new[] { 0, 2, 1 }, ui.ScoreList.uiScoreListEntries.Select(e => e.playerID));
    }

    [Fact]
    public void ResetLists_GivesOneZeroPerParticipant()
    {
        var ui = Board(3);
        // One list is longer than the cast and the other shorter, so the new length has to come
        // from the participants and not from the old lists.
        _stage.Scores.v = [4, 4, 4, 4, 4];
        _stage.Distances.v = [1f];
        ui.ScoreManager.ResetLists();
        Assert.Equal(new[] { 0, 0, 0 }, _stage.Scores.v);
        Assert.Equal(new[] { 0f, 0f, 0f }, _stage.Distances.v);
    }

    [Fact]
    public void PhotoFrame_PopsInStaysAndPopsOut_ThenASuccessHaptic()
    {
        var ui = Board(2);
        var device = new Engine.Haptics.RecordingHapticsDevice();
        Loop.UseHaptics(device);
        var isHaptic = DataAsset.Create<BoolVariable>("isHaptic");
        var haptics = DataAsset.CreateDisabled<ShutterRush.Services.ScriptableVibrationManager>("haptics");
        haptics.isHaptic = isHaptic;
        // The manager is created disabled so that its isHaptic variable can be assigned before its
        // enable step runs.
        haptics.RunEnable();
        isHaptic.v = true;
        // Drops whatever was recorded during setup, so the count below starts from zero.
        device.Clear();
        int Successes() => device.CountPattern(Engine.Haptics.HapticTypes.Success);
        ui.PictureFrame.vibrationManager = haptics;
        var frame = ui.PictureFrame.Transform;
        _stage.TakePhoto.Raise();
        Run(0.5);
        Assert.Equal(Vector3.One, frame.LocalScale);
        Run(1.8); // 2.3 s: still shown
        Assert.Equal(Vector3.One, frame.LocalScale);
        Run(0.4); // 2.7 s: on its way out
        Assert.InRange(frame.LocalScale.X, 0.01f, 0.99f);
        // The haptic belongs to the end of the pop-out: none while the frame is still shrinking,
        // one when its scale reaches zero.
        Assert.Equal(0, Successes());
        Run(0.2);
        Assert.Equal(Vector3.Zero, frame.LocalScale);
        Assert.Equal(1, Successes());
    }

    [Theory]
    // Participants: the ranking rows in use (the rest hidden, not a blank face with a 0).
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public void RankingPanel_ShowsOnlyTheRowsItsCastFills(int participants, int shown)
    {
        var ui = Board(participants);
        // The totals run 10, 12, 14, 11, 13 and repeat, so no score text can be mistaken for a
        // place from 1 to 4 in the search below.
        _stage.Scores.v = Enumerable.Range(0, participants).Select(i => 10 + (i * 7) % 5).ToList(); // never a place number
        // The panel is activated first because rows under an inactive panel would count as hidden
        // whatever SetPanel did.
        ui.Ranking.GameObject.SetActive(true);
        ui.Ranking.SetPanel();
        var rows = ui.Ranking.playerRanks;
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k < shown), rows.Select(r => r.bgImg!.GameObject.ActiveInHierarchy));
        // No place number of an unused row is left on the card, nor its shadow.
        var places = ui.Ranking.GetComponentsInChildren<Engine.UI.TMP_Text>().Select(t => t.Text).ToHashSet();
        // Whole texts are compared, so a name such as "Rival 3" does not count as place 3.
        Assert.All(Enumerable.Range(1, 4), p => Assert.Equal(p <= shown, places.Contains(p.ToString())));
    }

    [Fact]
    public void ScoreList_OfAFortyOneCast_FitsTheScreen_AndAlwaysShowsThePlayersRowWithItsPlace()
    {
        var ui = Board(41);
        var list = (RectTransform)ui.ScoreList.Transform;
        Assert.Equal(PhotoInterface.MAX_SCORE_ROWS, ui.ScoreList.uiScoreListEntries.Count);
        Assert.True(list.SizeDelta.Y < 1920f / 2f, $"the list is {list.SizeDelta.Y} high");

        // The player last of 41: the bottom row, with its place; the seven above it are the leaders.
        _stage.Scores.v = Enumerable.Range(0, 41).Select(i => i).ToList();
        ui.ScoreList.UpdateScoreList();
        Assert.Equal("41. Player", Row(ui, 0).nameTMP!.Text);
        // Leaders 34 to 40 fill rows 1 to 7 in rising order; rivals 1 to 33 have no row although
        // they beat the player.
        Assert.Equal(new[] { 0, 34, 35, 36, 37, 38, 39, 40 }, Enumerable.Range(0, 8).Select(k => Row(ui, k).playerID));
        Assert.Same(Row(ui, 0).Transform, ui.ScoreList.GetEntryByID(0));

        // The player leads: no place, the top eight.
        _stage.Scores.v = Enumerable.Range(0, 41).Select(i => i == 0 ? 99 : i).ToList();
        ui.ScoreList.UpdateScoreList();
        Assert.Equal("Player", Row(ui, 7).nameTMP!.Text);
        // With 99 the player is among the top eight by right and takes row 7, so rival 34 drops
        // into row 0.
        Assert.Equal(new[] { 34, 35, 36, 37, 38, 39, 40, 0 }, Enumerable.Range(0, 8).Select(k => Row(ui, k).playerID));
    }

    [Fact]
    public void PhotoFrame_NeverShowsThePreviousPhoto_ThePhotoAppearsOnceTheNewCaptureIsIn()
    {
        var ui = Board(2);
        Engine.Rendering.RendererSetup.UseRenderer(Loop, new Engine.Rendering.NullRenderer());
        var texture = (Engine.Rendering.RenderTexture)ui.Photo.Texture!;
        // The second round is the telling one: the texture then already holds a photo that could
        // be shown by mistake.
        foreach (int step in new[] { 0, 1 })
        {
            _stage.TakePhoto.Raise();
            // Read before any frame is stepped, so an unchanged value means the texture still
            // holds the earlier capture.
            int before = texture.RenderedFrame;
            bool staleShown = false, newShown = false;
            for (int f = 0; f < 60; f++)
            {
                Frames(1);
                // The photo counts as seen when its component is active and its frame has some
                // size; either one alone shows nothing.
                bool visible = ui.Photo.IsActiveAndEnabled && ui.PictureFrame.Transform.LocalScale.X > 0f;
                if (visible && texture.RenderedFrame == before) staleShown = true;
                if (visible && texture.RenderedFrame != before) newShown = true;
            }
            Assert.False(staleShown, $"photo {step}: the frame showed the last capture");
            Assert.True(newShown, $"photo {step}: the new capture never showed");
            // Lets the frame pop out completely before the next photo is taken.
            Run(3.0);
        }
    }

    [Fact]
    public void RankingPanel_FillsRows_MarksThePlayer_SetsTheChest_AndGrowsIn()
    {
        var ui = Board(8);
        // Places one to three go to rivals 2, 4 and 7. The player is eighth, yet takes the fourth
        // row in place of rival 3, and that row's rank text becomes 8.
        _stage.Scores.v = [0, 3, 9, 4, 8, 2, 1, 5];
        var panel = ui.Ranking;
        panel.GameObject.SetActive(true);
        panel.SetPanel();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(0, _stage.Chest.v);
        Assert.Equal("8", panel.fourthRankText!.Text);
        Assert.Equal(new[] { "Rival 2", "Rival 4", "Rival 7", "Player" }, panel.playerRanks.Select(r => r.nameText!.Text));
        Assert.Equal(new[] { "9", "8", "5", "0" }, panel.playerRanks.Select(r => r.scoreText!.Text));
        // Colours follow the participant and not the row: row 1 shows rival 4, so it wears colour
        // 4.
        Assert.Equal(PhotoStage.Colours[4], panel.playerRanks[1].avatar!.Color);
        Assert.Equal(PhotoStage.Colours[4], panel.playerRanks[1].bgImg!.Color);
        Run(2.1);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, panel.playerRanks.Select(r => r.arrow!.LocalScale.X));

        // The same panel is filled again, so the 8, the arrow in the last row and the old chest
        // value must all be replaced. The player wins the tie on 7, and the chest gets three times
        // that total, 21.
        _stage.Scores.v = [7, 7, 1, 1, 1, 1, 1, 1];
        panel.SetPanel();
        Assert.Equal(21, _stage.Chest.v);
        Assert.Equal("4", panel.fourthRankText.Text);
        // The other rivals all tie on 1, so just the two rows that matter to the tie are compared.
        Assert.Equal(new[] { "Player", "Rival 1" }, panel.playerRanks.Take(2).Select(r => r.nameText!.Text));
        Run(2.1);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f }, panel.playerRanks.Select(r => r.arrow!.LocalScale.X));
        Assert.Equal("+21", ui.ChestLabel.GetComponent<TMP_Text>()!.Text);
    }
}
