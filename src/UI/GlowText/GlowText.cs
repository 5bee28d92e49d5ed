using System.Numerics;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.UI.GlowText;

/// <summary>
/// A text label that can show a soft glow behind itself. <see cref="CheckGlowImage"/> renders a copy of the text
/// off-screen once, pads the result with a transparent border and shows it in a raw image placed just before
/// the text among its siblings, drawn with the glow shader. The glow is a snapshot: later text changes do not
/// reach it.
/// </summary>
public class GlowText : TextLabel
{
    public static string ShaderDefaultPath = "UI/SpriteGlow";
    public const string GlowMaterialName = "glow";
    public const int RenderSize = 512;

    /// <summary>The glow image's size relative to the text: the padded texture is 716 / 512 ≈ 1.4 times the render.</summary>
    private const float GlowImageSizeFactor = 1.39f;

    /// <summary>The glow image object; it carries a <see cref="RawImage"/>.</summary>
    public SceneObject? m_RawImage;

    public Color GlowColor = new(0f, 0f, 0f, 0f);

    /// <summary>Designer range 0..5.</summary>
    public float GlowSizeX = 1f;

    /// <summary>Designer range 0..20.</summary>
    public float GlowSizeY = 1f;

    /// <summary>Designer range 0..3.</summary>
    public float GlowStrength = 0.8f;

    /// <summary>Designer range 4..10.</summary>
    public float SampleArea = 5f;

    /// <summary>Scale of the off-screen copy; the glow image is scaled by its inverse.</summary>
    public float TextSampleAdj = 0.875f;

    /// <summary>Not used by the glow text.</summary>
    public bool IsArtTest;

    /// <summary>The glow material, named "glow" once it is on the glow image.</summary>
    [NotCopied] public Material? GlowMat;

    /// <summary>The off-screen target, 512 × 512 with a 32-bit depth buffer, from the temporary pool.</summary>
    [NotCopied] public RenderTexture? m_RenderTexture;

    /// <summary>The padded copy of the render.</summary>
    [NotCopied] public Texture2D? textTexture;

    public override void OnCreate()
    {
        base.OnCreate();
        if (m_RawImage.IsAlive()) m_RawImage.Activate(false);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        RenderTexture.ReleaseTemporary(m_RenderTexture);
        m_RenderTexture = null;
        textTexture?.Destroy();
        textTexture = null;
    }

    /// <summary>True when the glow image exists; otherwise builds it and answers false.</summary>
    /// <param name="DestroyByEditor">destroy the temporary objects now rather than at the end of the frame</param>
    public bool CheckGlowImage(bool DestroyByEditor)
    {
        if (m_RawImage.IsAlive()) return true;
        CreateGlowImageObject(DestroyByEditor);
        return false;
    }

    /// <summary>Puts the glow material on the glow image again, or refreshes its properties when it is there.</summary>
    public void CheckAndSetMaterial()
    {
        if (!m_RawImage.IsAlive()) return;
        Material? material = m_RawImage.Get<RawImage>()?.Material;
        if (material is null || material.Name != GlowMaterialName) CheckShaderAndSetMat();
        else SetMaterialProperties();
    }

    /// <summary>Has no effect: the glow is rebuilt only by <see cref="CheckGlowImage"/>.</summary>
    public void RefreshTextGlow(bool DestroyByEditor)
    {
    }

    private void CreateGlowImageObject(bool DestroyByEditor)
    {
        InitializeImageObject();
        CreateGlowImage(DestroyByEditor);
        CheckShaderAndSetMat();
    }

    private void InitializeImageObject()
    {
        var obj = new SceneObject(Owner.Name + "_RawImage");
        obj.Add<RawImage>();
        m_RawImage = obj;
        obj.Layer = Owner.Layer;
        RectTransform.Of(obj).SetParent(Owner.Parent);
        obj.SiblingIndex = Owner.SiblingIndex;
    }

    private void CreateGlowImage(bool DestroyByEditor)
    {
        SceneObject glowObject = m_RawImage!;
        RawImage glow = glowObject.Get<RawImage>()!;
        RectTransform text = RectTransform;

        if (m_RenderTexture is null)
        {
            m_RenderTexture = RenderTexture.GetTemporary(RenderSize, RenderSize, 32);
            m_RenderTexture.WrapMode = TextureWrapMode.Clamp;
        }
        RenderTexture target = m_RenderTexture;

        Rect rect = text.Rect;
        var cameraObject = new SceneObject("m_Camera");
        Camera camera = cameraObject.Add<Camera>();
        camera.OrthographicSize = rect.Height / 2f;
        camera.Aspect = rect.Width / rect.Height;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = target;

        var canvasObject = new SceneObject("m_Canvas");
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        Canvas? ownCanvas = Canvas;
        if (ownCanvas is not null)
        {
            canvas.RectTransform.Position = ownCanvas.RectTransform.Position;
            canvas.RectTransform.SizeDelta = ownCanvas.RectTransform.SizeDelta;
        }

        glow.RaycastTarget = false;
        glow.RectTransform.SizeDelta = text.SizeDelta * GlowImageSizeFactor;
        glow.RectTransform.Pivot = text.Pivot;

        TextLabel copy = GetTextObject();
        copy.RectTransform.SetParent(canvasObject, keepWorldPosition: true);
        copy.RectTransform.LocalScale *= TextSampleAdj;
        cameraObject.LocalPosition = copy.RectTransform.Position - Vector3.UnitZ;

        camera.Render();

        int w = target.Width, h = target.Height;
        int bx = w / 5, by = h / 5;
        textTexture ??= new Texture2D(w + 2 * bx, h + 2 * by, TextureFormat.ARGB32, mipChain: false);
        Texture2D padded = textTexture;
        RenderTexture? previous = RenderTexture.Active;
        RenderTexture.Active = target;
        padded.ReadPixels(new Rect(0, 0, w, h), bx, by);
        RenderTexture.Active = previous;
        ClearBorder(padded, bx, by);
        padded.Apply();

        glow.Texture = padded;
        glow.RectTransform.Position = text.Position;
        camera.TargetTexture = null;
        // Until it is destroyed the camera would draw to the screen; it has done its one render.
        camera.Enabled = false;

        if (DestroyByEditor)
        {
            World.DestroyNow(copy.Owner);
            World.DestroyNow(canvasObject);
            World.DestroyNow(cameraObject);
        }
        else
        {
            World.Destroy(copy.Owner);
            World.Destroy(canvasObject);
            World.Destroy(cameraObject);
        }

        glowObject.LocalScale = new Vector3(1f / TextSampleAdj);
    }

    /// <summary>Clears every pixel within <paramref name="bx"/> columns or <paramref name="by"/> rows of the edges.</summary>
    private static void ClearBorder(Texture2D texture, int bx, int by)
    {
        Span<byte> pixels = texture.RawPixels;
        int width = texture.Width, height = texture.Height, stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            Span<byte> row = pixels.Slice(y * stride, stride);
            if (y < by || y >= height - by)
            {
                row.Clear();
                continue;
            }
            row[..(bx * 4)].Clear();
            row[((width - bx) * 4)..].Clear();
        }
    }

    private TextLabel GetTextObject()
    {
        var obj = new SceneObject(Owner.Name + "_temporary");
        TextLabel copy = obj.Add<TextLabel>();
        RectTransform source = RectTransform, rect = copy.RectTransform;
        rect.SizeDelta = source.SizeDelta;
        rect.Pivot = source.Pivot;
        rect.AnchoredPosition3D = source.AnchoredPosition3D;
        copy.Text = Text;
        copy.Font = Font;
        copy.FontStyle = FontStyle;
        copy.FontSize = FontSize;
        copy.LineSpacing = LineSpacing;
        copy.Alignment = Alignment;
        copy.AlignByGeometry = AlignByGeometry;
        copy.HorizontalOverflow = HorizontalOverflow;
        copy.VerticalOverflow = VerticalOverflow;
        copy.Color = Color.White;
        copy.RaycastTarget = false;
        return copy;
    }

    private void CheckShaderAndSetMat()
    {
        RuntimeLoaderManager.Instance.LoadShader(ShaderDefaultPath, OnShaderLoaded, false);
        if (GlowMat is null) return;
        GlowMat.Name = GlowMaterialName;
        m_RawImage!.Get<RawImage>()!.Material = GlowMat;
        SetMaterialProperties();
    }

    private void OnShaderLoaded(Shader? shader)
    {
        if (shader is not null) GlowMat = new Material(shader) { DontSave = true };
    }

    private void SetMaterialProperties()
    {
        if (GlowMat is null) return;
        GlowMat.SetColor("_GlowColor", GlowColor);
        GlowMat.SetFloat("_GlowSizeX", GlowSizeX);
        GlowMat.SetFloat("_GlowSizeY", GlowSizeY);
        GlowMat.SetFloat("_GlowStrength", GlowStrength);
        GlowMat.SetFloat("_SampleArea", SampleArea);
    }
}
