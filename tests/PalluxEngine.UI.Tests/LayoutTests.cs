/*
 * Checks how anchors, pivot, size and offsets become rectangles, and how canvas scaling and
 * cameras map those rectangles to the screen. Tests build RectTransforms under the 1280 x 720
 * canvas or under a camera canvas, change one input and compare WorldBounds with a rectangle
 * worked out by hand. Where a CanvasScaler is involved, UpdateLayout runs before the scaled
 * results are read. Layout and world coordinates grow upwards, while raw screen points grow
 * downwards.
 */
using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI.Tests;

public class LayoutTests : UiTest
{
    /// <summary>
    /// The pivot point lands on the anchor plus the anchored position, and the size is the anchor
    /// span plus the size delta. First row: the anchor (640, 360) plus (10, 20) gives (650, 380),
    /// and half of 100 x 50 off that gives the corner (600, 355). Fifth row: the width is 1280 - 40
    /// = 1240, centred on 640, so the left edge is 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position -> world rectangle on the 1280 x 720 canvas
        { new(0.5f), new(0.5f), new(0.5f), new(100, 50), new(10, 20), new Rect(600, 355, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1280, 720) },
        { new(1, 0), new(1, 0), new(1, 0), new(20, 10), new(-5, 5), new Rect(1255, 5, 20, 10) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, 40), new(10, -10), new Rect(10, 670, 30, 40) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(-40, 60), Vector2.Zero, new Rect(20, 0, 1240, 60) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f), new(0, 100), Vector2.Zero, new Rect(320, 310, 640, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, Rect world)
    {
        RectTransform rect = Rect("r", CanvasObject, anchorMin, anchorMax, sizeDelta, anchored, pivot);
        AssertRect(world, rect.WorldBounds());
        Vector2 size = world.Size;
        // The local rectangle has the pivot as its origin: a 20 x 10 box with pivot (1, 0) starts
        // at x = -20, y = 0.
        AssertRect(new Rect(-pivot * size, size), rect.Rect);
    }

    /// <summary>
    /// Only the axis of the chosen edge changes; the other stays stretched over the canvas. Right:
    /// 1280 - 5 - 100 = 1175. Top: 720 - 10 - 50 = 660.
    /// </summary>
    [Theory]
    [InlineData(RectEdge.Left, 5, 100, 5, 0, 100, 720)]
    [InlineData(RectEdge.Right, 5, 100, 1175, 0, 100, 720)]
    [InlineData(RectEdge.Top, 10, 50, 0, 660, 1280, 50)]
    [InlineData(RectEdge.Bottom, 10, 50, 0, 10, 1280, 50)]
    public void InsetAndSizeFromAnEdge(RectEdge edge, float inset, float size, float x, float y, float w, float h)
    {
        // The off-centre pivot shows that the inset is measured to the rectangle's edge and not to
        // its pivot.
        RectTransform rect = Rect("r", CanvasObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.3f, 0.7f));
        rect.SetInsetAndSizeFromParentEdge(edge, inset, size);
        AssertRect(new Rect(x, y, w, h), rect.WorldBounds());
    }

    [Fact]
    public void OffsetsAreInsetsFromTheParentsEdges()
    {
        RectTransform rect = Rect("r", CanvasObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(32, 42);
        // The maximum offset is measured from the parent's upper right corner, so negative values
        // point inwards: the width loses 32 + 30 = 62 and the height 42 + 24 = 66.
        rect.OffsetMax = new Vector2(-30, -24);
        AssertRect(new Rect(32, 42, 1280 - 62, 720 - 66), rect.WorldBounds());
        Assert.Equal(new Vector2(32, 42), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -24), rect.OffsetMax);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSize()
    {
        RectTransform parent = Rect("p", CanvasObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
        RectTransform child = Rect("c", parent.Owner, Vector2.Zero, Vector2.One, new Vector2(-20, -20), Vector2.Zero);
        RectTransform corner = Rect("k", parent.Owner, Vector2.One, Vector2.One, new Vector2(10, 10), Vector2.Zero);
        // The parent now spans 340 to 940 by 210 to 510. The stretched child stays 20 units
        // smaller, 10 on either side, while the fixed 10 x 10 box only moves so that its centre
        // stays on the corner (940, 510).
        parent.SizeDelta = new Vector2(600, 300);
        AssertRect(new Rect(350, 220, 580, 280), child.WorldBounds());
        AssertRect(new Rect(935, 505, 10, 10), corner.WorldBounds());
    }

    [Fact]
    public void ALocalPositionWrittenToTheObjectBecomesTheAnchoredPosition()
    {
        RectTransform rect = Rect("r", CanvasObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 10), Vector2.Zero);
        // A local position counts from the canvas centre, an anchored one from the anchor, here
        // the lower left corner at (-640, -360): -600 + 640 = 40 and -300 + 360 = 60.
        rect.Owner.LocalPosition = new Vector3(-600, -300, 0);
        Assert.Equal(new Vector2(40, 60), rect.AnchoredPosition);
        RectTransform moved = Rect("m", CanvasObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 10), Vector2.Zero);
        // Changing the parent must keep the world position, although the anchors now refer to a 10
        // x 10 parent.
        moved.SetParent(rect.Owner);
        Assert.Equal(new Vector3(640, 360, 0), moved.Position);
    }

    /// <summary>
    /// A match of 0 uses the width ratio and 1 the height ratio. For 800 x 600 these are 1280 / 800
    /// = 1.6 and 720 / 600 = 1.2; halfway is their geometric mean, the square root of 1.92 =
    /// 1.3856, not the plain average 1.4.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 2f / 3f)]
    [InlineData(1920, 1080, 1f, 2f / 3f)]
    [InlineData(800, 600, 0f, 1.6f)]
    [InlineData(800, 600, 1f, 1.2f)]
    [InlineData(800, 600, 0.5f, 1.3856406f)]
    public void TheScalerFitsTheReferenceResolution(float refWidth, float refHeight, float match, float expected)
    {
        CanvasScaler scaler = CanvasObject.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refWidth, refHeight);
        scaler.MatchWidthOrHeight = match;
        Canvas.UpdateLayout();
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        // Scaling changes the canvas size in layout units only; in world units it still covers the
        // 1280 x 720 screen.
        AssertRect(new Rect(-640 / expected, -360 / expected, 1280 / expected, 720 / expected), Canvas.RectTransform.Rect, 0.05f);
        AssertRect(new Rect(0, 0, 1280, 720), Canvas.RectTransform.WorldBounds(), 0.05f);
    }

    [Fact]
    public void ADialogLaidOutForTheReferenceLandsScaledOnTheScreen()
    {
        CanvasScaler scaler = CanvasObject.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        Canvas.UpdateLayout();
        // In reference units the panel is 1152 wide and 1080 - 674 = 406 high, so it starts at x =
        // 384, y = 337. The scale of 2 / 3 then turns this into screen units.
        RectTransform panel = Rect("Panel", CanvasObject, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(1152, -674), Vector2.Zero);
        // Anchored to the panel's lower right corner (1536, 337), its centre is at (1433, 380).
        // Half of 206 x 85 off that gives (1330, 337.5), which is where the extra 0.5 in the
        // expected rectangle comes from.
        RectTransform ok = Rect("btnOK", panel.Owner, new Vector2(1, 0), new Vector2(1, 0), new Vector2(206, 85), new Vector2(-103, 43));
        const float s = 2f / 3f;
        AssertRect(new Rect((1920 - 1152) / 2f * s, 337 * s, 1152 * s, (1080 - 674) * s), panel.WorldBounds(), 0.05f);
        AssertRect(new Rect(((1920 + 1152) / 2f - 206) * s, (337 + 0.5f) * s, 206 * s, 85 * s), ok.WorldBounds(), 0.05f);
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsDirectlyOrThroughTheCamera()
    {
        RectTransform rect = Box("r", CanvasObject, 100, 200, 50, 40);
        // The box's centre is (125, 220), so the point (110, 230) is 15 left of it and 10 above.
        // An overlay canvas needs no camera, hence null.
        Assert.True(rect.ScreenPointToLocal(Screen(110, 230), null, out Vector2 local));
        Assert.Equal(new Vector2(-15, 10), local);

        Camera camera = OrthoCamera(new Vector3(0, 0, -10));
        Canvas canvas = CameraCanvas("World", CanvasRenderMode.WorldSpace, camera);
        RectTransform panel = canvas.RectTransform;
        panel.Position = Vector3.Zero;
        panel.SizeDelta = new Vector2(4, 2);
        panel.LocalScale = new Vector3(0.5f);
        // 100 pixels per world unit; the panel's local unit is half a world unit, so 50 pixels.
        Assert.True(panel.ScreenPointToLocal(new Vector2(640 + 50, 360 - 25), camera, out Vector2 onPanel));
        Assert.Equal(1f, onPanel.X, 3);
        Assert.Equal(0.5f, onPanel.Y, 3);
        Assert.True(panel.ContainsScreenPoint(new Vector2(690, 335), camera));
        // The panel is 4 x 0.5 = 2 world units wide, 100 pixels to either side of 640, so 101 is
        // just outside.
        Assert.False(panel.ContainsScreenPoint(new Vector2(640 + 101, 360), camera));
    }

    [Fact]
    public void ACameraCanvasFillsTheCamerasView()
    {
        Camera camera = OrthoCamera(new Vector3(1, 2, -10));
        Canvas canvas = CameraCanvas("CameraCanvas", CanvasRenderMode.Camera, camera);
        SceneObject canvasObject = canvas.Owner;
        canvas.PlaneDistance = 5;
        canvasObject.Add<CanvasScaler>().ReferenceResolution = new Vector2(640, 360);
        RectTransform corner = Rect("corner", canvasObject, Vector2.One, Vector2.One, new Vector2(64, 36), Vector2.Zero, Vector2.One);
        canvas.UpdateLayout();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // The camera sees 12.8 x 7.2 world units around (1, 2). The plane lies 5 in front of the
        // camera at z = -10, hence z = -5 below.
        AssertRect(new Rect(1 - 6.4f, 2 - 3.6f, 12.8f, 7.2f), canvas.RectTransform.WorldBounds(), 0.001f);
        Assert.Equal(-5f, canvas.RectTransform.Position.Z, 4);
        // 64 x 36 is a tenth of the 640 x 360 reference, so the box takes a tenth of the view:
        // 1.28 x 0.72 world units, or the screen's top right 128 x 72 pixels.
        AssertRect(new Rect(1 + 6.4f - 1.28f, 2 + 3.6f - 0.72f, 1.28f, 0.72f), corner.WorldBounds(), 0.001f);
        Assert.True(corner.ContainsScreenPoint(new Vector2(1270, 10), camera));
        Assert.False(corner.ContainsScreenPoint(new Vector2(1100, 10), camera));
    }

    [Fact]
    public void ObjectsGoOnLayersByName()
    {
        Assert.Equal("UI", CanvasObject.LayerName);
        Assert.Equal(Layers.UI, CanvasObject.Layer);
    }
}
