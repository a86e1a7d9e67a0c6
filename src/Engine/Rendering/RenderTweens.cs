// Tween shortcuts for lights and materials, built on the tweening library's value tweens (accessors that are handed
// the light or material, so no closure per tween). The light or material is the tween's target, so
// DOTween.Kill(light) finds it, and a destroyed light's tween stops untouched.
using System.Numerics;
using Engine.Tweening;
using Engine.Tweening.Internal;

namespace Engine.Rendering;

public static class RenderTweens
{
    // The accessors are made with this class, which the first tween manager sets up (a loop's start): as lambdas in
    // the calls they would be made at a light's first tween, a camera flash in play.
    private static readonly Func<object, float> IntensityOf = static l => ((Light)l).Intensity;
    private static readonly Action<object, float> SetIntensity = static (l, v) => ((Light)l).Intensity = v;
    private static readonly Func<object, Vector4> ColorOf = static l => ((Light)l).Color.ToVector4();
    private static readonly Action<object, Vector4> SetColor = static (l, v) => ((Light)l).Color = Color.FromVector4(v);

    public static Tweener DOIntensity(this Light light, float endValue, float duration) =>
        DOTween.Make<FloatCore, float>(light, IntensityOf, SetIntensity, endValue, duration).SetTarget(light);

    public static Tweener DOColor(this Light light, Color endValue, float duration) =>
        DOTween.Make<Vector4Core, Vector4>(light, ColorOf, SetColor, endValue.ToVector4(), duration).SetTarget(light);

    /// <summary>Tweens the offset of a texture property (the main texture "_BaseMap" by default).</summary>
    public static Tweener DOOffset(this Material material, Vector2 endValue, float duration) =>
        material.DOOffset(endValue, Material.BaseMapId, duration);

    public static Tweener DOOffset(this Material material, Vector2 endValue, int propertyId, float duration) =>
        DOTween.To(() => material.GetTextureOffset(propertyId), v => material.SetTextureOffset(propertyId, v), endValue, duration)
            .SetTarget(material);

    public static Tweener DOColor(this Material material, Color endValue, float duration) =>
        DOTween.Make<Vector4Core, Vector4>(material, static m => ((Material)m).Color.ToVector4(),
            static (m, v) => ((Material)m).Color = Color.FromVector4(v), endValue.ToVector4(), duration).SetTarget(material);
}
