using System.Globalization;
using Engine;
using Engine.UI;

namespace Tinderbox.Variables;

/// <summary>A label showing the current game state, optionally with the seconds spent in it.</summary>
public class GameStateTMPTextListener : Component
{
    public GameStateVariable? gameState;
    public string prefix = "";
    public string suffix = "";
    public bool isTimer;

    [NonSerialized] private TMP_Text? m_text;
    [NonSerialized] private float stateTime;
    [NonSerialized] private string currentState = "";
    [NonSerialized] private Action? _setText;

    protected override void Start()
    {
        m_text = GetComponent<TMP_Text>();
        gameState?.AddOnChangeCallback(_setText ??= SetText);
        SetText();
    }

    protected override void OnDestroy()
    {
        if (_setText is not null) gameState?.RemoveOnChangeCallback(_setText);
    }

    public void SetText()
    {
        currentState = gameState?.v?.ToString() ?? "";
        if (!isTimer)
        {
            if (m_text is not null) m_text.Text = prefix + currentState + suffix;
        }
        else stateTime = 0f;
    }

    protected override void Update()
    {
        if (!isTimer) return;
        stateTime += Engine.Time.DeltaTime;
        if (m_text is not null)
            m_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1} ({2:0.0}){3}", prefix, currentState, stateTime, suffix);
    }
}
