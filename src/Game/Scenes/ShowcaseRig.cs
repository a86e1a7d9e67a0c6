using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.Scenes;

/// <summary>Holds the showcase's parts by reference, so nothing has to find them by name.</summary>
public sealed class ShowcaseRig : Component
{
    public Camera? photoCamera;
    public RawImage? inset;
}
