// The photo frame of the interface: pops in when a photo is taken, stays 2 s, pops out, then a success haptic.
// What it shows (the photo camera's render texture) is set up by the scene.
using Engine;
using Engine.Tweening;
using ShutterRush.Services;
using Tinderbox.Events;

namespace ShutterRush.Photo;

public sealed class UIPictureManager : Component
{
    public SimpleEventSO? takePhotoEvent;
    public ScriptableVibrationManager? vibrationManager;

    protected override void Awake()
    {
        if (takePhotoEvent is null) return;
        var listener = GameObject.AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(takePhotoEvent);
        listener.AddCallback(ShowPhoto);
    }

    public void ShowPhoto()
    {
        DOTween.Sequence()
            .Append(Transform.DOScale(1f, 0.4f).SetEase(Ease.OutBounce))
            .AppendInterval(2f)
            .Append(Transform.DOScale(0f, 0.4f).SetEase(Ease.InBack))
            .OnComplete(() => vibrationManager?.HapticSuccess())
            .SetTarget(this);
    }
}
