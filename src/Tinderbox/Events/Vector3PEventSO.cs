using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tinderbox.Events;

public class Vector3PEventSO : BasePEventSO<Vector3>
{
    /// <summary>Raises with the world position of <paramref name="t"/>.</summary>
    public void RaiseWithTransformPosition(Transform t) => Raise(t.Position);

    /// <summary>Raises with the main camera's world point for the screen point (anchored x, anchored y, depth 0).
    /// Without a main camera nothing is raised and a warning names the event.</summary>
    public void RaiseWithRectTransformPosition(RectTransform t)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Engine.Log.Warning($"Event {Name} cannot place an interface point: there is no main camera.", this);
            return;
        }
        var a = t.AnchoredPosition;
        Raise(camera.ScreenToWorldPoint(new Vector3(a.X, a.Y, 0f)));
    }
}
