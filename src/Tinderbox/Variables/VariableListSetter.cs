// Scene components that register their own object, or their children, in a shared list asset when they are created.
// They do not own the lists; own-object entries are removed again on destruction, children entries never are.
using Engine;

namespace Tinderbox.Variables;

public abstract class VariableListSetter : Component
{
    public bool addMyVariableOnAwake;
    public bool addChildVariablesOnAwake;

    /// <summary>Remove the own-object entry on destruction (only when it was added on creation).</summary>
    public bool autoRemove = true;

    public abstract void Clear();

    public abstract void AddMyVariable();

    public abstract void AddChildVariable(Transform child);

    /// <summary>Clears the list, then registers every direct child, first to last.</summary>
    public virtual void AddChildrenVariable()
    {
        Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) AddChildVariable(t.GetChild(i));
    }

    public abstract void RemoveMyVariable();

    protected override void Awake()
    {
        if (addMyVariableOnAwake) AddMyVariable();
        if (addChildVariablesOnAwake) AddChildrenVariable();
    }

    protected override void OnDestroy()
    {
        if (addMyVariableOnAwake && autoRemove) RemoveMyVariable();
    }

    /// <summary>The authored list asset, or a clear failure naming the object when it was left unset.</summary>
    protected TList Required<TList>(TList? list) where TList : class =>
        list ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no list asset set.");
}
