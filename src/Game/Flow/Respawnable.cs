// Sends its object back when it drops to a height limit (or when a respawn volume asks). Once placed at a level's
// start it comes back behind where it fell, never ahead: at the last respawn point it has reached that lies no
// farther from its start than the fall, else at its start (the point nearest to where it was placed). An object
// never placed comes back at the nearest point. A rigid body is held kinematic until the end of that frame, so
// physics does not fling it on arrival.
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace ShutterRush.Flow;

public class Respawnable : Component
{
    public RespawnPointManager _rpManager = null!;

    /// <summary>The height at or below which the object is sent back.</summary>
    public float respawnYPositionTrigger;

    /// <summary>Played when a body comes back; may be absent.</summary>
    public ParticleSystem? respawnFX;

    /// <summary>Raised each time the object is sent back, after it was moved to its respawn point.</summary>
    public event Action? Respawned;

    /// <summary>How near (across the ground and in height) the object must come to a respawn point to reach it.</summary>
    public float reachRadius = 2.5f;

    /// <summary>The respawn point nearest to where the object was placed (null: never placed, or no points).</summary>
    [NonSerialized] private Vector3? _start;
    /// <summary>The respawn points it has reached since, the latest last.</summary>
    [NonSerialized] private readonly List<Vector3> _reached = new();

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private bool _warnedNoManager;
    [NonSerialized] private Action? _resumePhysics;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        _resumePhysics = ResumePhysics;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y <= respawnYPositionTrigger)
        {
            Respawn();
            return;
        }
        if (_start is null || _rpManager is null) return;
        var points = _rpManager.respawnPoints;
        float r2 = reachRadius * reachRadius;
        for (int i = 0; i < points.Count; i++)
        {
            var q = points[i];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz > r2 || MathF.Abs(q.Y - p.Y) > reachRadius) continue;
            if (_reached.Count > 0 && _reached[^1] == q) continue;
            _reached.Remove(q);
            _reached.Add(q);
        }
    }

    /// <summary>
    /// The object stands at its start (the spawner placed it): it forgets the points it reached before, and until it
    /// reaches others it comes back at the respawn point nearest to here.
    /// </summary>
    public void Placed()
    {
        _reached.Clear();
        // Room for every point of the level now, not as the first ones are reached in play.
        if (_rpManager is not null) _reached.EnsureCapacity(_rpManager.respawnPoints.Count);
        _start = _rpManager?.NearestRegistered(Transform.Position);
    }

    /// <summary>Where the object would come back from <paramref name="fall"/>.</summary>
    public Vector3 ComeBackPoint(Vector3 fall)
    {
        if (_start is { } start && _rpManager is not null && _rpManager.respawnPoints.Contains(start))
            return Behind(start, _reached, fall);
        return ClosestPoint(fall);
    }

    /// <summary>
    /// The latest of <paramref name="reached"/> that lies no farther from <paramref name="start"/> (across the ground)
    /// than <paramref name="fall"/> does, else <paramref name="start"/>: never a point further along than the fall.
    /// </summary>
    public static Vector3 Behind(Vector3 start, IReadOnlyList<Vector3> reached, Vector3 fall)
    {
        float fallFromStart = Flat(fall - start).LengthSquared();
        for (int i = reached.Count - 1; i >= 0; i--)
            if (Flat(reached[i] - start).LengthSquared() <= fallFromStart) return reached[i];
        return start;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Respawn()
    {
        if (_rb is not null)
        {
            _rb.IsKinematic = true;
            CallAtEndOfFrame(_resumePhysics ??= ResumePhysics);
        }
        Transform.Position = ComeBackPoint(Transform.Position);
        Respawned?.Invoke();
    }

    private Vector3 ClosestPoint(Vector3 pos)
    {
        if (_rpManager is not null) return _rpManager.getClosestRP(pos);
        // Every respawnable needs the shared points; without them it still comes back, to the fallback point.
        if (!_warnedNoManager)
        {
            _warnedNoManager = true;
            Log.Warning($"Respawnable \"{Name}\" has no RespawnPointManager; it comes back at {RespawnPointManager.FallbackRespawnPoint}.", this);
        }
        return RespawnPointManager.FallbackRespawnPoint;
    }

    private void ResumePhysics()
    {
        if (_rb is not null && EngineObject.IsAlive(_rb)) _rb.IsKinematic = false;
        respawnFX?.Play();
    }
}
