// The photo frame of the interface: pops in when a photo is taken, stays 2 s, pops out, then a success haptic.
// What it shows (the photo camera's render texture) is set up by the scene; the photo itself stays blank until the
// new capture is in, so the last step's picture never shows under the new points.
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Services;
using Tinderbox.Events;

namespace ShutterRush.Photo;

public sealed class UIPictureManager : Component
{
    public SimpleEventSO? takePhotoEvent;
    public ScriptableVibrationManager? vibrationManager;

    /// <summary>The photo on the frame: hidden from the photo's moment until its render texture is drawn again.</summary>
    public RawImage? photo;

    [NonSerialized] private RenderTexture? _awaited;
    [NonSerialized] private int _renderedBefore;
    [NonSerialized] private Action? _shown;

    protected override void Awake()
    {
        _shown = Shown;
        if (takePhotoEvent is null) return;
        var listener = GameObject.AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(takePhotoEvent);
        listener.AddCallback(ShowPhoto);
    }

    public void ShowPhoto()
    {
        if (photo is not null && photo.Texture is RenderTexture rt)
        {
            _awaited = rt;
            _renderedBefore = rt.RenderedFrame;
            photo.Enabled = false;
        }
        DOTween.Sequence()
            .Append(Transform.DOScale(1f, 0.4f).SetEase(Ease.OutBounce).SetRecyclable())
            .AppendInterval(2f)
            .Append(Transform.DOScale(0f, 0.4f).SetEase(Ease.InBack).SetRecyclable())
            .OnComplete(_shown ??= Shown)
            .SetTarget(this)
            .SetRecyclable();
    }

    private void Shown() => vibrationManager?.HapticSuccess();

    protected override void Update()
    {
        if (_awaited is null || _awaited.RenderedFrame == _renderedBefore) return;
        _awaited = null;
        if (photo is not null) photo.Enabled = true;
    }
}
