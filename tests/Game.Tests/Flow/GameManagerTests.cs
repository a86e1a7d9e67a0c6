/*
 * Times the game manager's level sequence frame by frame: countdown beeps, step starts, photos and
 * completion. The constructor supplies the variables and events the manager works with and swaps
 * the audio device for one that logs each clip with its frame time. Record attaches a listener to
 * an event and returns a list that fills as the loop runs, so it has to be called before
 * startGame. The last test also follows the pathfinding system, which must stay off during the
 * countdown, run during the steps and be off again at completion.
 */
using Engine;
using Engine.Audio;
using Engine.Entities;
using ShutterRush.Flow;
using ShutterRush.Navigation;
using Tinderbox.Events;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace Game.Tests.Flow;

public class GameManagerTests : LoopFixture
{
    // A frame length that adds up exactly, so times compare without rounding slack.
    private const double Dt = 1.0 / 64.0;

    private readonly RecordingAudioDevice _device;
    private readonly GameManager _gm;

    public GameManagerTests() : base(dt: Dt)
    {
        _device = new RecordingAudioDevice(Loop);
        AudioSystem.For(Loop).UseDevice(_device);
        var audio = new GameObject("Audio");
        // Kept inactive until the two beeps are in place, so the audio manager wakes with its
        // sounds already listed.
        audio.SetActive(false);
        audio.AddComponent<AudioManager>().sounds =
        [
            new Sound(GameManager.CountdownBeep, new AudioClip(GameManager.CountdownBeep, new float[8820])),
            new Sound(GameManager.GoBeep, new AudioClip(GameManager.GoBeep, new float[8820])),
        ];
        audio.SetActive(true);

        _gm = new GameObject("Game Manager").AddComponent<GameManager>();
        // These are assigned after AddComponent, which has already woken the manager, so waking
        // cannot rely on them; startGame can.
        _gm.currentStep = DataAsset.Create<IntVariable>("currentStep");
        _gm.stepTotal = DataAsset.Create<IntVariable>("stepTotal");
        _gm.timeBeforePicture = DataAsset.Create<FloatVariable>("timeBeforePicture");
        _gm.timeBeforePicture.v = 3f;
        _gm.sequenceStart = DataAsset.Create<SimpleEventSO>("sequenceStart");
        _gm.takePhotoEvent = DataAsset.Create<SimpleEventSO>("takePhotoEvent");
        _gm.LevelCompletedEvent = DataAsset.Create<SimpleEventSO>("LevelCompletedEvent");
        _gm.camPositions = DataAsset.Create<TransformListVariable>("camPositions");
    }

    /// <summary>
    /// Looks the system up without making it, so it must exist before the first use.
    /// </summary>
    private Pathfinding Search => World.Default.GetExistingSystem<Pathfinding>()!;

    /// <summary>Frame times at which the event's responses ran (they run in the frame of the raise, deferred).</summary>
    private List<double> Record(SimpleEventSO e, Action? also = null)
    {
        var times = new List<double>();
        var listener = new GameObject("Listener " + e.Name).AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(e);
        // The time is noted before the extra action runs. That action sees the game state as it is
        // when the response runs, which can be later in the frame than the raise.
        listener.AddCallback(() =>
        {
            times.Add(Loop.Time.FrameTime);
            also?.Invoke();
        });
        return times;
    }

    [Fact]
    public void Countdown_BeepsThreeTimesThenTheGoBeep_HalfASecondApart_AndTheFirstStepStartsAtTwoSeconds()
    {
        var starts = Record(_gm.sequenceStart);
        _gm.stepTotal.v = 1;
        // As the play action calls it: from a deferred response, inside a frame.
        double t0 = double.NaN;
        // Started from inside a frame, so t0 is that frame's own time and the first beep can be
        // expected at an offset of exactly 0.
        Engine.Tweening.DOVirtual.DelayedCall(0f, () =>
        {
            t0 = Loop.Time.FrameTime;
            _gm.startGame();
        });
        Run(2.2);

        Assert.Equal(new[] { "StartBip1", "StartBip1", "StartBip1", "StartBip2" }, _device.Plays.Select(p => p.sound));
        // Compared without a tolerance: 0.5 s is exactly 32 frames of 1/64 s, and such sums have
        // no rounding error in a double.
        Assert.Equal(new[] { 0.0, 0.5, 1.0, 1.5 }, _device.Plays.Select(p => p.time - t0));
        Assert.Equal(2.0, Assert.Single(starts) - t0, 6);
        // The run ends 0.2 s into the first step, and steps count from 0.
        Assert.Equal(0, _gm.currentStep.v);
    }

    /// <summary>
    /// A total of 0 still runs one step, as the first case shows; otherwise the number of steps
    /// equals the total.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Steps_RunStepTotalTimes_AtLeastOnce_ThenTheLevelCompletesOnce(int stepTotal, int steps)
    {
        var stepsSeen = new List<int>();
        var starts = Record(_gm.sequenceStart, () => stepsSeen.Add(_gm.currentStep.v));
        var photos = Record(_gm.takePhotoEvent);
        var completed = Record(_gm.LevelCompletedEvent);
        _gm.stepTotal.v = stepTotal;
        _gm.startGame();
        double start = Loop.Time.FrameTime;
        // Two seconds of countdown, then one frame, a 3 s wait and a 4.5 s pause per step. For 3
        // steps that is 2 + 22.546875 + 1 = 25.546875 s, where the last second leaves room for an
        // unwanted extra step or completion to show.
        Run(2.0 + steps * (Dt + 3.0 + 4.5) + 1.0);

        Assert.Equal(steps, starts.Count);
        Assert.Equal(steps, photos.Count);
        // The step number is read in each start response, so three steps must see 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, steps), stepsSeen);
        // A photo follows its start by the two frame waits and the wait; the next step 4.5 s after the photo.
        Assert.Equal(start + 2.0, starts[0], 6);
        for (int k = 0; k < steps; k++)
        {
            Assert.Equal(starts[k] + Dt + 3.0, photos[k], 6);
            if (k + 1 < steps) Assert.Equal(photos[k] + 4.5, starts[k + 1], 6);
        }
        // The last photo is followed by the same 4.5 s pause, after which the level completes
        // instead of starting another step.
        Assert.Equal(photos[^1] + 4.5, Assert.Single(completed), 6);
        // The counter is back at 0 after the level, ready for the next run.
        Assert.Equal(0, _gm.currentStep.v);
    }

    [Fact]
    public void OnPlayPressed_CountsTheRegisteredCameraPositions()
    {
        for (int i = 0; i < 3; i++) _gm.camPositions.Add(new GameObject("Cam " + i).Transform);
        _gm.OnPlayPressed();
        Assert.Equal(3, _gm.stepTotal.v);
    }

    [Fact]
    public void TimeBeforePicture_WrittenByAStepStartResponse_IsTheWaitOfThatStep()
    {
        var photos = Record(_gm.takePhotoEvent);
        // The response replaces the 3 s set in the constructor with 1.25 s. The photo follows the
        // new value, so the manager must read the wait after the start responses have run, and the
        // frame in between gives them time.
        var starts = Record(_gm.sequenceStart, () => _gm.timeBeforePicture.v = 1.25f);
        _gm.stepTotal.v = 1;
        _gm.startGame();
        Run(2.0 + 3.0 + 0.5);

        Assert.Equal(starts[0] + Dt + 1.25, Assert.Single(photos), 6);
    }

    [Fact]
    public void Search_OffAtWake_OnForTheSteps_OffWhenTheLevelCompletes()
    {
        // Someone switched it on before the manager woke: waking switches it off again.
        var search = Pathfinding.In(World.Default);
        Assert.False(search.Enabled); // made switched off
        search.Enabled = true;
        // Adding the component wakes the manager at once, so the effect is visible on the next
        // line without running a frame.
        var gm2 = new GameObject("Second").AddComponent<GameManager>();
        Assert.False(search.Enabled);
        Assert.NotNull(gm2);

        // The search needs a grid before the request can be handled; on an open 4 by 4 map the way
        // from (0, 0) to (3, 0) is a straight line.
        PFGridHolder.instance.Grid = Game.Tests.Navigation.GridMaps.Open(4, 4);
        var em = World.Default.EntityManager;
        var agent = em.CreateEntity();
        em.AddBuffer<PathPosition>(agent);
        em.AddComponentData(agent, new PathFollow { pathIndex = -1 });
        em.AddComponentData(agent, new PathfindingParams { startPosition = new(0, 0), endPosition = new(3, 0) });

        var onAtStart = new List<bool>();
        var atCompletion = new List<(bool on, int step)>();
        Record(_gm.sequenceStart, () => onAtStart.Add(Search.Enabled));
        Record(_gm.LevelCompletedEvent, () => atCompletion.Add((Search.Enabled, _gm.currentStep.v)));
        _gm.stepTotal.v = 2;
        _gm.startGame();
        // Stops 0.1 s before the first step, so the request must still be waiting on the agent.
        Run(1.9);
        Assert.True(em.HasComponent<PathfindingParams>(agent)); // the countdown: requests wait

        // Crosses the 2 s mark. With the search on, the request is handled and removed from the
        // agent.
        Run(0.2);
        Assert.False(em.HasComponent<PathfindingParams>(agent));
        // The way covers four cells, numbered 0 to 3, so the index has gone from -1 to the highest
        // of them.
        Assert.Equal(3, em.GetComponentData<PathFollow>(agent).pathIndex);
        // Brings the total to 17.6 s, past the completion at 2 + 2 * (1/64 + 7.5) = 17.03 s.
        Run(2 * (3.0 + 4.5) + 0.5);

        Assert.Equal(new[] { true, true }, onAtStart);
        // When the completion responses run, the search is already off and the step already back
        // at 0, so both must happen no later than that frame's deferred responses.
        Assert.Equal(new[] { (false, 0) }, atCompletion);
        Assert.False(Search.Enabled);
    }

    /// <summary>Remembers which clip the audio system started and the game time of that frame.</summary>
    private sealed class RecordingAudioDevice(EngineLoop loop) : IAudioDevice
    {
        /// <summary>
        /// The inner silent device does the voice handling, so the audio system works as usual
        /// while the tests need no sound hardware.
        /// </summary>
        private readonly NullAudioDevice _inner = new();
        public readonly List<(string sound, double time)> Plays = new();

        public bool IsOpen => _inner.IsOpen;
        public bool Open() => _inner.Open();

        /// <summary>
        /// Logs the clip before passing the call on. The flag is named loop1 because loop is the
        /// engine loop captured by the constructor, whose frame time is recorded here.
        /// </summary>
        public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop1)
        {
            Plays.Add((clip.Name, loop.Time.FrameTime));
            return _inner.PlayVoice(clip, volume, pitch, loop1);
        }

        public void StopVoice(int voice) => _inner.StopVoice(voice);
        public void SetVoiceVolume(int voice, float volume) => _inner.SetVoiceVolume(voice, volume);
        public void SetVoicePitch(int voice, float pitch) => _inner.SetVoicePitch(voice, pitch);
        public void SetVoicePaused(int voice, bool paused) => _inner.SetVoicePaused(voice, paused);
        public void SetPaused(bool paused) => _inner.SetPaused(paused);
        public void Update() => _inner.Update();
        public void Close() => _inner.Close();
        public void Dispose() => _inner.Dispose();
    }
}
