// Sends its object back to the nearest respawn point when it drops to a height limit (or when a respawn volume
// asks). A rigid body is held kinematic until the end of that frame, so physics does not fling it on arrival.
using System.Collections;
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

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private bool _warnedNoManager;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (Transform.Position.Y <= respawnYPositionTrigger) Respawn();
    }

    public void Respawn()
    {
        if (_rb is not null)
        {
            _rb.IsKinematic = true;
            StartCoroutine(ResumePhysics());
        }
        Transform.Position = ClosestPoint(Transform.Position);
        Respawned?.Invoke();
    }

    private System.Numerics.Vector3 ClosestPoint(System.Numerics.Vector3 pos)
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

    private IEnumerator ResumePhysics()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_rb is not null && EngineObject.IsAlive(_rb)) _rb.IsKinematic = false;
        respawnFX?.Play();
    }
}
