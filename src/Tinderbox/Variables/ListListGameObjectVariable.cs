using Engine;

namespace Tinderbox.Variables;

/// <summary>A list of lists of scene objects as one value (not a list variable).</summary>
public class ListListGameObjectVariable : BaseVariable<List<List<GameObject?>>>
{
}
