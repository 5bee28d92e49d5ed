using System.Numerics;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Stacks the active child rectangles from the top, in sibling order, <see cref="Spacing"/> apart inside the
/// padding, each keeping its height; optionally stretches them to the width and sizes its own height to fit
/// them (a scroll view's content). The canvas arranges layouts when it lays out, inner ones first.
/// </summary>
public sealed class VerticalLayout : SceneComponent
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Children span the width inside the padding.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>The own height follows the stacked children.</summary>
    public bool FitHeight { get; set; } = true;

    public override void OnCreate() => RectTransform.Of(Owner);

    public void Arrange()
    {
        RectTransform own = RectTransform.Of(Owner);
        float y = PaddingTop;
        bool any = false;
        SceneObject owner = Owner;
        for (int i = 0; i < owner.ChildCount; i++)
        {
            SceneObject child = owner.GetChild(i);
            if (!child.ActiveSelf || RectTransform.Find(child) is not RectTransform rect) continue;
            float height = rect.Size.Y;
            rect.AnchorMin = new Vector2(ControlChildWidth ? 0f : rect.AnchorMin.X, 1f);
            rect.AnchorMax = new Vector2(ControlChildWidth ? 1f : rect.AnchorMax.X, 1f);
            rect.SizeDelta = new Vector2(ControlChildWidth ? -(PaddingLeft + PaddingRight) : rect.SizeDelta.X, height);
            float x = ControlChildWidth ? PaddingLeft - rect.Pivot.X * (PaddingLeft + PaddingRight) : rect.AnchoredPosition.X;
            rect.AnchoredPosition = new Vector2(x, -y - height * (1f - rect.Pivot.Y));
            y += height + Spacing;
            any = true;
        }
        if (any) y -= Spacing;
        if (FitHeight) own.SetSizeWithCurrentAnchors(RectAxis.Vertical, y + PaddingBottom);
    }
}
