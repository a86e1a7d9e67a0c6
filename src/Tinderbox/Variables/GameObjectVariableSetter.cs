using Engine;

namespace Tinderbox.Variables;

/// <summary>Writes this object into a <see cref="Variables.GameObjectVariable"/> (a full assignment, so listeners hear it).</summary>
public class GameObjectVariableSetter : Component
{
    public GameObjectVariable? GameObjectVariable;
    public bool onAwake;

    protected override void Awake()
    {
        if (onAwake) Set();
    }

    public void Set()
    {
        var variable = GameObjectVariable ?? throw new InvalidOperationException($"GameObjectVariableSetter on \"{Name}\" has no variable set.");
        variable.v = GameObject;
    }
}
