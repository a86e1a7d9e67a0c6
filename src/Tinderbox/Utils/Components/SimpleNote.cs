using Engine;

namespace Tinderbox.Utils.Components;

/// <summary>A note for whoever builds the scene; does nothing.</summary>
public sealed class SimpleNote : Component
{
    public string note = "";
}
