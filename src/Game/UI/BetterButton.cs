// The game's button: the engine button plus an authored response list that runs on every click, also when the
// button is not interactable (a greyed button can still explain why), and an optional highlight object shown while
// the pointer is over it or it has the keyboard focus.
using Engine;
using Engine.UI;
using Tinderbox.Events;

namespace ShutterRush.UI;

public class BetterButton : Button
{
    private BetterEvent _onClick;

    /// <summary>Shown while the button is hovered or focused; may be empty.</summary>
    public GameObject? highlight;

    /// <summary>The authored responses; a value, so assign the whole list (or use <see cref="AddOnClick"/>).</summary>
    public new BetterEvent OnClick
    {
        get => _onClick;
        set => _onClick = value;
    }

    /// <summary>The engine button's own click responses (checked against interactable).</summary>
    public UIEvent ButtonClick => base.OnClick;

    public void AddOnClick(Action response) => _onClick.AddCallback(response);

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        _onClick.Invoke();
    }

    protected override void LateUpdate()
    {
        if (highlight is not null && highlight.ActiveSelf != IsHighlighted) highlight.SetActive(IsHighlighted);
    }
}
