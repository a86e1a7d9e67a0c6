// Reward images flying into an interface counter: each flight takes an image from the pool, bursts it out from where
// the reward was, flies it to the counter and gives it back, then pulses the counter. Starting points are screen
// points (a world point seen through the main camera, or an interface element's own screen point) and both ends are
// turned into the image's own anchored space, so an image starts where the reward is drawn and lands on the counter
// whatever the canvas scale or the anchors. Each image keeps one reusable tween, so flights cost no garbage.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Haptics;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Pooling;

namespace ShutterRush.Collectibles;

public class CollectibleIMGPoolingController : Component
{
    public GameObject? _collectiblePrefab;
    public Camera? mainCam;
    public Transform? target;
    public float moveTime = 1f;
    public Ease moveEase = Ease.InOutSine;
    public bool randomSpawnMove = true;
    public Vector2 spawnMoveOffset;
    public Vector2 randomSpawnMoveOffset = new(-90f, 90f);
    /// <summary>Fly in real time, for rewards shown while the game is paused or slowed.</summary>
    public bool useUnscaledTime;
    /// <summary>Played as each image sets off; empty for none.</summary>
    public string collectSound = "";
    [NonSerialized] public RectTransform? targetRectTrans;

    private readonly Dictionary<GameObject, Flight> _flights = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RectTransform, Pulse> _pulses = new(ReferenceEqualityComparer.Instance);

    /// <summary>Images in the air now.</summary>
    public int FlyingCount { get; private set; }

    protected override void Start() => ChangeTarget(target);

    /// <summary>
    /// Gets <paramref name="images"/> pooled images ready to fly (their pool filled first), at a scene's set-up, so
    /// that the first flights in play allocate nothing.
    /// </summary>
    public void PrepareFlights(int images)
    {
        if (_collectiblePrefab is null) return;
        var taken = new List<GameObject>(images);
        for (int i = 0; i < images; i++) taken.Add(PrefabPoolingSystem.Spawn(_collectiblePrefab));
        // Left where the pool keeps them: they join this layer at their first flight, as they always have.
        foreach (var go in taken) FlightOf(go);
        // Given back in the order they were taken, so the pool hands them out in the order it would have.
        foreach (var go in taken) PrefabPoolingSystem.Despawn(go);
        if (targetRectTrans is not null) PulseOf(targetRectTrans);
    }

    /// <summary>One flight from the screen point of the world position <paramref name="pos"/>.</summary>
    public void SpawnFromWorldPos(Vector3 pos)
    {
        var cam = EngineObject.Ref(mainCam) ?? Camera.Main;
        if (cam is null)
        {
            Log.Warning($"\"{Name}\" cannot start a reward flight from a world point: there is no camera.", this);
            return;
        }
        SpawnAtScreenPos(cam.WorldToScreenPoint(pos));
    }

    /// <summary>One flight from <paramref name="pos"/>, already a screen point (an interface element's position).</summary>
    public void SpawnFromUIPos(Vector3 pos) => SpawnAtScreenPos(pos);

    /// <summary>Later flights go to <paramref name="newTarget"/>.</summary>
    public void ChangeTarget(Transform? newTarget)
    {
        target = newTarget;
        targetRectTrans = newTarget as RectTransform;
        if (newTarget is not null && targetRectTrans is null)
            Log.Warning($"Reward flights of \"{Name}\" need an interface element to fly to; \"{newTarget.Name}\" is not one.", this);
    }

    internal void SpawnAtScreenPos(Vector3 pos)
    {
        if (_collectiblePrefab is null)
        {
            Log.Warning($"\"{Name}\" has no reward image template.", this);
            return;
        }
        // The target field may have been set directly since the last look-up.
        if (!ReferenceEquals(targetRectTrans, target)) ChangeTarget(target);
        if (targetRectTrans is null)
        {
            Log.Warning($"\"{Name}\" has no counter to fly reward images to.", this);
            return;
        }
        // Straight to the device, like any interface knock: the player's haptics switch is not asked here.
        Haptics.Haptic(HapticTypes.RigidImpact);
        // Each coin chimes as it sets off (the sound varies a little every time, so a shower does not rattle).
        if (!string.IsNullOrEmpty(collectSound)) Tinderbox.Managers.AudioManager.instance.Play(collectSound);

        var go = PrefabPoolingSystem.Spawn(_collectiblePrefab, pos, Quaternion.Identity);
        if (go.Transform.Parent is null) go.Transform.SetParent(Transform, false);
        var flight = FlightOf(go);
        if (flight is null)
        {
            PrefabPoolingSystem.Despawn(go);
            return;
        }
        flight.Rt.SetScreenPosition(new Vector2(pos.X, pos.Y));
        FlyingCount++;
        flight.Launch(this, targetRectTrans, BurstOffset());
    }

    private Vector2 BurstOffset() => randomSpawnMove
        ? new Vector2(Rand.Range(randomSpawnMoveOffset.X, randomSpawnMoveOffset.Y), Rand.Range(randomSpawnMoveOffset.X, randomSpawnMoveOffset.Y))
        : spawnMoveOffset + new Vector2(Rand.Range(-10, 10), Rand.Range(-10, 10));

    private Flight? FlightOf(GameObject go)
    {
        if (_flights.TryGetValue(go, out var flight)) return flight;
        if (go.Transform is not RectTransform rt)
        {
            Log.Warning($"Reward image \"{go.Name}\" is not an interface element and cannot fly.", go);
            return null;
        }
        flight = new Flight(go, rt, go.GetComponent<Graphic>());
        _flights[go] = flight;
        return flight;
    }

    private void Arrive(Flight flight)
    {
        FlyingCount--;
        PrefabPoolingSystem.Despawn(flight.Go);
        if (EngineObject.IsAlive(flight.Target)) PulseOf(flight.Target!).Play(useUnscaledTime);
    }

    private Pulse PulseOf(RectTransform rt)
    {
        if (!_pulses.TryGetValue(rt, out var pulse)) _pulses[rt] = pulse = new Pulse(rt);
        return pulse;
    }

    /// <summary>
    /// One pooled image's flight: a single reusable tween of the flight's time drives the burst, the scale-down, the
    /// fade-in and the move to the counter with their own eases and timings, so a flight allocates nothing once the
    /// image has flown before.
    /// </summary>
    private sealed class Flight
    {
        public readonly GameObject Go;
        public readonly RectTransform Rt;
        public readonly Graphic? Image;
        public RectTransform? Target;
        private readonly Vector3 _restScale;
        private readonly float _restAlpha;
        private readonly Func<float> _get;
        private readonly Action<float> _set;
        private readonly Action _arrived;
        private CollectibleIMGPoolingController? _owner;
        private Tween? _tween;
        private float _duration = -1f;
        private float _t;
        private Ease _ease;
        private Vector2 _from, _burstTo, _targetTo;
        private bool _targetKnown;

        public Flight(GameObject go, RectTransform rt, Graphic? image)
        {
            Go = go;
            Rt = rt;
            Image = image;
            _restScale = rt.LocalScale;
            _restAlpha = image?.Alpha ?? 1f;
            _get = () => _t;
            _set = Apply;
            _arrived = () => _owner?.Arrive(this);
        }

        public void Launch(CollectibleIMGPoolingController owner, RectTransform target, Vector2 burst)
        {
            _owner = owner;
            Target = target;
            _ease = owner.moveEase;
            _from = Rt.AnchoredPosition;
            _burstTo = _from + burst;
            _targetKnown = false;
            float duration = Math.Max(0f, owner.moveTime);
            if (_tween is null || !_tween.IsActive() || duration != _duration)
            {
                _tween.Kill();
                _duration = duration;
                _t = 0f;
                _tween = DOTween.To(_get, _set, 1f, duration).SetEase(Ease.Linear).SetAutoKill(false).SetTarget(Rt).OnComplete(_arrived);
            }
            _tween.SetUpdate(owner.useUnscaledTime);
            Apply(0f);
            _tween.Restart();
        }

        // Scale from (1.5, 1.5, 0) to its own over the whole flight, fade in over the first half, burst out over the
        // first half (the library's default ease) and fly to the counter over the second.
        private void Apply(float t)
        {
            _t = t;
            float e = EaseFunctions.Evaluate(_ease, t);
            Rt.LocalScale = Vector3.Lerp(new Vector3(1.5f, 1.5f, 0f), _restScale, e);
            if (Image is not null) Image.Alpha = _restAlpha * EaseFunctions.Evaluate(_ease, Math.Min(1f, t * 2f));
            if (t < 0.5f)
            {
                Rt.AnchoredPosition = Vector2.Lerp(_from, _burstTo, EaseFunctions.Evaluate(Ease.OutQuad, t * 2f));
                return;
            }
            if (!_targetKnown)
            {
                // Where the counter is when the burst ends, in this image's own anchored space.
                _targetTo = EngineObject.IsAlive(Target) ? Rt.ScreenPointToAnchoredPosition(Target!.ScreenPosition) : _burstTo;
                _targetKnown = true;
            }
            Rt.AnchoredPosition = Vector2.Lerp(_burstTo, _targetTo, EaseFunctions.Evaluate(_ease, (t - 0.5f) * 2f));
        }
    }

    /// <summary>The counter's bounce when an image lands in it: up to 1.3 (out-bounce), then back to 1 (in-bounce), 0.3 s each.</summary>
    private sealed class Pulse
    {
        private readonly RectTransform _rt;
        private readonly Func<float> _get;
        private readonly Action<float> _set;
        private Tween? _tween;
        private Vector3 _from = Vector3.One;
        private float _t;

        public Pulse(RectTransform rt)
        {
            _rt = rt;
            _get = () => _t;
            _set = Apply;
        }

        public void Play(bool unscaled)
        {
            _from = _rt.LocalScale;
            if (_tween is null || !_tween.IsActive())
            {
                _t = 0f;
                _tween = DOTween.To(_get, _set, 1f, 0.6f).SetEase(Ease.Linear).SetAutoKill(false).SetTarget(_rt);
            }
            _tween.SetUpdate(unscaled);
            _tween.Restart();
        }

        private void Apply(float t)
        {
            _t = t;
            _rt.LocalScale = t < 0.5f
                ? Vector3.Lerp(_from, Vector3.One * 1.3f, EaseFunctions.Evaluate(Ease.OutBounce, t * 2f))
                : Vector3.Lerp(Vector3.One * 1.3f, Vector3.One, EaseFunctions.Evaluate(Ease.InBounce, (t - 0.5f) * 2f));
        }
    }
}
