// Gamepads in the menus. In a party on gamepads alone: a human's A in the menu or on the ranking presses the screen's
// main button (Play, Next) as Enter does, once a frame however many press it together. In single play: any pad's
// Start in the menu opens the party's join screen, so a group with gamepads only can gather.
using Engine;
using Engine.UI;
using ShutterRush.Scenes;

namespace ShutterRush.Party;

public sealed class PartyPadPresses : Component
{
    public GameAssets assets = null!;

    /// <summary>The party being played; null in single play.</summary>
    public PartySetup? party;

    /// <summary>In single play, the join screen a pad's Start opens.</summary>
    public PartyJoinScreen? join;

    protected override void Update()
    {
        var state = assets.gameState.v;
        if (party is null)
        {
            if (join is null || join.IsOpen || !ReferenceEquals(state, assets.menuState)) return;
            for (int pad = 0; pad < Engine.Input.InputState.MaxGamepads; pad++)
                if (Engine.Input.Input.GetGamepadButtonDown(pad, Engine.Input.GamepadButtons.Start))
                {
                    join.Open();
                    return;
                }
            return;
        }
        if (!ReferenceEquals(state, assets.menuState) && !ReferenceEquals(state, assets.levelCompletedState)) return;
        foreach (var h in party.Humans)
            if (h.Input.PressesMenusThroughJoin && h.Input.JoinPressed())
            {
                EventSystem.Current.Submit();
                return;
            }
    }
}
