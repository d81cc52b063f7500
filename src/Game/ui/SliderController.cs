using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Which volume a slider is for.</summary>
public enum SliderType { music = 0, effects = 1 }

/// <summary>Marks a slider with the volume it sets; the options screen does the setting.</summary>
public class SliderController : Component
{
    public SliderType sliderType;
    public Slider? slider;

    protected override void Start() => slider ??= GetComponent<Slider>();

    public void UpdateValue() { }
}
