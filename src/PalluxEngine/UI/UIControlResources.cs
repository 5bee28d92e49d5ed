using PalluxEngine.Rendering;

namespace PalluxEngine.UI;

/// <summary>Sprites the default controls are made with; any may be null (the control is then a plain rectangle).</summary>
public readonly record struct UIControlResources(
    Sprite? Standard = null,
    Sprite? Background = null,
    Sprite? InputField = null,
    Sprite? Knob = null,
    Sprite? Checkmark = null,
    Sprite? Dropdown = null,
    Sprite? Mask = null);
