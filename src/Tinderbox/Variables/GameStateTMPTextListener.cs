/*
 * Rewrites the label from the state variable's change callback. With isTimer set, that callback
 * only caches the state's text and restarts the clock, and Update writes the label instead.
 */
using System.Globalization;

namespace Tinderbox.Variables;

/// <summary>A label showing the current game state, optionally with the seconds spent in it.</summary>
public class GameStateTMPTextListener : BaseTMPTextListener
{
    public GameStateVariable? gameState;
    public bool isTimer;

    /// <summary>
    /// Seconds since the last SetText, counted only with isTimer; assigning the held state again
    /// through v also restarts it.
    /// </summary>
    [NonSerialized] private float stateTime;
    [NonSerialized] private string currentState = "";

    protected override RegistrableScriptableObject? Source => gameState;

    public override void SetText()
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
