// The shared description of an animator: parameters, layers of states, and transitions between states that
// fire on parameter conditions and/or when the state's time reaches an exit time. Built by code.
namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// If and IfNot test for non-zero and zero and ignore the threshold. Equals and NotEqual compare
/// floats exactly, which suits integers better than computed floats.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        Name = name;
        // The same hash callers get from Animator.StringToHash, so an id they computed beforehand
        // works with the setters that take an id.
        Id = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorControllerParameterType Type { get; }
    /// <summary>
    /// For a bool, anything but 0 is true. Triggers ignore it and start unset.
    /// </summary>
    public float DefaultValue { get; }
}

/// <summary>
/// The id is computed once, when the condition is constructed. A copy made using "with" and another
/// Parameter keeps the old id, so construct a new condition instead.
/// </summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    internal int ParameterId { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// Needs an exit time or at least one condition, otherwise Animator.Passes never lets it fire.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    /// <summary>
    /// Counted in lengths of the source state's motion: 1 is the end of the first pass, 0.5 its
    /// middle. It has no effect unless HasExitTime is set.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; }

    /// <summary>
    /// Conditions add up: all of them must hold at the same moment. For a choice between
    /// conditions, add one transition for each.
    /// </summary>
    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        // Negative lengths become 0, which Animator.Begin treats as an immediate switch.
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>
/// Description only, shared by the animators that use the controller; how far a state has played is
/// kept in each animator's layer.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Motion? motion)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>
    /// May be null: the state then adds nothing to the pose, and its length counts as 1 s.
    /// </summary>
    public Motion? Motion { get; set; }
    /// <summary>
    /// Multiplies with the animator's Speed: 2 here and 0.5 there play at normal rate.
    /// </summary>
    public float Speed { get; set; } = 1f;
    public List<AnimatorStateTransition> Transitions { get; } = new();

    /// <summary>Behaviours told when this state is entered, updated and left; each animator gets its own copies.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        // Transitions are tried in the order they were added, so add the more important ones
        // first.
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        Behaviours.Add(behaviour);
        // This instance is the pattern animators copy from; the enter, update and exit calls go to
        // the copies, not to it.
        return behaviour;
    }
}

public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Read when an animator builds its layers; after that, Animator.SetLayerWeight changes the
    /// weight for that animator.
    /// </summary>
    public float DefaultWeight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions tried from whatever state plays (checked before the state's own).</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();
    /// <summary>
    /// While this is null, an animator skips the layer until Play picks a state.
    /// </summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Names must be unique within a layer because FindState returns the first state whose name
        // hash matches.
        if (States.Any(s => s.Name == name)) throw new ArgumentException($"Layer {Name} already has a state \"{name}\".", nameof(name));
        var s = new AnimatorState(name, motion);
        States.Add(s);
        // The first state added becomes the default unless one was set before.
        DefaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash) => States.FirstOrDefault(s => s.NameHash == nameHash);
}

/// <summary>
/// Finish parameters and layers before an animator first uses the controller, because each animator
/// reads both lists only when it builds its own state.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public AnimatorController(string name = "AnimatorController")
    {
        Name = name;
    }

    public List<AnimatorControllerParameter> Parameters { get; } = new();
    public List<AnimatorControllerLayer> Layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Animators key their values by the hash of the name, so a second parameter of the same
        // name would overwrite the first.
        if (Parameters.Any(p => p.Name == name)) throw new ArgumentException($"Controller {Name} already has a parameter \"{name}\".", nameof(name));
        Parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        // Layers above the base start without influence: their states run and fire events, but
        // their pose shows only after DefaultWeight or SetLayerWeight raises the weight above 0.
        if (Layers.Count == 0) l.DefaultWeight = 1f;
        else l.DefaultWeight = 0f;
        Layers.Add(l);
        return l;
    }
}
