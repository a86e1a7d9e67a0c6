// The game's coarse states (menu, playing, level completed): one data asset per state, each listing the states
// that may follow it. GameStateVariable holds the current one and refuses any other switch.
using Engine;

namespace Tinderbox.Variables;

/// <summary>One game state. The asset's name is the state's name in messages.</summary>
public class GameStateSO : DataAsset
{
    /// <summary>The states this one may switch to.</summary>
    public List<GameStateSO> validNextStates = new();
}
