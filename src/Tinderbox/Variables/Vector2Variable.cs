using System.Numerics;
using Engine;

namespace Tinderbox.Variables;

public class Vector2Variable : BaseVariable<Vector2>
{
    /// <summary>Assigns the x and y of the transform's world position.</summary>
    public void SetValFromTransformPos(Transform t)
    {
        var p = t.Position;
        SetValue(new Vector2(p.X, p.Y));
    }
}
