// What a human player's character gives back for the actions no other component answers: footsteps while it runs
// (the first one with a light tap of haptics, in the frame the run starts), a fall (a whistle, a heavy buzz and a
// scared face, in the frame it drops off the level) and a respawn (a bubbly sound, a bounce of the body and a soft
// buzz, in the frame it comes back). Movement is read from the character's own motion, so any steering counts.
using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.Tweening;
using ShutterRush.Content;
using ShutterRush.Flow;
using ShutterRush.Services;
using Tinderbox.Managers;

namespace ShutterRush.Characters;

public sealed class PlayerActionFeedback : Component
{
    public ScriptableVibrationManager? vibrationManager;
    public EyesController? eyes;
    public MouthController? mouth;

    /// <summary>The part that bounces when the character comes back (its model, not the body that collides).</summary>
    public Transform? model;

    /// <summary>Metres a second over the ground above which the character counts as running.</summary>
    public float runSpeed = 1.2f;

    /// <summary>Metres between two footsteps.</summary>
    public float stride = 1.5f;

    /// <summary>Metres a second downwards from which the character counts as falling off the level.</summary>
    public float fallSpeed = 6f;

    /// <summary>Metres in one frame beyond which a move is a placement and is ignored.</summary>
    public float teleportDistance = 3f;

    private const float SpeedSmoothing = 0.08f;

    [NonSerialized] private Vector3 _last, _velocity;
    [NonSerialized] private bool _hasLast, _running, _falling;
    [NonSerialized] private float _sinceStep;
    [NonSerialized] private Respawnable? _respawnable;
    [NonSerialized] private Action? _onRespawn;

    /// <summary>Counts of the moments answered so far (for tests and the log).</summary>
    public int Steps { get; private set; }
    public int Falls { get; private set; }
    public int Respawns { get; private set; }

    protected override void OnEnable()
    {
        _respawnable ??= GetComponent<Respawnable>();
        _onRespawn ??= OnRespawned;
        if (_respawnable is not null) _respawnable.Respawned += _onRespawn;
        _hasLast = false;
        _velocity = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (_respawnable is not null && _onRespawn is not null) _respawnable.Respawned -= _onRespawn;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        if (!_hasLast || dt <= 0f)
        {
            _last = p;
            _hasLast = true;
            return;
        }
        var d = p - _last;
        _last = p;
        // A jump of metres in one frame is a placement (the spawner, a respawn), not a run or a fall.
        if (d.Length() > teleportDistance) return;
        // Bodies move at physics steps, which frames outnumber: smooth the speed over a few frames.
        _velocity = Vector3.Lerp(_velocity, d / dt, 1f - MathF.Exp(-dt / SpeedSmoothing));
        if (!_falling && -_velocity.Y >= fallSpeed) OnFall();
        if (_falling) return;

        float ground = new Vector2(d.X, d.Z).Length();
        float speed = new Vector2(_velocity.X, _velocity.Z).Length();
        // Half the speed to stop running again, so a run that slows for a moment is still one run.
        bool running = _running ? speed >= runSpeed * 0.5f : speed >= runSpeed;
        if (running && !_running)
        {
            // The run starts: its first step, with a tap, in the frame the legs start.
            _sinceStep = 0f;
            Footstep();
            vibrationManager?.TransientHaptic(0.25f, 0.6f, false, this, -1);
        }
        else if (running)
        {
            _sinceStep += ground;
            if (_sinceStep >= stride)
            {
                _sinceStep -= stride;
                Footstep();
            }
        }
        _running = running;
    }

    private void Footstep()
    {
        Steps++;
        AudioManager.instance.Play(GameSounds.Step);
    }

    private void OnFall()
    {
        _falling = true;
        _running = false;
        Falls++;
        AudioManager.instance.Play(GameSounds.Fall);
        vibrationManager?.Haptic(HapticTypes.HeavyImpact);
        eyes?.SetEyesForLimitedTime(EyesController.RandomStunned(), 1.2f);
        mouth?.SetMouthForLimitedTime(MouthController.RandomStunned(), 1.2f);
    }

    private void OnRespawned()
    {
        _falling = false;
        _hasLast = false; // the jump back is no run
        _velocity = Vector3.Zero;
        Respawns++;
        AudioManager.instance.Play(GameSounds.Respawn);
        vibrationManager?.Haptic(HapticTypes.SoftImpact);
        if (model is not null)
        {
            model.DOKill(complete: true);
            model.DOPunchScale(new Vector3(0.35f, -0.25f, 0.35f), 0.45f, 6, 0.6f).SetRecyclable();
        }
    }
}
