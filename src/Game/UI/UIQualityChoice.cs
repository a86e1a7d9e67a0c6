// The settings panel's quality button: each click moves the stored choice on (Auto, Low, Medium, High, Auto...)
// and the caption shows the choice in use, also when it came from the command line.
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public sealed class UIQualityChoice : Component
{
    public IntVariable? choice;
    public QualityChoiceBinding? binding;
    public TMP_Text? caption;

    [NonSerialized] private Button? _button;
    [NonSerialized] private Action? _onClick, _onChange;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        _button?.OnClick.AddListener(_onClick ??= OnClick);
        choice?.AddOnChangeCallback(_onChange ??= Show);
        Show();
    }

    protected override void OnDisable()
    {
        if (_onClick is not null) _button?.OnClick.RemoveListener(_onClick);
        if (_onChange is not null) choice?.RemoveOnChangeCallback(_onChange);
    }

    private QualityChoice Current => binding?.Current ?? QualityChoices.FromStored(choice?.v ?? 0);

    public void OnClick()
    {
        if (choice is null) return;
        var next = Current.Next();
        if (binding is not null) binding.overrideChoice = null;
        choice.v = (int)next;
    }

    private void Show()
    {
        if (caption is not null) caption.Text = Current.Caption();
    }
}
