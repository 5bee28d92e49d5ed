/*
 * Checks the camera's coordinate mapping, aspect, layer mask and clearing. MakeCamera builds an
 * orthographic camera on a new scene object, and each test works out the expected numbers from its
 * position, size and target. The render test reads pixels back from its target.
 */
using System.Numerics;
using PalluxEngine.Scene;

namespace PalluxEngine.Rendering.Tests;

public sealed class CameraTests : RenderTest
{
    private static Camera MakeCamera(Vector3 position, float size, RenderTexture? target = null)
    {
        var camera = new SceneObject("m_Camera").Add<Camera>();
        camera.Owner.LocalPosition = position;
        camera.OrthographicSize = size;
        camera.TargetTexture = target;
        return camera;
    }

    [Fact]
    public void WorldPointsMapToTargetPixelsWithTheScreenOriginTopLeft()
    {
        Camera camera = MakeCamera(new Vector3(10, 20, -1), 50, new RenderTexture(200, 100));
        // Size 50 is half the view's height, and aspect 2 makes half the width 100. Around (10,
        // 20) the view runs from x -90 to 110 and from y 70 down to -30, so 200 by 100 pixels give
        // one unit each. The z of 1 is the distance from the camera at -1 to the plane at 0.
        camera.Aspect = 2f;

        Assert.Equal(new Vector3(100, 50, 1), camera.WorldToScreenPoint(new Vector3(10, 20, 0)));
        Assert.Equal(new Vector3(0, 0, 1), camera.WorldToScreenPoint(new Vector3(-90, 70, 0)));
        Assert.Equal(new Vector3(200, 100, 1), camera.WorldToScreenPoint(new Vector3(110, -30, 0)));
        // Pixel (50, 25) lies 50 right of -90 and 25 below 70, which gives (-40, 45).
        Vector3 back = camera.ScreenToWorldPoint(new Vector3(50, 25, 1));
        Assert.Equal(new Vector3(-40, 45, 0), back);
    }

    [Fact]
    public void AspectFollowsTheTargetUntilSet()
    {
        Camera camera = MakeCamera(default, 1, new RenderTexture(300, 100));
        Assert.Equal(3f, camera.Aspect);
        camera.Aspect = 1.5f;
        Assert.Equal(1.5f, camera.Aspect);
        camera.ResetAspect();
        camera.TargetTexture = null;
        // With neither a set aspect nor a target, the camera falls back to a 1280 by 720 screen.
        Assert.Equal(1280f / 720f, camera.Aspect);
    }

    [Fact]
    public void ScreenPointLandsOnTheLocalPlaneOfARotatedScaledObject()
    {
        Camera camera = MakeCamera(new Vector3(0, 0, -10), 100, new RenderTexture(200, 200));
        var plane = new SceneObject("plane");
        plane.LocalPosition = new Vector3(20, 0, 5);
        plane.LocalScale = new Vector3(2, 2, 1);
        plane.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);

        // The pixel centre of the target is world (0, 0); world x 0 is 20 left of the plane's origin,
        // which the 60° turn and the scale of 2 make local x = -20 / cos 60° / 2 = -20.
        Assert.True(camera.ScreenPointToLocalPoint(new Vector2(100, 100), plane.WorldMatrix, out Vector2 local));
        Assert.Equal(-20f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        Camera camera = MakeCamera(default, 1);
        camera.CullingMask = 1 << 5;
        Assert.True(camera.Sees(5));
        Assert.False(camera.Sees(0));
        // A mask of 32 bits has layers 0 to 31, so 32 must count as unseen.
        Assert.False(camera.Sees(32));
    }

    [Fact]
    public void RenderClearsTheTargetToTheBackgroundColour()
    {
        var target = new RenderTexture(4, 4);
        Camera camera = MakeCamera(default, 1, target);
        camera.BackgroundColor = new Color(0, 0, 1, 0.5f);
        camera.Render();
        // Alpha 0.5 becomes 127.5 of 255 and is stored as 128.
        Assert.Equal((0, 0, 255, 128), PixelOf(target, 3, 3));

        camera.BackgroundColor = Color.Red;
        // With nothing cleared, the red background must not reach the target, and the earlier blue
        // stays.
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Render();
        Assert.Equal((0, 0, 255, 128), PixelOf(target, 0, 0));
    }
}
