using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>Keeps a slider's knob on its value, also when code sets the value without a notice.</summary>
public sealed class SliderKnob : Component
{
    UiSlider? _slider;
    Action<float>? _place;

    public void Set(UiSlider slider, Action<float> place)
    {
        _slider = slider;
        _place = place;
    }

    protected internal override void LateUpdate()
    {
        if (_slider != null) _place?.Invoke(_slider.Value);
    }
}
