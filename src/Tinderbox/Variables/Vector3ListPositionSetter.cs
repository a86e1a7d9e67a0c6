using Engine;

namespace Tinderbox.Variables;

/// <summary>Registers world positions in a <see cref="Vector3ListVariable"/>, taken at the moment of registering.</summary>
public class Vector3ListPositionSetter : VariableListSetter
{
    public Vector3ListVariable? list;

    public override void Clear() => Required(list).Clear();

    public override void AddMyVariable() => Required(list).Add(Transform.Position);

    /// <summary>Children are taken whether active or not.</summary>
    public override void AddChildVariable(Transform child) => Required(list).Add(child.Position);

    /// <summary>Removes the first entry exactly equal to the current position: an object that moved since it registered removes nothing.</summary>
    public override void RemoveMyVariable() => Required(list).v.Remove(Transform.Position);
}
