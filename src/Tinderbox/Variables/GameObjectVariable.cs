using Engine;

namespace Tinderbox.Variables;

/// <summary>A shared reference to a scene object; the variable does not own it.</summary>
public class GameObjectVariable : BaseVariable<GameObject?>
{
}
