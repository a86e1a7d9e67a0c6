// The first-time hint: on the first level only, from the start of play until the player first moves (a drag, a key
// or the stick: anything that writes the stick input), a card says how to play. It pops in with a chime and a small
// bounce, breathes while it waits, and shrinks away at the first move. Not shown in menus or on later levels.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public sealed class UIFirstTimeHint : Component
{
    public const string HintSound = ShutterRush.Content.GameSounds.Hint;

    public GameStateVariable gameState = null!;
    public GameStateSO playingState = null!;
    public IntVariable playerLevelCurrent = null!;
    public Vector2Variable movementInput = null!;

    /// <summary>The card; its scale carries the motion.</summary>
    public Transform card = null!;

    /// <summary>The level the hint belongs to.</summary>
    public int firstLevel = 1;

    /// <summary>A stick input at least this long counts as a move.</summary>
    public float moveThreshold = 0.15f;

    [NonSerialized] private bool _shown, _dismissed;
    [NonSerialized] private Action? _onState;

    /// <summary>Whether the card is up now.</summary>
    public bool Shown => _shown;

    protected override void Awake() => card.GameObject.SetActive(false);

    protected override void OnEnable()
    {
        _onState ??= OnStateChanged;
        gameState.AddOnChangeCallback(_onState);
    }

    protected override void OnDisable()
    {
        if (_onState is not null) gameState.RemoveOnChangeCallback(_onState);
    }

    private void OnStateChanged()
    {
        bool playing = ReferenceEquals(gameState.v, playingState);
        if (playing && !_dismissed && playerLevelCurrent.v == firstLevel) Show();
        else if (!playing && _shown) Hide(quick: true);
    }

    private void Show()
    {
        _shown = true;
        card.GameObject.SetActive(true);
        card.DOKill();
        card.LocalScale = new Vector3(0.2f);
        card.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(() => card.DOScale(1.04f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true));
        AudioManager.instance.Play(HintSound);
    }

    private void Hide(bool quick)
    {
        _shown = false;
        card.DOKill();
        if (quick)
        {
            card.GameObject.SetActive(false);
            return;
        }
        card.DOScale(0f, 0.22f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => card.GameObject.SetActive(false));
    }

    protected override void Update()
    {
        if (!_shown || movementInput.v.Length() < moveThreshold) return;
        // Once moved, the hint has done its work for this run of the game.
        _dismissed = true;
        Hide(quick: false);
    }
}
