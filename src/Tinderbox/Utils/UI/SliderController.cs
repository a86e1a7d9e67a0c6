/*
 * Copies a shared float to the Slider on the same object, in that direction only: once at start,
 * then on each callback from the variable.
 */
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Utils.UI;

/// <summary>Shows a shared value on the slider beside it, whenever the value is assigned.</summary>
public class SliderController : Component
{
    public FloatVariable? sliderValue;
    [NonSerialized] public Slider? m_slider;
    [NonSerialized] private Action? _update;

    protected override void Start()
    {
        m_slider = GetComponent<Slider>();
        if (sliderValue is null || m_slider is null)
        {
            Log.Warning($"\"{Name}\" needs a slider beside it and a value to show.", this);
            return;
        }
        // Set only after both parts were found, so a null here tells OnDestroy there is no
        // callback to remove.
        _update = UpdateSlider;
        sliderValue.AddOnChangeCallback(_update);
        UpdateSlider();
    }

    protected override void OnDestroy()
    {
        if (_update is not null) sliderValue?.RemoveOnChangeCallback(_update);
    }

    public void UpdateSlider()
    {
        // Does nothing when called before Start has found the slider.
        if (m_slider is not null && sliderValue is not null) m_slider.Value = sliderValue.v;
    }
}
