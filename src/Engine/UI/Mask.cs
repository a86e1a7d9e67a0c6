namespace Engine.UI;

/// <summary>
/// Clips the children to this element's rectangle (its screen-aligned box). Graphics below whose material compares the
/// stencil "not equal" draw only outside it instead (the inverted mask). The mask shape is the rectangle, not the sprite's alpha.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the masking element's own graphic is drawn.</summary>
    public bool ShowMaskGraphic
    {
        get => _show;
        set
        {
            if (_show == value) return;
            _show = value;
            InterfaceChanges.Touch(this);
        }
    }

    private bool _show = true;
}
