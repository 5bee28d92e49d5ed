using PalluxEngine.Rendering;

namespace PalluxEngine.UI;

/// <summary>The graphic found under a screen point, its canvas and the camera the point went through.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Camera? Camera);
