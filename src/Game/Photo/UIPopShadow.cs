// Drop shadows for the pop texts: a holder of shadow labels drawn before the pop texts' holder (same rectangle),
// each following its pop text's place, scale and text every frame, so the light points read on any photo.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ShutterRush.Photo;

public sealed class UIPopShadow : Component
{
    /// <summary>The pop texts' holder; child k of this object shadows its child k.</summary>
    public Transform? popTextHolder;
    public Vector3 offset = new(6f, -8f, 0f);

    protected override void LateUpdate()
    {
        if (popTextHolder is not { } holder) return;
        var t = Transform;
        int n = Math.Min(t.ChildCount, holder.ChildCount);
        for (int k = 0; k < n; k++)
        {
            var shadow = t.GetChild(k);
            var pop = holder.GetChild(k);
            shadow.LocalPosition = pop.LocalPosition + offset * pop.LocalScale.X;
            shadow.LocalScale = pop.LocalScale;
            if (shadow.GameObject.GetComponent<TMP_Text>() is { } s && pop.GameObject.GetComponent<TMP_Text>() is { } p && !ReferenceEquals(s.Text, p.Text))
                s.Text = p.Text;
        }
    }
}
