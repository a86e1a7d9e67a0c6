using System.Numerics;
using Engine;
using ShutterRush.Flow;
using ShutterRush.Photo;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Photo;

/// <summary>One whole level in a scene built in code: the step sequence drives three photo steps of the rig while the
/// cast stands still (the player at the first spot); the scores must follow from the stored distances.</summary>
public sealed class PhotoLevelRunTests : LoopFixture
{
    [Fact]
    public void OneLevel_ScoresInTheList_EqualAHandCountFromTheStoredDistances()
    {
        var stage = new PhotoStage();
        // Spots face -z; the rig stands 6 units behind each (in +z), looking back at it.
        for (int k = 0; k < 3; k++) stage.AddSpot(new Vector3(k * 12f, 0f, 10f), yaw: 180f, offset: new Vector3(0f, 0f, 6f), time: 3f);
        stage.AddParticipant(new Vector3(0f, 0f, 10f)); // the player, at the first spot
        var rivals = new[]
        {
            new Vector3(1.5f, 0f, 11f), new Vector3(-1.2f, 0f, 8f), new Vector3(0f, 0f, 6f), new Vector3(12.5f, 0f, 9f),
            new Vector3(11f, 0f, 12.5f), new Vector3(24f, 0f, 11f), new Vector3(30f, 0f, 0f),
        };
        foreach (var r in rivals) stage.AddParticipant(r);
        stage.AddRig(new Vector3(0f, 0f, -5f));
        var ui = stage.AddInterface();

        var stepTotal = DataAsset.Create<IntVariable>("stepTotal");
        var flow = new GameObject("Game Manager");
        flow.SetActive(false);
        var gm = flow.AddComponent<GameManager>();
        (gm.currentStep, gm.stepTotal, gm.timeBeforePicture) = (stage.CurrentStep, stepTotal, stage.TimeBeforePicture);
        (gm.sequenceStart, gm.takePhotoEvent, gm.LevelCompletedEvent, gm.camPositions) = (stage.SequenceStart, stage.TakePhoto, stage.LevelCompleted, stage.Spots);
        flow.SetActive(true);

        var photos = new List<float[]>();
        int completed = 0;
        var wiring = new GameObject("Wiring");
        var onPhoto = wiring.AddComponent<SimpleEventListenerComponent>();
        onPhoto.AddGameEvent(stage.PhotoTaken);
        onPhoto.AddCallback(() => photos.Add(stage.Distances.v.ToArray()));
        var onEnd = wiring.AddComponent<SimpleEventListenerComponent>();
        onEnd.AddGameEvent(stage.LevelCompleted);
        onEnd.AddCallback(() => completed++);
        onEnd.AddCallback(() => ui.Ranking.GameObject.SetActive(true));
        onEnd.AddCallback(ui.Ranking.SetPanel);

        Frames(2);
        ui.ScoreManager.ResetLists();
        gm.OnPlayPressed();
        gm.startGame();
        Run(2f + 3 * (3f + 4.5f) + 2f);

        Assert.Equal(1, completed);
        Assert.Equal(3, photos.Count);
        // The player stood at the first spot, in the first photo and closest to the lens.
        Assert.True(photos[0][0] < 100f, $"player at {photos[0][0]}");
        // Each photo shows the ones standing at its spot; the rival right behind the player is hidden by it.
        int[][] inPhoto = [[0, 1, 2], [4, 5], [6]];
        for (int k = 0; k < 3; k++)
            Assert.Equal(inPhoto[k], Enumerable.Range(0, photos[k].Length).Where(i => photos[k][i] <= 100f));

        var expected = new int[stage.Participants.Count];
        foreach (var d in photos)
        {
            int[] points = [5, 4, 3, 2, 1];
            int rank = 0;
            foreach (int i in Enumerable.Range(0, d.Length).OrderBy(i => d[i]).ThenBy(i => i))
                if (d[i] <= 100f && rank < points.Length) expected[i] += points[rank++];
        }
        Assert.Equal(expected, stage.Scores.v);

        // The list shows the totals lowest first, and the ranking's chest is three times the player's total.
        var shown = ui.ScoreList.uiScoreListEntries.Select(e => int.Parse(e.scoreTMP!.Text)).ToArray();
        Assert.Equal(expected.Order(), shown);
        Assert.Equal(3 * expected[0], stage.Chest.v);
        AssertNear(new Vector3(0f, 0f, -5f), stage.Rig.Root.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
