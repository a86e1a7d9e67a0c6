using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>Shows which photo step runs: "STEP 2/4". The step counter reads 0 during the first step.</summary>
public sealed class UIStepCounter : Component
{
    public IntVariable? currentStep;
    public IntVariable? stepTotal;
    public TMP_Text? label;

    [NonSerialized] private Action? _refresh;
    // Every text of the level's step count, made when the count is known rather than at each step start.
    [NonSerialized] private readonly Dictionary<(int step, int total), string> _texts = new();

    protected override void OnEnable()
    {
        _refresh ??= Refresh;
        currentStep?.AddOnChangeCallback(_refresh);
        stepTotal?.AddOnChangeCallback(_refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_refresh is null) return;
        currentStep?.RemoveOnChangeCallback(_refresh);
        stepTotal?.RemoveOnChangeCallback(_refresh);
    }

    public void Refresh()
    {
        if (label is null) return;
        int step = currentStep?.v ?? 0, total = stepTotal?.v ?? 0;
        if (!_texts.ContainsKey((0, total)))
            for (int k = 0; k <= Math.Max(1, total); k++) _texts[(k, total)] = Text(k, total);
        label.Text = _texts.TryGetValue((step, total), out var text) ? text : Text(step, total);
    }

    /// <summary>The shown text; a counter past the last step (between the last photo and the reset) shows the last.</summary>
    public static string Text(int step, int total)
    {
        total = Math.Max(1, total);
        return $"STEP {Math.Clamp(step + 1, 1, total)}/{total}";
    }
}
