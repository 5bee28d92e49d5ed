/*
 * Each test builds one text through Title(), calls CheckGlowImage and reads the outcome off the
 * component's own members, such as m_RawImage, m_RenderTexture, textTexture and GlowMat. The
 * constructor resets the engine and installs a shader loader that either answers inside the
 * request or parks the callback in _pending, so a test can choose when the shader arrives. The
 * engine and the loader manager are shared by the whole process, which is why Dispose puts both
 * back for the next test.
 */
using System.Numerics;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.GlowText;

/// <summary>The glow image of a glow text, rendered headless: objects, padded texture, placement and material.</summary>
public sealed class GlowTextTests : IDisposable
{
    private readonly SceneObject _canvas;
    private readonly List<Action<Shader?>> _pending = [];
    private bool _answerAtOnce = true;

    public GlowTextTests()
    {
        Engine.Reset();
        _canvas = new SceneObject("Canvas") { LayerName = "UI" };
        _canvas.Add<Canvas>();
        // The lambda reads _answerAtOnce at every request, not at installation, so a test can
        // still switch to deferred answers as long as it does so before the request is made.
        RuntimeLoaderManager.Instance.setLoadShaderEvent((callBack, path) =>
        {
            if (_answerAtOnce) callBack(Shader.Find(path));
            else _pending.Add(callBack);
        });
    }

    public void Dispose()
    {
        // The installed lambda captures this instance; clearing it keeps a later request from
        // landing in this test's list.
        RuntimeLoaderManager.Instance.setLoadShaderEvent(null);
        Engine.Reset();
    }

    private GlowText Title()
    {
        // This sibling takes index 0 and the title index 1, so the glow has to be inserted between
        // the two rather than simply put first.
        UIControls.CreateText("first", "Before", _canvas);
        // The size fixes numbers checked later: half of 80 gives the camera size 40, and 240 / 80
        // gives the aspect 3.
        RectTransform rect = UIControls.CreateObject("Title", _canvas, new Vector2(240f, 80f));
        rect.AnchoredPosition = new Vector2(30f, -20f);
        GlowText title = rect.Owner.Add<GlowText>();
        title.Font = Font.Builtin;
        title.FontSize = 48;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Text = "Title";
        title.GlowColor = new Color(1f, 0.8f, 0f, 1f);
        title.GlowStrength = 2f;
        return title;
    }

    private static RawImage GlowImage(GlowText text) => text.m_RawImage!.Get<RawImage>()!;

    [Fact]
    public void GlowImageSitsBehindTheTextWithAPaddedSnapshot()
    {
        GlowText title = Title();
        // The call that builds the glow returns false; once everything is in place it returns
        // true. Passing true also removes the helper objects before the call returns.
        Assert.False(title.CheckGlowImage(true));

        SceneObject glow = title.m_RawImage!;
        Assert.Equal("Title_RawImage", glow.Name);
        Assert.Same(_canvas, glow.Parent);
        Assert.Equal(title.Owner.SiblingIndex - 1, glow.SiblingIndex);
        // The glow takes the title's old index 1 and pushes the title to 2, with the other text
        // still at 0.
        Assert.Equal(1, glow.SiblingIndex);
        Assert.Equal(title.Owner.Layer, glow.Layer);

        RenderTexture target = title.m_RenderTexture!;
        Assert.Equal((512, 512, 32), (target.Width, target.Height, target.Depth));
        Assert.Equal(TextureWrapMode.Clamp, target.WrapMode);

        Texture2D texture = title.textTexture!;
        // 716 is the 512 pixel render plus 102 pixels of padding on each side, so rendered pixels
        // lie from 102 to 613 on both axes.
        Assert.Equal((716, 716), (texture.Width, texture.Height));
        Assert.False(texture.MipChain);
        int opaqueInside = 0;
        for (int y = 0; y < 716; y++)
        {
            for (int x = 0; x < 716; x++)
            {
                float alpha = texture.GetPixel(x, y).A;
                bool border = x < 102 || x >= 614 || y < 102 || y >= 614;
                if (border) Assert.True(alpha == 0f, $"border pixel ({x}, {y}) has alpha {alpha}");
                else if (alpha > 0.5f) opaqueInside++;
            }
        }
        // An empty render would pass the border check as well, so a minimum of opaque pixels
        // proves that text was drawn.
        Assert.True(opaqueInside > 1000, $"the render shows {opaqueInside} opaque pixels of text");

        RawImage image = GlowImage(title);
        Assert.Same(texture, image.Texture);
        Assert.False(image.RaycastTarget);
        Assert.Equal(new Vector2(240f, 80f) * 1.39f, image.RectTransform.SizeDelta);
        Assert.Equal(title.RectTransform.Pivot, image.RectTransform.Pivot);
        Assert.Equal(title.RectTransform.Position, image.RectTransform.Position);
        // The text copy is rendered at scale 0.875, so the image is enlarged by 1 / 0.875, about
        // 1.1429, to bring the glyphs back to the title's size.
        Assert.Equal(1f / 0.875f, glow.LocalScale.X, 4);
        Assert.Equal(new Vector3(glow.LocalScale.X), glow.LocalScale);

        Assert.Null(World.FindObject("m_Camera"));
        Assert.Null(World.FindObject("m_Canvas"));
        Assert.Null(World.FindObject("Title_temporary"));
    }

    [Fact]
    public void TheTextCopyIsAScaledWhiteCopyRemovedAtTheEndOfTheFrame()
    {
        GlowText title = Title();
        title.Color = Color.Black;
        // With false the helper camera, canvas and text copy outlive the call, which is what lets
        // this test inspect them before the next player loop step.
        title.CheckGlowImage(false);

        SceneObject copyObject = World.FindObject("Title_temporary") ?? throw new Xunit.Sdk.XunitException("no text copy");
        TextLabel copy = copyObject.Get<TextLabel>()!;
        Assert.Equal("m_Canvas", copyObject.Parent!.Name);
        Assert.Equal(0.875f, copyObject.LocalScale.X, 5);
        Assert.Equal(("Title", 48, TextAnchor.MiddleCenter), (copy.Text, copy.FontSize, copy.Alignment));
        // The title is black here, so white proves that the copy does not take over the text
        // colour.
        Assert.Equal(Color.White, copy.Color);
        Assert.False(copy.RaycastTarget);
        Camera camera = World.FindObject("m_Camera")!.Get<Camera>()!;
        Assert.Equal(40f, camera.OrthographicSize);
        Assert.Equal(3f, camera.Aspect);
        // The camera no longer holds the render texture, even though it stays in the scene until
        // the frame ends.
        Assert.Null(camera.TargetTexture);
        Assert.Equal(copy.RectTransform.Position - Vector3.UnitZ, camera.Owner.WorldPosition);

        PlayerLoop.Step(0.02f);
        Assert.Null(World.FindObject("Title_temporary"));
        Assert.Null(World.FindObject("m_Camera"));
        Assert.Null(World.FindObject("m_Canvas"));
    }

    [Fact]
    public void GlowMaterialCarriesTheGlowFields()
    {
        GlowText title = Title();
        title.CheckGlowImage(true);
        Material material = GlowImage(title).Material!;
        Assert.Same(title.GlowMat, material);
        Assert.Equal("glow", material.Name);
        Assert.Equal("UI/SpriteGlow", material.Shader.Name);
        Assert.True(material.DontSave);
        Assert.Equal(new Color(1f, 0.8f, 0f, 1f), material.GetColor("_GlowColor"));
        // Title() sets only the strength of 2; the sizes 1 and 1 and the sample area 5 are the
        // component's own defaults.
        Assert.Equal((1f, 1f, 2f, 5f),
            (material.GetFloat("_GlowSizeX"), material.GetFloat("_GlowSizeY"), material.GetFloat("_GlowStrength"), material.GetFloat("_SampleArea")));

        // Setting the field alone is not enough: CheckAndSetMaterial writes it into the existing
        // material, so the image keeps the same instance.
        title.GlowSizeY = 12f;
        title.CheckAndSetMaterial();
        Assert.Same(material, GlowImage(title).Material);
        Assert.Equal(12f, material.GetFloat("_GlowSizeY"));
    }

    [Fact]
    public void ASecondCheckChangesNothing()
    {
        GlowText title = Title();
        title.CheckGlowImage(true);
        SceneObject glow = title.m_RawImage!;
        Texture2D texture = title.textTexture!;
        int children = _canvas.ChildCount;
        Assert.True(title.CheckGlowImage(true));
        Assert.Same(glow, title.m_RawImage);
        Assert.Same(texture, title.textTexture);
        Assert.Equal(children, _canvas.ChildCount);
    }

    [Fact]
    public void ALateShaderReachesTheImageAtTheNextMaterialCheck()
    {
        _answerAtOnce = false;
        GlowText title = Title();
        title.CheckGlowImage(true);
        Assert.Null(GlowImage(title).Material);

        Shader glowShader = Shader.Find(GlowText.ShaderDefaultPath)!;
        // Answering the parked request creates the material, but the image does not receive it
        // until CheckAndSetMaterial runs.
        _pending[0](glowShader);
        Assert.NotNull(title.GlowMat);
        Assert.Null(GlowImage(title).Material);

        title.CheckAndSetMaterial();
        Assert.Same(title.GlowMat, GlowImage(title).Material);
        Assert.Equal("glow", title.GlowMat!.Name);
    }

    [Fact]
    public void DestroyingTheTextReturnsItsTextures()
    {
        GlowText title = Title();
        title.CheckGlowImage(true);
        RenderTexture target = title.m_RenderTexture!;
        Texture2D texture = title.textTexture!;
        World.DestroyNow(title);
        Assert.True(target.IsReleased);
        Assert.True(texture.IsDestroyed);
        Assert.Null(title.textTexture);
        // Getting the same instance for an equal size and depth shows that the target went back to
        // the temporary pool, while the snapshot was destroyed outright.
        Assert.Same(target, RenderTexture.GetTemporary(512, 512, 32));
    }

    [Fact]
    public void ACopiedGlowTextStartsWithItsGlowHidden()
    {
        GlowText title = Title();
        title.CheckGlowImage(true);
        SceneObject copy = World.Instantiate(_canvas);
        GlowText copied = copy.FindChild("Title")!.Get<GlowText>()!;
        // Instantiating the whole canvas remaps the reference to the copied child; otherwise
        // hiding the copy's glow would hide the original's too.
        Assert.Same(copy.FindChild("Title_RawImage"), copied.m_RawImage);
        Assert.False(copied.m_RawImage!.ActiveSelf);
        Assert.True(title.m_RawImage!.ActiveSelf);
    }
}
