using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A component whose colour (r, g, b, a from 0 to 1) the tween-animation component can fade or tint. Interface
/// components (images, texts, canvas groups: alpha only) implement it to take part in authored fades.
/// </summary>
public interface ITweenColorTarget
{
    Vector4 TweenColor { get; set; }
}
