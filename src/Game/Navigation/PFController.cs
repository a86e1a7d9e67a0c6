// The navigation agent of a rival: owns one entity (a waypoint buffer and a PathFollow, no world position) on which it
// posts path requests for the grid search, reads the answer back every frame, counts waypoints off as they are
// reached, re-plans when it has no path or stalls, and every physics step hands its character a direction to walk.
// Depends on the character's gameplay component and rigid body on the same object; main thread only.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Entities;
using Engine.Physics;
using ShutterRush.Characters;

namespace ShutterRush.Navigation;

public sealed class PFController : Component
{
    /// <summary>Range [x, y] of the random offset added to each world x and world z of a requested destination.</summary>
    public Vector2 randomDestinationNoise;

    /// <summary>World point of the waypoint headed for.</summary>
    public Vector3 destinationStep;

    public Vector3 destination;

    /// <summary>Least real time, in seconds, between two path requests of this agent.</summary>
    public float minTimeBetweenPFJobs;

    [NonSerialized] private Entity _entity;
    [NonSerialized] private EntityManager? _entityManager;
    [NonSerialized] public Grid<GridNode>? grid;
    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] public PathPosition pathPosition;
    [NonSerialized] private PlayerGameplayController? _movementInput;
    [NonSerialized] private DynamicBuffer<PathPosition> pathPositionBuffer;
    [NonSerialized] public PathFollow pathFollow;
    [NonSerialized] public Vector3 originPosition;
    [NonSerialized] public float cellSize;
    [NonSerialized] public float halfCellSize;
    [NonSerialized] public float pathIndexBeginTime;
    [NonSerialized] public float lastPFJobTimer;
    [NonSerialized] public int previousPathIndex = -1;
    [NonSerialized] public bool hasPath;
    [NonSerialized] public bool hasMove;
    [NonSerialized] public bool randomWaitFlag;
    [NonSerialized] private Action? _endRandomWait;

    /// <summary>The agent's entity (Entity.Null before it wakes and after it is destroyed).</summary>
    public Entity Entity => _entity;

    protected override void Awake()
    {
        _endRandomWait = EndRandomWait;
        _entityManager = World.Default.EntityManager;
        _entity = _entityManager.CreateEntity();
        _entityManager.AddBuffer<PathPosition>(_entity);
        _entityManager.AddComponentData(_entity, new PathFollow { pathIndex = -1 });
        _rb = GetComponent<Rigidbody>();
        _movementInput = GetComponent<PlayerGameplayController>();
    }

    // A random wait ends with the object's deactivation; its flag must not outlive it, or the agent never re-plans.
    protected override void OnDisable() => randomWaitFlag = false;

    // The entity belongs to this agent: it goes with the character.
    protected override void OnDestroy()
    {
        var em = _entityManager;
        _entityManager = null;
        if (em is not null && !em.World.IsDisposed && em.Exists(_entity)) em.DestroyEntity(_entity);
        _entity = Entity.Null;
    }

    public void ResetGrid()
    {
        grid = PFGridHolder.instance.Grid;
        originPosition = grid.Origin;
        cellSize = grid.CellSize;
        halfCellSize = cellSize * 0.5f;
    }

    public void SetDestination(Vector3 newDestination)
    {
        destination = newDestination;
        if (Time.RealtimeSinceStartup - lastPFJobTimer < minTimeBetweenPFJobs) return;
        var em = _entityManager;
        if (em is null || !em.Exists(_entity)) return;
        // Asked before any step start handed it a grid, or after a new level replaced it but before that level's
        // step start (a random wait ending in between): clamp to the grid that will answer, not to the old one.
        if (grid is null || !ReferenceEquals(grid, PFGridHolder.instance.Grid)) ResetGrid();
        var g = grid!;

        float offsetX = Rand.Range(randomDestinationNoise.X, randomDestinationNoise.Y);
        float offsetZ = Rand.Range(randomDestinationNoise.X, randomDestinationNoise.Y);
        g.GetXY(new Vector3(destination.X + offsetX, destination.Y, destination.Z + offsetZ), out int endX, out int endY);
        ValidateGridPosition(ref endX, ref endY);
        g.GetXY(Transform.Position, out int startX, out int startY);
        ValidateGridPosition(ref startX, ref startY);

        em.AddComponentData(_entity, new PathfindingParams
        {
            startPosition = new Int2(startX, startY),
            endPosition = new Int2(endX, endY),
        });
        lastPFJobTimer = Time.RealtimeSinceStartup;
        previousPathIndex = -1;
    }

    public void ValidateGridPosition(ref int x, ref int y)
    {
        if (grid is null) return;
        x = Math.Clamp(x, 0, grid.Width - 1);
        y = Math.Clamp(y, 0, grid.Height - 1);
    }

    private bool CanMove => _movementInput is { canMove: true, isFreezed: false };

    protected override void Update()
    {
        var em = _entityManager;
        if (em is null || !em.Exists(_entity)) return;
        if (!CanMove)
        {
            if (em.HasComponent<PathfindingParams>(_entity)) em.RemoveComponent<PathfindingParams>(_entity);
            // Nothing to follow while blocked; the physics step passes a zero direction.
            hasMove = false;
            return;
        }

        hasMove = false;
        pathFollow = em.GetComponentData<PathFollow>(_entity);
        pathPositionBuffer = em.GetBuffer<PathPosition>(_entity);

        if (pathFollow.pathIndex < 0)
        {
            hasPath = false;
            StartRandomWait(0.5f, 1.5f);
            return;
        }
        hasPath = true;

        float now = Time.RealtimeSinceStartup;
        if (pathFollow.pathIndex != previousPathIndex)
        {
            pathIndexBeginTime = now;
            previousPathIndex = pathFollow.pathIndex;
            pathPosition = pathPositionBuffer[pathFollow.pathIndex];
            destinationStep = PathPosition.WorldPoint(pathPosition.position, originPosition, cellSize);
        }

        hasMove = true;

        if (now - pathIndexBeginTime > 0.5f) StartRandomWait(0.25f, 0.75f);

        var p = Transform.Position;
        if (Vector3.Distance(new Vector3(p.X, 0f, p.Z), destinationStep) < 0.5f)
        {
            pathFollow.pathIndex--;
            em.SetComponentData(_entity, pathFollow);
        }
    }

    protected override void FixedUpdate()
    {
        var character = _movementInput;
        if (character is null) return;
        if (hasMove && CanMove)
        {
            var p = Transform.Position;
            var dir = MathUtil.NormalizeSafe(destinationStep - new Vector3(p.X, 0f, p.Z));
            character.MoveAndRotate(dir.X, dir.Z);
        }
        else
        {
            character.MoveAndRotate(0f, 0f);
        }
    }

    // A second wait would end at once anyway; not starting it keeps a waiting agent's frames free of allocations.
    // The same wait as RandomWaitBeforeDestination, on a pooled timer: agents wait often, and a sequence a wait made garbage.
    private void StartRandomWait(float minWait, float maxWait)
    {
        if (BeginRandomWait()) CallAfter(Rand.Range(minWait, maxWait), _endRandomWait ??= EndRandomWait);
    }

    public IEnumerator RandomWaitBeforeDestination(float minWait, float maxWait)
    {
        if (!BeginRandomWait()) yield break;
        yield return new WaitForSeconds(Rand.Range(minWait, maxWait));
        EndRandomWait();
    }

    private bool BeginRandomWait()
    {
        if (randomWaitFlag) return false;
        randomWaitFlag = true;
        if (_rb is not null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        return true;
    }

    private void EndRandomWait()
    {
        if (CanMove) SetDestination(destination);
        randomWaitFlag = false;
    }
}
