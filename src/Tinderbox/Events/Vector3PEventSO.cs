using System.Numerics;
using Engine;
using Engine.UI;

namespace Tinderbox.Events;

public class Vector3PEventSO : BasePEventSO<Vector3>
{
    /// <summary>Raises with the world position of <paramref name="t"/>.</summary>
    public void RaiseWithTransformPosition(Transform t) => Raise(t.Position);

    /// <summary>
    /// Raises with the screen point where interface element <paramref name="t"/> is drawn (its pivot, z 0), worked out
    /// through the canvas it lives on, so a reward flight starting there starts where the element is seen. Outside a
    /// canvas nothing is raised and a warning names the event and the element.
    /// </summary>
    public void RaiseWithRectTransformPosition(RectTransform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null)
        {
            Engine.Log.Warning($"Event {Name} cannot place an interface point: \"{t.Name}\" is not on a canvas.", this);
            return;
        }
        var p = t.ScreenPosition;
        Raise(new Vector3(p.X, p.Y, 0f));
    }
}
