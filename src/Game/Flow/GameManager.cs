// Drives a level from the start countdown through its photo steps to completion. Owns nothing but the timing: it
// beeps, raises the shared step events, counts the steps in a shared variable and switches the grid search on for
// the duration of the steps. Everything else reacts to the events and reads the counter.
using System.Collections;
using Engine;
using Engine.Entities;
using ShutterRush.Navigation;
using Tinderbox.Events;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Flow;

public class GameManager : Component
{
    public const string CountdownBeep = "StartBip1";
    public const string GoBeep = "StartBip2";
    public const float BeepInterval = 0.5f;
    public const float AfterPhoto = 4.5f;

    // Authored in the scene; public because scenes are built by code.
    public IntVariable currentStep = null!;
    public IntVariable stepTotal = null!;
    public FloatVariable timeBeforePicture = null!;

    public SimpleEventSO sequenceStart = null!;
    public SimpleEventSO takePhotoEvent = null!;
    public SimpleEventSO LevelCompletedEvent = null!;
    public TransformListVariable camPositions = null!;
    /// <summary>The level's photo spots (their waits are made when the level starts); may be absent.</summary>
    public TransformListVariable? photoSpots;

    [NonSerialized] private Pathfinding? _search;
    // A wait only carries its length (read when it is yielded), so each length is made once.
    private static readonly WaitForSeconds BeepWait = new(BeepInterval), AfterPhotoWait = new(AfterPhoto);
    [NonSerialized] private readonly Dictionary<float, WaitForSeconds> _pictureWaits = new();

    private Pathfinding Search => _search ??= Pathfinding.In(World.Default);

    protected override void Awake()
    {
        Search.Enabled = false;
    }

    /// <summary>The level has as many photo steps as camera positions registered now.</summary>
    public void OnPlayPressed()
    {
        stepTotal.v = camPositions.Count;
    }

    /// <summary>Starts the countdown; the first photo step follows 2 s later. Call once per level.</summary>
    public void startGame()
    {
        // The waits of this level's spots, made now rather than at its steps.
        if (photoSpots?.v is { } spots)
            foreach (var spot in spots)
                if (spot?.GameObject.GetComponent<PhotoSpotInfos>() is { } infos) PictureWait(infos.timeBeforePicture);
        currentStep.v = 0;
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        var audio = AudioManager.instance;
        for (int i = 0; i < 3; i++)
        {
            audio.Play(CountdownBeep);
            yield return BeepWait;
        }
        audio.Play(GoBeep);
        yield return BeepWait;
        StartCoroutine(Step());
    }

    private WaitForSeconds PictureWait(float seconds)
    {
        if (!_pictureWaits.TryGetValue(seconds, out var wait)) _pictureWaits[seconds] = wait = new WaitForSeconds(seconds);
        return wait;
    }

    // The steps one after another in one sequence (a new one per step made garbage at every step).
    private IEnumerator Step()
    {
        while (true)
        {
            sequenceStart.Raise();
            Search.Enabled = true;
            // Two frame ends: the step-start responses (one of them publishes this spot's wait) run in between.
            yield return WaitForEndOfFrame.Instance;
            yield return WaitForEndOfFrame.Instance;
            yield return PictureWait(timeBeforePicture.v);
            takePhotoEvent.Raise();
            yield return AfterPhotoWait;
            currentStep.Add(1);
            if (currentStep.v >= stepTotal.v) break;
        }
        LevelCompletedEvent.Raise();
        currentStep.v = 0;
        Search.Enabled = false;
    }
}
