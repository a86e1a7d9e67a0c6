/*
 * Tweens the alpha of the Image on the same object to 1 or 0 over the caller's duration, with a
 * separate easing for each direction.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tinderbox.Utils;

/// <summary>Fades the image on its object in and out.</summary>
public class ImageFading : Component
{
    public Ease easeIn = Ease.InOutSine;
    public Ease easeOut = Ease.InOutSine;

    [NonSerialized] private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    /// <summary>
    /// Looks the image up again while none is cached, so calls made before Start work too.
    /// </summary>
    private Image Target => _image ??= GetComponent<Image>()
        ?? throw new InvalidOperationException($"ImageFading on \"{Name}\" needs an Image on the same object.");

    public void SetColor(Color color) => Target.Color = color;

    public void FadeIn(float duration) => Target.DOFade(1f, duration).SetEase(easeIn);

    public void FadeOut(float duration) => Target.DOFade(0f, duration).SetEase(easeOut);
}
