// Reward images flying into an interface counter: each flight takes an image from the pool, bursts it out from where
// the reward was, flies it to the counter and gives it back, then pulses the counter. Starting points are screen
// points (a world point seen through the main camera, or an interface element's own screen point) and both ends are
// turned into the image's own anchored space, so an image starts where the reward is drawn and lands on the counter
// whatever the canvas scale or the anchors. Per-image tween callbacks are made once, so flying costs no garbage.
using System.Numerics;
using Engine;
using Engine.Rendering;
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
    [NonSerialized] public RectTransform? targetRectTrans;

    private readonly Dictionary<GameObject, Flight> _flights = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RectTransform, Pulse> _pulses = new(ReferenceEqualityComparer.Instance);

    /// <summary>Images in the air now.</summary>
    public int FlyingCount { get; private set; }

    protected override void Start() => ChangeTarget(target);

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
        if (targetRectTrans is null)
        {
            Log.Warning($"\"{Name}\" has no counter to fly reward images to.", this);
            return;
        }

        var go = PrefabPoolingSystem.Spawn(_collectiblePrefab, pos, Quaternion.Identity);
        if (go.Transform.Parent is null) go.Transform.SetParent(Transform, false);
        var flight = FlightOf(go);
        if (flight is null)
        {
            PrefabPoolingSystem.Despawn(go);
            return;
        }
        var rt = flight.Rt;
        rt.SetScreenPosition(new Vector2(pos.X, pos.Y));
        flight.Begin(this, targetRectTrans);
        FlyingCount++;

        float half = moveTime * 0.5f;
        rt.LocalScale = new Vector3(1.5f, 1.5f, 0f);
        flight.Scaling = DOTween.To(flight.GetScale, flight.SetScale, flight.RestScale, moveTime)
            .SetEase(moveEase).SetUpdate(useUnscaledTime).SetTarget(rt);
        if (flight.Image is { } image)
        {
            image.Alpha = 0f;
            flight.Fading = DOTween.To(flight.GetAlpha, flight.SetAlpha, flight.RestAlpha, half)
                .SetEase(moveEase).SetUpdate(useUnscaledTime).SetTarget(image);
        }
        flight.Moving = DOTween.To(flight.GetAnchor, flight.SetAnchor, rt.AnchoredPosition + BurstOffset(), half)
            .SetUpdate(useUnscaledTime).SetTarget(rt).OnComplete(flight.OnBurstDone);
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

    private void FlyToTarget(Flight flight)
    {
        var to = flight.Target;
        var end = EngineObject.IsAlive(to) ? flight.Rt.ScreenPointToAnchoredPosition(to!.ScreenPosition) : flight.Rt.AnchoredPosition;
        flight.Moving = DOTween.To(flight.GetAnchor, flight.SetAnchor, end, moveTime * 0.5f)
            .SetEase(moveEase).SetUpdate(useUnscaledTime).SetTarget(flight.Rt).OnComplete(flight.OnArrived);
    }

    private void Arrive(Flight flight)
    {
        // Leftovers of this flight (a fade or scale still running) must not reach the image's next flight.
        flight.Scaling.Kill();
        flight.Fading.Kill();
        flight.RestoreLook();
        FlyingCount--;
        PrefabPoolingSystem.Despawn(flight.Go);
        if (EngineObject.IsAlive(flight.Target)) PulseOf(flight.Target!).Play(useUnscaledTime);
    }

    private Pulse PulseOf(RectTransform rt)
    {
        if (!_pulses.TryGetValue(rt, out var pulse)) _pulses[rt] = pulse = new Pulse(rt);
        return pulse;
    }

    /// <summary>One pooled image's flight state and its callbacks, made once per image.</summary>
    private sealed class Flight
    {
        public readonly GameObject Go;
        public readonly RectTransform Rt;
        public readonly Graphic? Image;
        public readonly Vector3 RestScale;
        public readonly float RestAlpha;
        public readonly Func<Vector2> GetAnchor;
        public readonly Action<Vector2> SetAnchor;
        public readonly Func<Vector3> GetScale;
        public readonly Action<Vector3> SetScale;
        public readonly Func<float> GetAlpha;
        public readonly Action<float> SetAlpha;
        public readonly Action OnBurstDone;
        public readonly Action OnArrived;
        public CollectibleIMGPoolingController? Owner;
        public RectTransform? Target;
        public Tween? Scaling, Fading, Moving;

        public Flight(GameObject go, RectTransform rt, Graphic? image)
        {
            Go = go;
            Rt = rt;
            Image = image;
            RestScale = rt.LocalScale;
            RestAlpha = image?.Alpha ?? 1f;
            GetAnchor = () => Rt.AnchoredPosition;
            SetAnchor = v => Rt.AnchoredPosition = v;
            GetScale = () => Rt.LocalScale;
            SetScale = v => Rt.LocalScale = v;
            GetAlpha = () => Image?.Alpha ?? 1f;
            SetAlpha = a =>
            {
                if (Image is not null) Image.Alpha = a;
            };
            OnBurstDone = () => Owner?.FlyToTarget(this);
            OnArrived = () => Owner?.Arrive(this);
        }

        public void Begin(CollectibleIMGPoolingController owner, RectTransform target)
        {
            Owner = owner;
            Target = target;
        }

        public void RestoreLook()
        {
            Rt.LocalScale = RestScale;
            if (Image is not null) Image.Alpha = RestAlpha;
        }
    }

    /// <summary>The counter's bounce when an image lands in it.</summary>
    private sealed class Pulse
    {
        private readonly RectTransform _rt;
        private readonly Func<Vector3> _get;
        private readonly Action<Vector3> _set;
        private readonly Action _back;
        private bool _unscaled;

        public Pulse(RectTransform rt)
        {
            _rt = rt;
            _get = () => _rt.LocalScale;
            _set = v => _rt.LocalScale = v;
            _back = () => DOTween.To(_get, _set, Vector3.One, 0.3f).SetEase(Ease.InBounce).SetUpdate(_unscaled).SetTarget(_rt);
        }

        public void Play(bool unscaled)
        {
            _unscaled = unscaled;
            DOTween.To(_get, _set, Vector3.One * 1.3f, 0.3f).SetEase(Ease.OutBounce).SetUpdate(unscaled).SetTarget(_rt).OnComplete(_back);
        }
    }
}
