// Shows and hides one panel: its group transparency (faded on real time, so a paused game still animates its
// menus), pointer blocking, authored show/hide responses, the panel's child animations, and optionally the panel
// follows one game state (shown exactly while the game is in it).
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public class CanvasAnimator : Component
{
    public bool startVisible = true;
    /// <summary>Put the panel at anchored position (0, 0) when it is created, so panels can be laid out side by side while authoring.</summary>
    public bool resetPosOnStart = true;
    public BetterEvent onShowEvents;
    public bool playChildTweensOnShow;
    public bool blockRaycastWhenVisible = true;
    public bool fadeIn;
    public Ease fadeInEase = Ease.InOutSine;
    public float fadeInDuration;
    public BetterEvent onHideEvents;
    public bool rewindChildTweensOnHide;
    public bool fadeOut;
    public Ease fadeOutEase = Ease.InOutSine;
    public float fadeOutDuration;
    /// <summary>The game state in which the panel is shown; empty ignores the game state.</summary>
    public GameStateSO? relatedGameState;
    public GameStateVariable? gameStateVariable;
    public bool isHidden;

    [NonSerialized] private List<Tween> childTweens = new();
    [NonSerialized] private CanvasGroup? _canvasGroup;
    [NonSerialized] private Action? _onState;
    [NonSerialized] private Tween? _fade;

    public IReadOnlyList<Tween> ChildTweens => childTweens;

    /// <summary>The group this panel fades; found when the component is created.</summary>
    public CanvasGroup? Group => _canvasGroup;

    protected override void Awake()
    {
        // The panel needs its group; one is added when the object has none.
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (resetPosOnStart && Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        if (playChildTweensOnShow && rewindChildTweensOnHide) childTweens = ChildAnimations.Collect(GameObject, logCounts: false);
    }

    protected override void OnEnable()
    {
        if (relatedGameState is not null) gameStateVariable?.AddOnChangeCallback(_onState ??= OnGameStateChanged);
    }

    protected override void OnDisable()
    {
        if (_onState is not null) gameStateVariable?.RemoveOnChangeCallback(_onState);
    }

    protected override void Start()
    {
        if (startVisible) Show();
        else if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.BlocksRaycasts = false;
        }
    }

    public void OnGameStateChanged()
    {
        if (gameStateVariable is null) return;
        if (relatedGameState is not null && ReferenceEquals(gameStateVariable.v, relatedGameState)) Show();
        else if (!isHidden) Hide();
    }

    public void Show()
    {
        onShowEvents.Invoke();
        var group = _canvasGroup!;
        group.BlocksRaycasts = blockRaycastWhenVisible;
        isHidden = false;
        FadeTo(1f, fadeIn, fadeInDuration, fadeInEase);
        if (playChildTweensOnShow)
            foreach (var t in childTweens) t.Play();
    }

    public void Hide()
    {
        onHideEvents.Invoke();
        var group = _canvasGroup!;
        group.BlocksRaycasts = false;
        isHidden = true;
        FadeTo(0f, fadeOut, fadeOutDuration, fadeOutEase);
        if (rewindChildTweensOnHide)
            foreach (var t in childTweens) t.Rewind(includeDelay: true);
    }

    // A fade still running from the last show or hide would otherwise pull the panel back the other way.
    private void FadeTo(float alpha, bool fade, float duration, Ease ease)
    {
        var group = _canvasGroup!;
        _fade.Kill();
        _fade = null;
        if (fade) _fade = group.DOFade(alpha, duration).SetEase(ease).SetUpdate(true);
        else group.Alpha = alpha;
    }
}
