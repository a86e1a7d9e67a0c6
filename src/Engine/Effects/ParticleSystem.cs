// A small emitter of camera-facing particles: bursts and a steady rate, each particle with a lifetime, speed,
// size and a colour and size that change over its life. Simulated in scaled game time in the frame update;
// the renderer only reads Particles. Child particle systems follow Play/Stop/IsAlive when asked to.
using System.Numerics;

namespace Engine.Effects;

public enum ParticleShape { Sphere, Hemisphere, Cone }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>
    /// A non-positive lifetime reads as 1, the end of life, which also avoids dividing by zero.
    /// </summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

[Serializable]
public struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    public float Time;
    public int Count;
}

public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _autoPlay;
    [NonSerialized] private List<ParticleSystem>? _family;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>
    /// Checked only when spawning: lowering it stops new particles but removes no live ones.
    /// </summary>
    public int MaxParticles { get; set; } = 200;

    public float StartLifetimeMin { get; set; } = 0.6f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 4f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.35f;

    /// <summary>Multiplier of gravity (9.81 down); 0 floats.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float RateOverTime { get; set; }
    /// <summary>
    /// Keep these in ascending Time: firing stops at the first burst that is not yet due, so an
    /// early one listed after a late one waits for it.
    /// </summary>
    public List<ParticleBurst> Bursts { get; set; } = new() { new ParticleBurst(0f, 12) };

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle in degrees of the cone, opening along the object's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public float EndSizeMultiplier { get; set; } = 0.2f;

    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _emitting;
    public bool IsPaused => _paused;
    public int ParticleCount => _count;

    /// <summary>Live particles; valid until the next frame update.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public float Time => _time;

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    public float SizeAt(in Particle p) => p.StartSize * MathUtil.Lerp(1f, EndSizeMultiplier, p.NormalizedAge);

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlayOne();
    }

    private void PlayOne()
    {
        _autoPlay = false;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        EmitDueBursts();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps._emitting = false;
            ps._paused = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ps._count = 0;
            if (ps._count == 0) ps._playing = false;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._paused = ps._playing;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._count = 0;
    }

    /// <summary>True while it emits or has live particles (and, with children, while any child effect does).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0 || (_autoPlay && PlayOnAwake)) return true;
        if (!withChildren) return false;
        foreach (var ps in Family(true))
            if (ps != this && (ps._emitting || ps._count > 0 || (ps._autoPlay && ps.PlayOnAwake))) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (does not start the system).</summary>
    public void Emit(int count)
    {
        // Spawn ignores requests beyond MaxParticles, so fewer than count may appear.
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnEnable()
    {
        Rendering.RenderWorld.Of(this)?.Add(this);
        // Starts at the first update, so code that adds the system can still configure it.
        _autoPlay = true;
    }

    protected override void OnDisable()
    {
        Rendering.RenderWorld.Of(this)?.Remove(this);
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    protected override void Update()
    {
        if (_autoPlay)
        {
            _autoPlay = false;
            Reserve();
            if (PlayOnAwake && !_playing) Play(false);
        }
        if (_paused || (!_playing && _count == 0)) return;
        Simulate(Engine.Time.DeltaTime);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the frame update calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // Drag 2 with a 0.1 s step keeps 0.8 of the velocity. The floor at 0 stops a large drag or
        // a long step from reversing it.
        float keep = MathF.Max(0f, 1f - Drag * dt);
        // Compacts in place: w never passes r, so survivors slide down over expired slots without
        // overwriting unread ones, and their order is kept.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        // Must be set before emission below, because Spawn appends at _count. New particles
        // therefore start at age 0 and first move in the next step.
        _count = w;

        if (_emitting)
        {
            float before = _time;
            _time += dt;
            // Clamping both ends to Duration counts only the part of the step inside the cycle:
            // from 0.95 to 1.05 with Duration 1 adds 0.05 s worth of particles.
            _emitDebt += RateOverTime * (MathF.Min(_time, Duration) - MathF.Min(before, Duration));
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
            // Runs before the wrap below, which resets _nextBurst; otherwise a burst near the end
            // of the cycle could be skipped.
            EmitDueBursts();
            if (_time >= Duration)
            {
                if (Loop)
                {
                    // Subtracting keeps the overshoot, 1.05 becoming 0.05, so cycles do not drift;
                    // the second burst call then fires those already due in the new cycle.
                    _time -= Duration;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    // Room for what the settings can keep alive, twice over (a replay while a burst still lives), taken at the first
    // update: a hit's impact then grows no buffer the first time it plays, in the middle of a level.
    private void Reserve()
    {
        int burst = 0;
        foreach (var b in Bursts) burst += Math.Max(0, b.Count);
        float life = MathF.Max(0f, StartLifetimeMax);
        int cycles = Loop && Duration > 0f ? (int)MathF.Min(MathF.Ceiling(life / Duration) + 1f, 64f) : 1;
        float steady = MathF.Min(RateOverTime * life, MaxParticles);
        int wanted = Math.Min(MaxParticles, 2 * (burst * cycles + (int)MathF.Ceiling(float.IsFinite(steady) ? MathF.Max(0f, steady) : 0f) + 1));
        if (_particles.Length < wanted) Array.Resize(ref _particles, wanted);
        Family(true); // sizes the list of the family as it stands
    }

    private void EmitDueBursts()
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _time)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        // Doubles from 8 up to the cap; with the default limit the sizes run 8, 16, 32, 64, 128,
        // 200.
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(8, _particles.Length * 2)));
        var t = Transform;
        Vector3 dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
                // The square root spreads directions about evenly across the cone instead of
                // crowding its axis: a random 0.25 gives half of ConeAngle.
                float ang = ConeAngle * MathF.PI / 180f * MathF.Sqrt(Rand.Value);
                float around = Rand.Range(0f, MathF.Tau);
                dir = t.TransformDirection(new Vector3(MathF.Sin(ang) * MathF.Cos(around), MathF.Cos(ang), MathF.Sin(ang) * MathF.Sin(around)));
                break;
            case ParticleShape.Hemisphere:
                dir = Rand.OnUnitSphere;
                // Mirrors downward directions into the half facing the object's up axis, so no
                // retry is needed.
                if (Vector3.Dot(dir, t.Up) < 0) dir = -dir;
                break;
            default:
                dir = Rand.OnUnitSphere;
                break;
        }
        // The offset and velocity share one direction, so particles fly outward. Position is not
        // tied to the object afterwards, and the lifetime floor keeps NormalizedAge a real ratio.
        _particles[_count++] = new Particle
        {
            Position = t.Position + dir * ShapeRadius * Rand.Value,
            Velocity = dir * Rand.Range(StartSpeedMin, StartSpeedMax),
            Lifetime = MathF.Max(1e-3f, Rand.Range(StartLifetimeMin, StartLifetimeMax)),
            StartSize = Rand.Range(StartSizeMin, StartSizeMax),
        };
    }

    // This system and, with children, every one below it; a list kept per system, since effects play on every hit.
    private List<ParticleSystem> Family(bool withChildren)
    {
        var list = _family ??= new List<ParticleSystem>();
        if (withChildren) GameObject.GetComponentsInChildren(true, list);
        else
        {
            list.Clear();
            list.Add(this);
        }
        return list;
    }
}
