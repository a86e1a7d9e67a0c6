using System.Numerics;
using Engine;

namespace Tinderbox.Events;

public class Vector3PEventSO : BasePEventSO<Vector3>
{
    /// <summary>Raises with the world position of <paramref name="t"/>.</summary>
    public void RaiseWithTransformPosition(Transform t) => Raise(t.Position);
}
