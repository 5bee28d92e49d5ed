/*
 * Checks which object receives a pointer event when graphics overlap, canvases are sorted, a mask
 * cuts or a camera is involved. Target builds an Image as the hit area and puts a ClickLog beside
 * it; a simulated tap then runs a frame, and the test reads the recorded clicks. Click counts
 * accumulate through a test, so an unchanged count proves that a later tap went elsewhere.
 */
using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI.Tests;

public class EventSystemTests : UiTest
{
    /// <summary>
    /// Records clicks in arrival order. The camera is kept with the position because it tells an
    /// overlay click (null) from one made through a world canvas.
    /// </summary>
    private sealed class ClickLog : SceneComponent, IPointerClickHandler
    {
        public readonly List<(Vector2 Position, Camera? Camera)> Clicks = [];

        public void OnPointerClick(PointerEventData eventData) => Clicks.Add((eventData.Position, eventData.PressCamera));
    }

    /// <summary>
    /// The x and y are the lower left corner in canvas units, also when a parent is given.
    /// </summary>
    private ClickLog Target(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        Image image = ImageBox<Image>(name, x, y, w, h, parent);
        return image.Owner.Add<ClickLog>();
    }

    [Fact]
    public void AClickGoesToTheTopmostRaycastTargetWithItsScreenPosition()
    {
        ClickLog below = Target("below", 100, 100, 100, 100);
        ClickLog above = Target("above", 150, 150, 100, 100);
        // Both boxes contain (175, 175), as they overlap from 150 to 200 on both axes; the one
        // added later lies on top.
        Tap(175, 175);
        Assert.Single(above.Clicks);
        Assert.Empty(below.Clicks);
        Assert.Equal(Screen(175, 175), above.Clicks[0].Position);
        Assert.Null(above.Clicks[0].Camera);

        // A graphic that is no raycast target lets the tap through to the one beneath it.
        above.Owner.Get<Image>()!.RaycastTarget = false;
        Tap(175, 175);
        Assert.Single(below.Clicks);

        // With one box inactive and the other not a target, neither count may rise.
        below.Owner.Activate(false);
        Tap(175, 175);
        Assert.Single(below.Clicks);
        Assert.Single(above.Clicks);
    }

    [Fact]
    public void AHigherSortOrderCanvasWinsAndClicksBubbleToTheNearestHandler()
    {
        ClickLog main = Target("main", 0, 0, 400, 400);
        var overObject = new SceneObject("over");
        overObject.Add<Canvas>().SortOrder = 5;
        var otherObject = new SceneObject("later");
        otherObject.Add<Canvas>();
        ClickLog over = Target("top", 0, 0, 400, 400, overObject);
        ImageBox<Image>("later image", 0, 0, 400, 400, otherObject);
        // This child has no click handler, so a tap on it must climb to the ClickLog on its
        // parent. The image on the later canvas covers the same point but has the lower sort
        // order.
        Image child = ImageBox<Image>("child", 10, 10, 50, 50, over.Owner);
        Tap(20, 20);
        Assert.Single(over.Clicks);
        Assert.Empty(main.Clicks);
        Assert.NotNull(child);
    }

    [Fact]
    public void ARectMaskCutsHitsOutsideTheViewport()
    {
        ClickLog behind = Target("behind", 0, 0, 600, 600);
        RectTransform viewport = Box("viewport", CanvasObject, 100, 100, 100, 100);
        viewport.Owner.Add<RectMask>();
        ClickLog row = Target("row", 100, 50, 100, 100, viewport.Owner);
        // The row spans y 50 to 150 and the viewport 100 to 200. At 120 the tap is inside both; at
        // 70 it is over the row but outside the viewport, so the box behind gets it.
        Tap(150, 120);
        Assert.Single(row.Clicks);
        Tap(150, 70);
        Assert.Single(row.Clicks);
        Assert.Single(behind.Clicks);
    }

    [Fact]
    public void WorldCanvasClicksCarryThePressCamera()
    {
        Camera camera = OrthoCamera(new Vector3(0, 0, -10));
        Canvas canvas = CameraCanvas("World", CanvasRenderMode.WorldSpace, camera);
        SceneObject worldObject = canvas.Owner;
        canvas.RectTransform.Position = Vector3.Zero;
        canvas.RectTransform.SizeDelta = new Vector2(2, 2);
        Image image = worldObject.Add<Image>();
        ClickLog log = worldObject.Add<ClickLog>();
        // Given directly in screen pixels. At 100 pixels per world unit the 2 x 2 canvas covers
        // 100 pixels to either side of (640, 360), so an offset of 50 hits and the later one of
        // 150 misses.
        UserInput.Next.Tap(new Vector2(640 + 50, 360 + 50));
        Timing.PlayerLoop.Step(0.016f);
        Assert.Single(log.Clicks);
        Assert.Same(camera, log.Clicks[0].Camera);
        Assert.NotNull(image);
        Tap(640 + 150, 360);
        Assert.Single(log.Clicks);
    }

    [Fact]
    public void HoverEntersAndExitsAndAMovedPressIsNoClick()
    {
        Image image = ImageBox<Image>("button", 100, 100, 100, 50);
        Button button = image.Owner.Add<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        Frame(i => i.PointerPosition = Screen(150, 125));
        Assert.True(button.IsHovered);
        Assert.Equal(button.HighlightedColor, image.Tint);
        Frame(i => i.Press(Screen(150, 125)));
        Assert.Equal(button.PressedColor, image.Tint);
        // The button is still held down here: leaving restores the normal tint, and the release
        // outside must not count as a click.
        Frame(i => i.PointerPosition = Screen(400, 400));
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalColor, image.Tint);
        Frame(i => i.Release(Screen(400, 400)));
        Assert.Equal(0, clicks);
        Tap(150, 125);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        Tap(150, 125);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);
    }
}
