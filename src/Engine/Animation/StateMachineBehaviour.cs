namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state. The animator makes its own copy of each behaviour (fields included), so
/// behaviours may keep per-animator state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>Snapshot of the state a layer plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        Name = state.Name;
        ShortNameHash = state.NameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = state.Motion?.IsLooping ?? false;
        Speed = state.Speed;
    }

    public string Name { get; }
    public int ShortNameHash { get; }

    /// <summary>Played time over the motion's length; keeps counting past 1 for looping motions.</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }

    public bool IsName(string name) => Name == name;
}
