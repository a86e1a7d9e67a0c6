using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>Plays the object's tween animation (a press bounce) on every click of its button, while enabled.</summary>
public class ButtonAnimator : Component
{
    [NonSerialized] private DOTweenAnimation? _animation;
    [NonSerialized] private Button? _button;
    [NonSerialized] private Action? _play;

    protected override void Awake()
    {
        _animation = GetComponent<DOTweenAnimation>();
        _button = GetComponent<Button>();
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(_play ??= Play);

    protected override void OnDisable()
    {
        if (_play is not null) _button?.OnClick.RemoveListener(_play);
    }

    public void Play() => _animation?.DOPlay();
}
