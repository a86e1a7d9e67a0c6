// Places the level's cast at the registered spawn points: the player's character (child 0) at once, the rivals
// (children 1 to N) hidden, named, and shown one by one after short random real-time delays, then announces that
// everybody is in place. Owns only its run-time free-point list and the delayed calls it scheduled.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tinderbox.Events;

namespace ShutterRush.Flow;

public class PlayerSpawner : Component
{
    public const float SpawnTurnDuration = 0.5f;
    public const float MinShowDelay = 1f;
    public const float MaxShowDelay = 2.5f;
    public const float SpawnedEventDelay = 3f;

    /// <summary>Radius of the first ring that characters without a free spawn point stand on around a reused point.</summary>
    public const float ReuseRingRadius = 1.2f;

    public RespawnPointManager rpm = null!;
    public SimpleEventSO playerSpawnedEvent = null!;
    public UsernameList usernameList = null!;

    /// <summary>The photo camera's pivot; characters turn to face it as they are placed.</summary>
    public Transform? camPivot;

    /// <summary>The player's character; set when the spawner starts.</summary>
    public Transform? playerTransform;

    /// <summary>Characters placed and shown at once like the player: children 0 up to this count (the humans of a party).</summary>
    public int humanCount = 1;

    [NonSerialized] private List<Vector3>? _freeSp;
    [NonSerialized] private bool _playerWaiting;
    [NonSerialized] private int _reused;
    [NonSerialized] private bool _warnedShort;
    [NonSerialized] private readonly List<Tween> _pending = new();

    // The class-wide shuffle generator is the engine's seeded one, so a seeded run places everybody the same way.
    private static RandomSource Rng => EngineLoop.Current?.Random ?? throw new InvalidOperationException("The spawner needs a running engine loop.");

    protected override void Start()
    {
        rpm.clearLists();
        if (Transform.ChildCount > 0) playerTransform = Transform.GetChild(0);
    }

    /// <summary>Places and shows the player's character; waits two frame ends and tries again while no spawn point is registered.</summary>
    public void SpawnPlayer()
    {
        if (rpm.spawnPoints.Count == 0)
        {
            // A new pass: the rivals called in with it must wait for its points, not take what the last pass left.
            _freeSp = null;
            _playerWaiting = true;
            StartCoroutine(RetrySpawnPlayer());
            return;
        }
        _playerWaiting = false;
        _freeSp = new List<Vector3>(rpm.spawnPoints);
        _reused = 0;
        _warnedShort = false;
        if (Transform.ChildCount == 0)
        {
            Log.Warning("PlayerSpawner has no characters to spawn.", this);
            return;
        }
        int humans = Math.Clamp(humanCount, 1, Transform.ChildCount);
        for (int h = 0; h < humans; h++)
        {
            var player = Transform.GetChild(h);
            player.Position = TakePoint();
            player.GetComponent<Respawnable>()?.Placed();
            player.GameObject.SetActive(true);
            SpawnTurn(player, camPivot?.Position);
        }
    }

    private IEnumerator RetrySpawnPlayer()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        SpawnPlayer();
    }

    /// <summary>Draws the rivals' names, places the rivals hidden, shows each after 1 to 2.5 s and announces the cast 3 s later (real time).</summary>
    public void SpawnAIs()
    {
        // Called in the same response as a SpawnPlayer that still waits for spawn points: follow it once it placed the player.
        if (_freeSp is null && _playerWaiting)
        {
            StartCoroutine(SpawnAIsAfterPlayer());
            return;
        }
        if (_freeSp is null)
        {
            Log.Warning("SpawnAIs ran before SpawnPlayer; the rivals take the spawn points as registered now.", this);
            _freeSp = new List<Vector3>(rpm.spawnPoints);
        }

        _pending.RemoveAll(static t => !t.IsActive());
        int n = Transform.ChildCount - 1;
        usernameList.PickRandom(n);
        var look = camPivot?.Position;
        foreach (int i in ShuffledRivals(Math.Max(1, humanCount), n))
        {
            int childCount = Transform.ChildCount;
            if (i >= childCount)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "aiIndex {0} is greater than childcount {1}, how ?", i, childCount), this);
                continue;
            }
            var rival = Transform.GetChild(i);
            rival.Position = TakePoint();
            rival.GetComponent<Respawnable>()?.Placed();
            SpawnTurn(rival, look);
            float delay = Rand.Range(MinShowDelay, MaxShowDelay);
            var go = rival.GameObject;
            _pending.Add(DOVirtual.DelayedCall(delay, () =>
            {
                if (EngineObject.IsAlive(go)) go.SetActive(true);
            }, ignoreTimeScale: true));
        }
        DOVirtual.DelayedCall(SpawnedEventDelay, () => playerSpawnedEvent.Raise(), ignoreTimeScale: true);
    }

    private IEnumerator SpawnAIsAfterPlayer()
    {
        while (_freeSp is null) yield return WaitForEndOfFrame.Instance;
        SpawnAIs();
    }

    /// <summary>Hides every rival (not the player, nor a party's humans); rivals still waiting to be shown stay hidden.</summary>
    public void Despawn()
    {
        foreach (var t in _pending) t.Kill();
        _pending.Clear();
        for (int i = Math.Max(1, humanCount); i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>Rival indices <paramref name="first"/> to n ordered by a random non-negative 31-bit key each; equal keys keep the lower index first.</summary>
    private static List<int> ShuffledRivals(int first, int n)
    {
        var keyed = new List<(int key, int index)>(Math.Max(0, n));
        var rng = Rng;
        for (int i = first; i <= n; i++) keyed.Add(((int)(rng.NextUInt() >> 1), i));
        return keyed.OrderBy(k => k.key).Select(k => k.index).ToList();
    }

    private Vector3 TakePoint()
    {
        var free = _freeSp!;
        if (free.Count > 0)
        {
            int j = Rand.Range(0, free.Count);
            var p = free[j];
            free.RemoveAt(j);
            return p;
        }
        return ReusedPoint();
    }

    /// <summary>
    /// Out of free points: the registered points are used again in order, each further use one step round a ring
    /// about its point (60° apart, wider rings after six), so no two characters stand in one place.
    /// </summary>
    private Vector3 ReusedPoint()
    {
        var points = rpm.spawnPoints;
        if (!_warnedShort)
        {
            _warnedShort = true;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Not enough spawn points: {0} characters but {1} points; the extra characters stand on rings around the points.",
                Transform.ChildCount, points.Count), this);
        }
        int k = _reused++;
        int per = Math.Max(1, points.Count);
        var centre = points.Count > 0 ? points[k % per] : Transform.Position;
        return centre + RingOffset(k / per);
    }

    /// <summary>The offset of the <paramref name="use"/>-th extra use of one point (0 for the first).</summary>
    public static Vector3 RingOffset(int use)
    {
        int ring = use / 6;
        float angle = (use % 6) * MathF.PI / 3f + ring * MathF.PI / 6f;
        float radius = ReuseRingRadius * (ring + 1);
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    private static void SpawnTurn(Transform character, Vector3? pivot)
    {
        if (pivot is not { } p) return;
        // Level with the character, so it turns round its vertical axis only and appears looking at the camera.
        var target = new Vector3(p.X, character.Position.Y, p.Z);
        if (Vector3.DistanceSquared(target, character.Position) < 1e-8f) return;
        character.DOLookAt(target, SpawnTurnDuration);
    }
}
