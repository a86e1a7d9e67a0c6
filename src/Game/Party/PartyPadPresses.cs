// A party on gamepads alone must get past the menu and the ranking: a human's A there presses the screen's main
// button (Play, Next) as Enter does, once a frame however many press it together.
using Engine;
using Engine.UI;
using ShutterRush.Scenes;

namespace ShutterRush.Party;

public sealed class PartyPadPresses : Component
{
    public GameAssets assets = null!;
    public PartySetup party = null!;

    protected override void Update()
    {
        var state = assets.gameState.v;
        if (!ReferenceEquals(state, assets.menuState) && !ReferenceEquals(state, assets.levelCompletedState)) return;
        foreach (var h in party.Humans)
            if (h.Input.PressesMenusThroughJoin && h.Input.JoinPressed())
            {
                EventSystem.Current.Submit();
                return;
            }
    }
}
