using System.Numerics;
using Engine;

namespace Tinderbox.Variables;

public class Vector3Variable : BaseVariable<Vector3>
{
    /// <summary>Assigns the transform's world position.</summary>
    public void SetValFromTransformPos(Transform t) => SetValue(t.Position);
}
