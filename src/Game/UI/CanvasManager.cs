using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Events;

namespace ShutterRush.UI;

/// <summary>
/// A panel faded by explicit calls, with responses when a fade completes. Fades run on game time (they stop while the
/// game is paused); pointer blocking is set once, when the panel is created.
/// </summary>
public class CanvasManager : Component
{
    public bool resetPosOnStart = true;
    public bool HideOnStart = true;
    public Ease easeIn = Ease.InOutSine;
    public bool playChildTweensOnFadeIn;
    public Ease easeOut = Ease.InOutSine;
    public bool rewindChildTweensOnFadeOut;
    public BetterEvent onFadedInEvents;
    public BetterEvent onFadedOutEvents;

    [NonSerialized] private List<Tween> childTweens = new();
    [NonSerialized] private CanvasGroup? _canvasGroup;

    public IReadOnlyList<Tween> ChildTweens => childTweens;

    protected override void Awake()
    {
        if (resetPosOnStart && Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        // The panel needs its group; one is added when the object has none.
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (HideOnStart)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.BlocksRaycasts = false;
        }
        if (playChildTweensOnFadeIn && rewindChildTweensOnFadeOut) childTweens = ChildAnimations.Collect(GameObject, logCounts: true);
    }

    public void FadeIn(float duration)
    {
        _canvasGroup!.DOFade(1f, duration).SetEase(easeIn).OnComplete(() => onFadedInEvents.Invoke());
        if (playChildTweensOnFadeIn)
            foreach (var t in childTweens) t.Play();
    }

    public void FadeOut(float duration)
    {
        _canvasGroup!.DOFade(0f, duration).SetEase(easeOut).OnComplete(() =>
        {
            onFadedOutEvents.Invoke();
            if (rewindChildTweensOnFadeOut)
                foreach (var t in childTweens) t.Rewind(includeDelay: true);
        });
    }
}
