/*
 * Drives the photo rig on a PhotoStage and checks what a photo leaves behind: stored distances,
 * faces, flash, body shake and a PNG in the gallery. Control runs through events: a test raises
 * TakePhoto, SequenceStart or LevelCompleted, steps the loop, then reads the stage's shared
 * variables and the rig. Participants and spots are added before the rig, and CurrentStep is set
 * before SequenceStart. Where the capture itself matters, a RecordingRenderer stands in for
 * drawing. Two gallery tests need no rig and hand pixels straight to PhotoGallery.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Photo;
using Tinderbox.Events;
using Eye = ShutterRush.Characters.EyesController.EyePosition;

namespace Game.Tests.Photo;

public sealed class PhotoCamManagerTests : LoopFixture
{
    /// <summary>
    /// The two sets share no eye, so whichever one a participant shows tells how the photo judged
    /// it.
    /// </summary>
    private static readonly Eye[] Happy = [Eye.happy, Eye.wink, Eye.star, Eye.normal];
    private static readonly Eye[] Sad = [Eye.angry, Eye.dead, Eye.sad, Eye.bored];

    private readonly PhotoStage _stage = new();

    /// <summary>
    /// Returns the counter's index in _counters, not a count. The listener raises the local n, and
    /// the stored closure reads it later: _counters[index]() gives the number of raises so far.
    /// </summary>
    private int CountRaises(SimpleEventSO e)
    {
        int n = 0;
        var go = new GameObject("counter");
        var l = go.AddComponent<SimpleEventListenerComponent>();
        l.AddGameEvent(e);
        l.AddCallback(() => n++);
        _counters.Add(() => n);
        return _counters.Count - 1;
    }

    private readonly List<Func<int>> _counters = new();

    // Lens at (0, 1.6, 0.3), looking along +z.
    private void StandardCast()
    {
        _stage.AddParticipant(new Vector3(0f, 0f, 4f));     // 0: in the field, seen
        _stage.AddParticipant(new Vector3(0f, 0f, 7f));     // 1: in the field, hidden behind 0
        _stage.AddParticipant(new Vector3(4f, 0f, 2f));     // 2: seen, but beside the field
        _stage.AddParticipant(new Vector3(1.5f, 0f, 12f));  // 3: beyond the ray's reach
        _stage.AddParticipant(new Vector3(-2f, 0f, 0f)).SetActive(false); // 4: not spawned
        _stage.AddParticipant(new Vector3(-1.5f, 0f, 6f));  // 5: in the field, seen
        _stage.AddRig(Vector3.Zero);
    }

    [Fact]
    public void Photo_JudgesEveryParticipant_StoresSquaredDistanceOr500_AndFaces()
    {
        StandardCast();
        int taken = CountRaises(_stage.PhotoTaken);
        // The field is a trigger, so the loop has to run before isInsideCamTrigger means anything.
        Frames(3);
        Assert.True(_stage.Gameplay(0).isInsideCamTrigger);
        // Being in the field says nothing about being seen: participant 1 passes here, yet is
        // stored as 500 below because 0 hides it.
        Assert.True(_stage.Gameplay(1).isInsideCamTrigger);
        Assert.False(_stage.Gameplay(2).isInsideCamTrigger);

        _stage.TakePhoto.Raise();
        Frames(1);
        var lens = _stage.Rig.Lens.Position;
        AssertNear(new Vector3(0f, 1.6f, 0.3f), lens);
        // The distance runs from the lens to the feet: (0, -1.6, 3.7) gives 2.56 + 13.69 = 16.25.
        // For participant 5 it is about 37.3.
        float d0 = (new Vector3(0f, 0f, 4f) - lens).LengthSquared();
        float d5 = (new Vector3(-1.5f, 0f, 6f) - lens).LengthSquared();
        Assert.Equal(new[] { d0, 500f, 500f, 500f, 500f, d5 }, _stage.Distances.v);
        Assert.Contains(_stage.Eyes(0).eyeState, Happy);
        Assert.Contains(_stage.Eyes(5).eyeState, Happy);
        // Participant 4 is left out, since it is inactive; it gets the warning below instead.
        foreach (int i in new[] { 1, 2, 3 }) Assert.Contains(_stage.Eyes(i).eyeState, Sad);
        Assert.Contains("try to check player distance but it is inactive. (Rival 4)", Warnings());
        Assert.Contains("Play sound: Camera not found!", Warnings());

        Frames(1);
        Assert.Equal(1, _counters[taken]());
        // The faces are temporary: 0.6 s later the eyes must be normal again.
        Run(0.6);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Eye.normal, _stage.Eyes(i).eyeState));
    }

    [Fact]
    public void InactiveParticipant_IsOutOfThePhoto_NotRankedByItsStaleValue()
    {
        StandardCast();
        Frames(3);
        Assert.Equal(0f, _stage.Distances[4]); // as left by a reset of the lists
        _stage.TakePhoto.Raise();
        Frames(1);
        // Lower values rank higher, so the leftover 0 would have made an absent participant the
        // closest of all.
        Assert.Equal(500f, _stage.Distances[4]);
    }

    [Fact]
    public void Rig_MovesToEachSpotWithItsOffset_PublishesItsTime_AndReturnsAtLevelEnd()
    {
        // The offset is added along the world axes and not turned by the spot's yaw: 10 + 6 puts
        // the rig at z = 16, where a turned offset would give 4.
        _stage.AddSpot(new Vector3(0f, 0f, 10f), yaw: 180f, offset: new Vector3(0f, 0f, 6f), time: 7f);
        _stage.AddSpot(new Vector3(5f, 0f, 0f), yaw: 90f);
        // This starting pose is the one the rig must return to when the level is completed.
        _stage.AddRig(new Vector3(0f, 0f, -3f), yaw: 10f);
        _stage.TimeBeforePicture.v = 15f;
        Frames(1);

        _stage.CurrentStep.v = 0;
        _stage.SequenceStart.Raise();
        Frames(1);
        // The spot's time replaces the 15 at once, while the rig is still on its way.
        Assert.Equal(7f, _stage.TimeBeforePicture.v);
        Run(0.5);
        var halfway = _stage.Rig.Root.Transform.Position;
        Assert.True(halfway.Z > -3f && halfway.Z < 16f, $"moving, at {halfway}");
        // About 1.1 s after the start the rig must have arrived; at 0.5 s it was still between the
        // two places.
        Run(0.6);
        AssertNear(new Vector3(0f, 0f, 16f), _stage.Rig.Root.Transform.Position);
        AssertNear(MathUtil.Euler(0f, 180f, 0f), _stage.Rig.Root.Transform.Rotation);

        // A spot without settings: no offset, the waiting time stays.
        _stage.CurrentStep.v = 1;
        _stage.SequenceStart.Raise();
        Run(1.2);
        AssertNear(new Vector3(5f, 0f, 0f), _stage.Rig.Root.Transform.Position);
        Assert.Equal(7f, _stage.TimeBeforePicture.v);

        // A step beyond the spots (after the last photo): the rig stays.
        _stage.CurrentStep.v = 2;
        // With two spots the valid steps are 0 and 1, so 2 must neither throw nor move the rig.
        _stage.SequenceStart.Raise();
        Run(1.2);
        AssertNear(new Vector3(5f, 0f, 0f), _stage.Rig.Root.Transform.Position);

        _stage.LevelCompleted.Raise();
        Run(1.2);
        AssertNear(new Vector3(0f, 0f, -3f), _stage.Rig.Root.Transform.Position);
        AssertNear(MathUtil.Euler(0f, 10f, 0f), _stage.Rig.Root.Transform.Rotation);
    }

    [Fact]
    public void Photo_FlashPeaksLightsTheCaptureAndFades_BodyShakes_CameraCapturesOneFrame015sLater()
    {
        StandardCast();
        // The flash is handed over as well, so the recorder can note how bright it is in the
        // captured frame.
        var renderer = new RecordingRenderer(_stage.Rig.PhotoCamera, _stage.Rig.Flash);
        Loop.UseRenderer(renderer);
        var body = _stage.Rig.Body;
        var rest = body.LocalScale;
        Frames(2);
        _stage.TakePhoto.Raise();
        Frames(1);
        // Taken after the frame that handles the event; the capture delay is measured from here.
        double photoAt = Loop.Time.FrameTime;
        float peak = 0f, shake = 0f, drift = 0f;
        var lens = _stage.Rig.PhotoCamera.Transform.Position;
        // Sampled after every step, because the flash and the shake are over too soon to be caught
        // by one look at the end.
        for (int i = 0; i < 60; i++)
        {
            Loop.Step();
            peak = MathF.Max(peak, _stage.Rig.Flash.Intensity);
            shake = MathF.Max(shake, (body.LocalScale - rest).Length());
            drift = MathF.Max(drift, Vector3.Distance(lens, _stage.Rig.PhotoCamera.Transform.Position));
        }
        Assert.Equal(0f, drift); // the shake moves the body, not the photo camera
        Assert.Equal(1350f, peak);
        Assert.Equal(0f, _stage.Rig.Flash.Intensity);
        Assert.True(shake > 0.05f, $"shake {shake}");
        Assert.Equal(rest, body.LocalScale);
        var shot = Assert.Single(renderer.CaptureTimes);
        // The capture can fall only on a frame, so it may come up to a frame after 0.15 s; the
        // half frame on top absorbs rounding.
        Assert.InRange(shot - photoAt, 0.15, 0.15 + 1.5 / 60);
        // By the time of the capture the flash is down to the FLASH_HOLD share of its peak,
        // compared to one decimal.
        Assert.Equal(1350f * PhotoCamManager.FLASH_HOLD, Assert.Single(renderer.CaptureLight), 1); // the flash lights the photo itself
        // The photo camera is switched off again after its single frame, or it would go on
        // rendering.
        Assert.False(_stage.Rig.PhotoCamera.GameObject.ActiveSelf);
    }

    [Fact]
    public void Gallery_WritesEachPhotoAsPng_NamedByLevelAndStep()
    {
        var dir = Directory.CreateTempSubdirectory("photos-").FullName;
        try
        {
            var gallery = new PhotoGallery(Path.Combine(dir, PhotoGallery.FOLDER_NAME), Loop.Logger);
            // The rig is not given the gallery directly; registering it as a service of the loop
            // is what connects the two.
            Loop.SetService(gallery);
            StandardCast();
            _stage.Rig.Manager.levelNumber = Tinderbox.Variables.IntVariable.CreateDisabled<Tinderbox.Variables.IntVariable>("level");
            _stage.Rig.Manager.levelNumber.v = 3;
            // Must be in place before the photo: it answers the readback, without which there are
            // no pixels to save.
            Loop.UseRenderer(new RecordingRenderer(_stage.Rig.PhotoCamera));
            _stage.CurrentStep.v = 1;
            _stage.TakePhoto.Raise();
            // Long enough for the capture, which comes 0.15 s after the photo.
            Run(0.3);
            // The file is written in the background, so the folder is read only once the gallery
            // is idle.
            Assert.True(gallery.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
            var file = Assert.Single(Directory.GetFiles(gallery.Folder));
            // The level is used as it is, while the step counts from 0: step 1 is named step02.
            Assert.Matches(@"level003-step02-\d{8}-\d{6}-\d{3}\.png$", file);
            var (w, h, rgba) = PngReader.Read(File.ReadAllBytes(file));
            var tex = _stage.Rig.PhotoCamera.TargetTexture!;
            Assert.Equal((tex.Width, tex.Height), (w, h));
            // Comparing the whole pattern would also show swapped channels or rows in the wrong
            // order.
            Assert.Equal(RecordingRenderer.Pixels(w, h), rgba);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A kill between writing a part and renaming it leaves the part: the next start removes it, and it is never a photo.
    [Fact]
    public void Gallery_PartsLeftByAKilledRun_AreRemoved_AndNeverListed()
    {
        var dir = Directory.CreateTempSubdirectory("photos-").FullName;
        try
        {
            var gallery = new PhotoGallery(dir, Loop.Logger);
            gallery.Save(new TexturePixels(2, 2, new byte[16]), 4, 0, new DateTime(2026, 5, 1));
            Assert.True(gallery.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
            // One part has a regular photo name and the next does not. Both must go, so the suffix
            // alone decides.
            File.WriteAllBytes(Path.Combine(dir, PhotoGallery.FileName(4, 1, new DateTime(2026, 5, 2)) + PhotoGallery.PART_SUFFIX), new byte[100]);
            File.WriteAllBytes(Path.Combine(dir, "level004-step03-x.png" + PhotoGallery.PART_SUFFIX), new byte[100]);

            // Checked before the clean-up: the listing must skip parts by itself.
            Assert.Equal(["level004-step01-20260501-000000-000.png"], gallery.Photos().Select(Path.GetFileName));
            Assert.Equal(2, gallery.RemoveStaleParts());

            Assert.Equal(["level004-step01-20260501-000000-000.png"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Gallery_ThatCannotWrite_WarnsOnce_AndTheGameGoesOn()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            // No folder can be created beneath a file, so both saves fail, whatever rights the
            // test runs with.
            var gallery = new PhotoGallery(Path.Combine(blocker, "photos"), Loop.Logger);
            var px = new TexturePixels(2, 2, new byte[16]);
            gallery.Save(px, 1, 0, DateTime.Now);
            gallery.Save(px, 1, 1, DateTime.Now);
            Assert.True(gallery.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
            // Two failed saves, one warning: a whole level of photos must not flood the log.
            var warning = Assert.Single(Warnings());
            Assert.StartsWith("Photos are not saved to the gallery: could not write", warning);
            Assert.Equal(0, gallery.SavedCount);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Theory]
    // A rival of this height stands halfway between the lens (1.6 high) and a participant in the field.
    [InlineData(0.9f, true)]  // below the line to one unit above the feet: seen over it
    [InlineData(2.0f, false)] // as tall as everybody: hidden
    public void Photo_AimsOneUnitAboveTheFeet(float blockerHeight, bool seen)
    {
        _stage.AddParticipant(new Vector3(0f, 0f, 5f));
        // The sight line falls from 1.6 at the lens (z = 0.3) to 1.0 at the target (z = 5). At z =
        // 3 it is about 1.26 high, so a blocker of 0.9 stays below it and one of 2.0 cuts it. The
        // centre at half the height keeps the capsule's foot on the ground.
        var blocker = _stage.AddParticipant(new Vector3(0f, 0f, 3f)).GetComponent<Engine.Physics.CapsuleCollider>()!;
        (blocker.Height, blocker.Center) = (blockerHeight, new Vector3(0f, blockerHeight / 2f, 0f));
        // A capsule's radius cannot exceed half its height; both heights used here end up at 0.4.
        blocker.Radius = MathF.Min(0.4f, blockerHeight / 2f);
        _stage.AddRig(Vector3.Zero);
        Frames(3);
        Assert.True(_stage.Gameplay(0).isInsideCamTrigger);
        _stage.TakePhoto.Raise();
        Frames(1);
        // 500 marks a participant who is not in the photo, so a smaller value means it was seen.
        Assert.Equal(seen, _stage.Distances[0] < 500f);
    }

    [Fact]
    public void Rig_TurnsTheShortWayRound()
    {
        _stage.AddSpot(new Vector3(0f, 0f, 2f), yaw: -10f); // read back as 350
        _stage.AddRig(Vector3.Zero, yaw: 10f);
        Frames(1);
        _stage.CurrentStep.v = 0;
        _stage.SequenceStart.Raise();
        Frames(1);
        // Samples the turn along the way, as the final rotation would be the same whichever way
        // round it went.
        for (int i = 0; i < 12; i++)
        {
            Run(0.1);
            // Twenty degrees across the front, never the long way round through the back.
            var forward = Vector3.Transform(Vector3.UnitZ, _stage.Rig.Root.Transform.Rotation);
            // Between 10 and -10 degrees the forward z stays above 0.98. The limit of 0.93 allows
            // about 21 degrees, while the long way would pass through -1.
            Assert.True(forward.Z > 0.93f, $"facing {forward} at {0.1 * (i + 1):0.0} s");
        }
        AssertNear(MathUtil.Euler(0f, -10f, 0f), _stage.Rig.Root.Transform.Rotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows about half a degree.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>Notes when the photo camera renders and answers readbacks with a known pattern.</summary>
    private sealed class RecordingRenderer(Camera photo, Light? flash = null) : IRenderer
    {
        /// <summary>
        /// Gets one entry per frame drawn with the photo camera on, so a single entry proves a
        /// single capture.
        /// </summary>
        public List<double> CaptureTimes { get; } = new();

        /// <summary>The flash's intensity as each capture is drawn.</summary>
        public List<float> CaptureLight { get; } = new();

        /// <summary>
        /// Depends on the size alone, so a test can rebuild the expected bytes. The cast keeps the
        /// low byte: i = 100 gives 700 + 7 = 707, stored as 195. The i / 13 part keeps the pattern
        /// from repeating every 256 bytes.
        /// </summary>
        public static byte[] Pixels(int w, int h)
        {
            var px = new byte[w * h * 4];
            for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + i / 13);
            return px;
        }

        public void Render(EngineLoop loop)
        {
            // Frames in which the photo camera is off or has no target leave no trace in the
            // lists.
            if (!photo.IsActiveAndEnabled || photo.TargetTexture is not { } rt) return;
            CaptureTimes.Add(loop.Time.FrameTime);
            CaptureLight.Add(flash?.Intensity ?? 0f);
            rt.MarkRendered(loop.Time.FrameCount);
            // The readback is answered within the same frame, and only if one was requested.
            if (rt.ReadbackRequested) rt.CompleteReadbacks(new TexturePixels(rt.Width, rt.Height, Pixels(rt.Width, rt.Height)));
        }
    }
}
