/*
 * Builds its interface wholly in code: DoInit attaches a text label to a canvas, which NewCanvas
 * supplies when the scene has none. No fields carry state between the calls, so DoInit does not
 * depend on Prepare having run.
 */
using System.Numerics;
using Halden.Boot;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Sample;

/// <summary>The sample's entry object: logs both boot calls and shows a label on the first canvas.</summary>
public sealed class SampleEntry : ILoadConstraint
{
    public const string PrepareLine = "Sample Prepare";
    public const string DoInitLine = "Sample DoInit";
    public const string LabelName = "SampleLabel";
    public const string LabelText = "热更新已加载 Hot update loaded";

    public void Prepare() => LogStream.Log(PrepareLine);

    public void DoInit()
    {
        LogStream.Log(DoInitLine);
        // A canvas found here keeps its own scaling; the 1280 by 720 reference applies only to the
        // fallback.
        Canvas canvas = World.FindFirst<Canvas>() ?? NewCanvas();
        TextLabel label = new SceneObject(LabelName, canvas.Owner) { Layer = Layers.UI }.Add<TextLabel>();
        // Both anchors lie on the parent's bottom edge, so a width delta of 0 means full width;
        // with the pivot at the bottom, the label spans 40 to 160 units above that edge.
        label.RectTransform.AnchorMin = new Vector2(0f, 0f);
        label.RectTransform.AnchorMax = new Vector2(1f, 0f);
        label.RectTransform.Pivot = new Vector2(0.5f, 0f);
        label.RectTransform.SizeDelta = new Vector2(0f, 120f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        label.Font = Font.Builtin;
        label.FontSize = 48;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = LabelText;
    }

    private static Canvas NewCanvas()
    {
        var root = new SceneObject("SampleCanvas") { Layer = Layers.UI };
        Canvas canvas = root.Add<Canvas>();
        root.Add<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        return canvas;
    }
}
