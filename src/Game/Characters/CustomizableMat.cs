using Engine.Rendering;

namespace ShutterRush;

/// <summary>One material family (skin or hair); its variants are the alternatives of that family.</summary>
[Serializable]
public struct customizableMat
{
    public Material[] variants;
}
