// Plays an AnimatorController on the transforms below its object: parameters (float, int, bool, trigger) by
// name or StringToHash id, one state per layer with conditional transitions and cross-fades, clip events and
// state behaviours. All animators of a loop advance once per frame after Update (AnimationSystem), in game time.

namespace Engine.Animation;

/// <summary>
/// Selects which frame time AnimationSystem passes to Evaluate; the animator's Speed applies to
/// both.
/// </summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

public sealed partial class Animator : Component
{
    /// <summary>
    /// A struct held in a dictionary: code that changes one must store the copy back under its id.
    /// </summary>
    private struct Param
    {
        public AnimatorControllerParameterType Type;
        /// <summary>
        /// All four types share this float: bools and triggers are 0 or 1, and integers are exact
        /// only up to 16,777,216 either way.
        /// </summary>
        public float Value;
        public float Velocity; // of the damped float set
        public string Name;
    }

    /// <summary>
    /// Playback state of one layer. It is kept apart from the controller so that several animators
    /// can share one controller.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorState? State;
        /// <summary>
        /// Seconds along the state's motion, not wrapped when it loops; just below 0 right after a
        /// start from 0.
        /// </summary>
        public float Time;
        /// <summary>
        /// Set only while a cross-fade runs; null means State plays alone.
        /// </summary>
        public AnimatorState? Next;
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
        public readonly Pose Pose = new();
    }

    [NonSerialized] private Dictionary<int, Param>? _params;
    [NonSerialized] private LayerRun[]? _layers;
    [NonSerialized] private Dictionary<AnimationClip, Transform?[]>? _bindings;
    [NonSerialized] private Dictionary<AnimatorState, StateMachineBehaviour[]>? _behaviours;
    /// <summary>
    /// The controller the fields above were built for; EnsureBuilt compares it to notice a swap.
    /// </summary>
    [NonSerialized] private AnimatorController? _builtFor;
    [NonSerialized] private readonly Pose _final = new();

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Same id for the same name in every run (not the index of the parameter).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Rendering.NameHash.Of(name);
    }

    public int LayerCount => Controller?.Layers.Count ?? 0;

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    /// <summary>
    /// Clearing the velocity makes a later damped call start from rest instead of carrying on an
    /// old movement.
    /// </summary>
    public void SetFloat(int id, float value) => Write(id, AnimatorControllerParameterType.Float, value, resetVelocity: true);

    /// <summary>
    /// Moves the float towards <paramref name="value"/> with a critically damped spring that takes about
    /// <paramref name="dampTime"/> seconds; call it every step with that step's <paramref name="deltaTime"/>.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (!TryParam(id, AnimatorControllerParameterType.Float, out var p)) return;
        // Without a damp time the value jumps to its target. With a damp time but no elapsed time,
        // as in a paused game, value and velocity stay as they are.
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) Write(id, AnimatorControllerParameterType.Float, value, resetVelocity: true);
            return;
        }
        float v = p.Velocity;
        p.Value = MathUtil.SmoothDamp(p.Value, value, ref v, dampTime, deltaTime);
        p.Velocity = v;
        _params![id] = p;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// A missing parameter or one of another type reads as 0, the same as a real 0; only the logged
    /// warning tells them apart.
    /// </summary>
    public float GetFloat(int id) => TryParam(id, AnimatorControllerParameterType.Float, out var p) ? p.Value : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Write(id, AnimatorControllerParameterType.Int, value, true);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => TryParam(id, AnimatorControllerParameterType.Int, out var p) ? (int)p.Value : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Write(id, AnimatorControllerParameterType.Bool, value ? 1 : 0, true);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => TryParam(id, AnimatorControllerParameterType.Bool, out var p) && p.Value != 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    /// <summary>
    /// Setting it twice before a transition uses it counts once.
    /// </summary>
    public void SetTrigger(int id) => Write(id, AnimatorControllerParameterType.Trigger, 1, true);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Write(id, AnimatorControllerParameterType.Trigger, 0, true);

    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => TryParam(StringToHash(name), AnimatorControllerParameterType.Trigger, out var p) && p.Value != 0;

    private void Write(int id, AnimatorControllerParameterType type, float value, bool resetVelocity)
    {
        if (!TryParam(id, type, out var p)) return;
        p.Value = value;
        if (resetVelocity) p.Velocity = 0;
        _params![id] = p;
    }

    /// <summary>
    /// Succeeds only if the id exists with exactly this type. It builds first, so parameters can be
    /// set before the first Evaluate. Without a controller it fails silently; otherwise a failure
    /// logs a warning.
    /// </summary>
    private bool TryParam(int id, AnimatorControllerParameterType type, out Param p)
    {
        EnsureBuilt();
        if (_params is not null && _params.TryGetValue(id, out p))
        {
            if (p.Type == type) return true;
            Log.Warning($"Animator parameter \"{p.Name}\" is a {p.Type}, not a {type}.", this);
            return false;
        }
        p = default;
        if (Controller is not null) Log.Warning($"Animator has no parameter with id {id} in controller {Controller.Name}.", this);
        return false;
    }

    // ---- layers and states ----

    public float GetLayerWeight(int layer) => CheckLayer(layer).Weight;

    /// <summary>Weight 0..1 of a layer above the base layer (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight) => CheckLayer(layer).Weight = Math.Clamp(weight, 0f, 1f);

    /// <summary>
    /// During a cross-fade this still reports the outgoing state; the incoming one appears once the
    /// fade has ended.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var run = CheckLayer(layer);
        // No state yet, as before the first Evaluate, gives the default value.
        return run.State is null ? default : Info(run.State, run.Time);
    }

    public bool IsInTransition(int layer) => CheckLayer(layer).Next is not null;

    /// <summary>Jumps to a state at once (no cross-fade), at the given normalised time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        // Throws for each index when there is no controller, as there are no layers then, so
        // Controller can be used below.
        var run = CheckLayer(layer);
        var state = Controller!.Layers[layer].FindState(StringToHash(stateName))
            ?? throw new ArgumentException($"Animator layer {layer} has no state \"{stateName}\".", nameof(stateName));
        // The incoming state of a running fade has already been told it was entered, so it needs
        // its exit call too. Both exits come before the new state's enter.
        if (run.Next is { } n) Exit(layer, n, run.NextTime);
        run.Next = null;
        if (run.State is { } s) Exit(layer, s, run.Time);
        // Turns normalised time into seconds: 0.5 of a 2 s motion starts at 1 s. Playing the
        // current state again restarts it.
        Enter(layer, run, state, normalizedTime * MotionLength(state));
    }

    private LayerRun CheckLayer(int layer)
    {
        EnsureBuilt();
        // The cast to uint checks both ends at once, since -1 becomes 4294967295.
        if (_layers is null || (uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_layers?.Length ?? 0} layers.");
        return _layers[layer];
    }

    private void EnsureBuilt()
    {
        if (_builtFor == Controller && _params is not null) return;
        _builtFor = Controller;
        _params = new Dictionary<int, Param>();
        _bindings = new Dictionary<AnimationClip, Transform?[]>();
        _behaviours = new Dictionary<AnimatorState, StateMachineBehaviour[]>();
        if (Controller is null)
        {
            _layers = Array.Empty<LayerRun>();
            return;
        }
        foreach (var p in Controller.Parameters)
            _params[p.Id] = new Param { Type = p.Type, Value = p.Type == AnimatorControllerParameterType.Trigger ? 0 : p.DefaultValue, Name = p.Name };
        _layers = new LayerRun[Controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun { Weight = i == 0 ? 1f : Controller.Layers[i].DefaultWeight };
        Prepare();
    }

    // Everything a state can play is bound and given room now, when the animator first runs (its character is being
    // set up), rather than the first time each clip or behaviour plays in the middle of a level.
    private void Prepare()
    {
        _sendTargets.EnsureCapacity(GameObject.ComponentCount + 4);
        int all = 0;
        for (int i = 0; i < _layers!.Length; i++)
        {
            int curves = 0;
            foreach (var state in Controller!.Layers[i].States)
            {
                if (state.Motion is { } motion) curves += Prepare(motion);
                BehavioursOf(state);
            }
            _layers[i].Pose.Values.EnsureCapacity(curves);
            all += curves;
        }
        _final.Values.EnsureCapacity(all);
    }

    private int Prepare(Motion motion)
    {
        if (motion is BlendTree tree)
        {
            int curves = 0;
            foreach (var (_, child) in tree.Children) curves += Prepare(child);
            return curves;
        }
        if (motion is not AnimationClip clip) return 0;
        // Its events' receivers on this object are compiled now, not at the first event in play.
        if (clip.Events.Count > 0)
        {
            _sendTargets.Clear();
            GameObject.GetComponents(_sendTargets);
            foreach (var c in _sendTargets)
                if (c is not Engine.Transform)
                    foreach (var e in clip.Events) Receiver(c.GetType(), e.FunctionName);
            _sendTargets.Clear();
        }
        // A clip whose joints are not all there yet is bound when it first plays, as before.
        for (int i = 0; i < clip.Curves.Count; i++)
            if (clip.Curves[i].Path.Length > 0 && Transform.Find(clip.Curves[i].Path) is null) return clip.Curves.Count;
        Bind(clip);
        return clip.Curves.Count;
    }

    /// <summary>
    /// A state without a motion counts as 1 s long, so its normalised time equals seconds and an
    /// exit time of 2 means 2 s.
    /// </summary>
    private static float MotionLength(AnimatorState s) => s.Motion?.Length ?? 1f;

    private static AnimatorStateInfo Info(AnimatorState s, float time) => new(s, time / MotionLength(s), MotionLength(s));

    /// <summary>
    /// Looks up the clip's targets once, one per curve in curve order. Misses are cached as well,
    /// so a child added or renamed later is not found until the controller changes.
    /// </summary>
    internal Transform?[] Bind(AnimationClip clip)
    {
        EnsureBuilt();
        if (_bindings!.TryGetValue(clip, out var t)) return t;
        t = new Transform?[clip.Curves.Count];
        for (int i = 0; i < t.Length; i++)
        {
            var path = clip.Curves[i].Path;
            t[i] = path.Length == 0 ? Transform : Transform.Find(path);
        }
        _bindings[clip] = t;
        return t;
    }

    /// <summary>
    /// With no loop to join, the animator is not registered and advances only if someone calls
    /// Evaluate.
    /// </summary>
    protected override void OnEnable() => AnimationSystem.Of(RunLoop)?.Add(this);

    /// <summary>
    /// AnimationSystem steps through a snapshot, so leaving the list in the middle of a step does
    /// not disturb it.
    /// </summary>
    protected override void OnDisable() => AnimationSystem.Of(RunLoop)?.Remove(this);
}
