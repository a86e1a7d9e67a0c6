using System.Numerics;
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Progression;

/// <summary>Publishes where this object stands when it starts (the goal of a distance tracker, for instance).</summary>
public class PositionGetter : Component
{
    public bool is2D;
    public Vector2Variable? vector2Variable;
    public Vector3Variable? vector3Variable;

    protected override void Start()
    {
        var p = Transform.Position;
        if (is2D)
        {
            if (vector2Variable is not null) vector2Variable.v = new Vector2(p.X, p.Y);
        }
        else if (vector3Variable is not null) vector3Variable.v = p;
    }
}
