using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Clips every graphic below its object to its rectangle, in drawing (the draw command's clip rectangle)
/// and in hit testing. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : SceneComponent
{
    public RectTransform RectTransform => RectTransform.Of(Owner);

    public override void OnCreate() => RectTransform.Of(Owner);
}
