using Engine;

namespace Tinderbox.Variables;

/// <summary>A shared reference to a scene object's transform; the variable does not own it.</summary>
public class TransformVariable : BaseVariable<Transform?>
{
}
