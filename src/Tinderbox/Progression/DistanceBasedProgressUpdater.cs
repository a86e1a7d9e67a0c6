using System.Numerics;
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Progression;

/// <summary>
/// Publishes how much of the way from where it started to a goal point this object has come, every few frames.
/// The published value is one refresh behind the position (the distance is measured after publishing).
/// </summary>
public class DistanceBasedProgressUpdater : Component
{
    public bool autoStartInGame;
    /// <summary>Every change of the game state restarts the measurement when <see cref="autoStartInGame"/> is set.</summary>
    public GameStateVariable? gameState;
    public Vector3Variable? arrival;
    public FloatVariable? progress;
    public int refreshRate = 3;
    public bool only1D;
    public bool xOnly, yOnly, zOnly;

    [NonSerialized] public Vector3 _arrivalPos;
    [NonSerialized] public float _startDist, _currDist;
    [NonSerialized] public bool _isStarted;
    [NonSerialized] private Action? _start;

    protected override void Start()
    {
        if (!autoStartInGame) return;
        if (gameState is null)
        {
            Log.Warning($"\"{Name}\" starts with the game state but has none.", this);
            return;
        }
        _start = StartDistanceProgress;
        gameState.AddOnChangeCallback(_start);
    }

    protected override void OnDestroy()
    {
        if (_start is not null) gameState?.RemoveOnChangeCallback(_start);
    }

    public void StartDistanceProgress()
    {
        if (arrival is null)
        {
            Log.Warning($"\"{Name}\" has no goal point to measure towards.", this);
            return;
        }
        _arrivalPos = Measured(arrival.v);
        _startDist = _currDist = Vector3.Distance(_arrivalPos, Measured(Transform.Position));
        arrival.v = arrival.v;
        _isStarted = true;
    }

    protected override void Update()
    {
        if (!_isStarted || Time.FrameCount % Math.Max(1, refreshRate) != 0) return;
        if (progress is not null) progress.v = ProgressMath.DistanceFraction(_currDist, _startDist);
        _currDist = Vector3.Distance(_arrivalPos, Measured(Transform.Position));
    }

    private Vector3 Measured(Vector3 p) =>
        only1D ? new Vector3(xOnly ? p.X : 0f, yOnly ? p.Y : 0f, zOnly ? p.Z : 0f) : p;
}
