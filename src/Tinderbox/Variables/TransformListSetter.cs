using Engine;

namespace Tinderbox.Variables;

/// <summary>Registers transforms in a <see cref="TransformListVariable"/>: its own once, children by their own active flag.</summary>
public class TransformListSetter : VariableListSetter
{
    public TransformListVariable? list;

    /// <summary>Also register children whose object is inactive.</summary>
    public bool addDisable;

    public override void Clear() => Required(list).Clear();

    public override void AddMyVariable()
    {
        var l = Required(list);
        if (!l.v.Contains(Transform)) l.Add(Transform);
    }

    /// <summary>Duplicates are allowed. A child counts as active by its own flag, whatever its parents.</summary>
    public override void AddChildVariable(Transform child)
    {
        if (addDisable || child.GameObject.ActiveSelf) Required(list).Add(child);
    }

    public override void RemoveMyVariable() => Required(list).v.Remove(Transform);
}
