using Engine;

namespace Tinderbox.Variables;

/// <summary>Writes this object's transform into a <see cref="TransformVariable"/> (a full assignment, so listeners hear it).</summary>
public class TransformVariableSetter : Component
{
    public TransformVariable? transformVariable;
    public bool onAwake;

    protected override void Awake()
    {
        if (onAwake) Set();
    }

    public void Set()
    {
        var variable = transformVariable ?? throw new InvalidOperationException($"TransformVariableSetter on \"{Name}\" has no variable set.");
        variable.v = Transform;
    }
}
