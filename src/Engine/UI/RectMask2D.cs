namespace Engine.UI;

/// <summary>Clips the children to this element's rectangle; needs no graphic and takes no part in inverted masks.</summary>
public sealed class RectMask2D : Component
{
}
