using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;

namespace PalluxEngine.UI;

/// <summary>
/// A graphic that shows a text through the text generator. Its mesh is the generator's quads (four vertices per
/// character of the tag-free text) scaled from generator units into layout units by 1 / <see cref="PixelsPerUnit"/>
/// and shifted by the pixel rounding of the alignment's reference point. A change of text, font settings,
/// colour or rectangle size requests a rebuild, and so does a rebuild of the font's atlas unless
/// <see cref="SuppressAtlasRebuiltNotification"/> is set (it is while the label fills its own mesh).
/// </summary>
public class TextLabel : Graphic
{
    private readonly TextFontSettings _fontSettings;
    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _layoutGenerator = new();
    private readonly Action<Font> _onAtlasRebuilt;
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _alignByGeometry;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    [NotCopied] private Font? _subscribedFont;
    [NotCopied] private bool _suppressAtlasRebuilt;
    [NotCopied] private float _builtPixelsPerUnit;

    public TextLabel()
    {
        _onAtlasRebuilt = OnAtlasRebuilt;
        _fontSettings = new TextFontSettings(this);
    }

    /// <summary>The label's own settings object (not a copy).</summary>
    public TextFontSettings FontSettings => _fontSettings;

    public virtual string Text
    {
        get => _text;
        set => SetMeshProperty(ref _text, value ?? "");
    }

    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            if (IsActiveAndEnabled) Subscribe();
            SetVerticesDirty();
        }
    }

    public int FontSize { get => _fontSize; set => SetMeshProperty(ref _fontSize, value); }
    public FontStyle FontStyle { get => _fontStyle; set => SetMeshProperty(ref _fontStyle, value); }
    public float LineSpacing { get => _lineSpacing; set => SetMeshProperty(ref _lineSpacing, value); }
    public TextAnchor Alignment { get => _alignment; set => SetMeshProperty(ref _alignment, value); }
    public bool AlignByGeometry { get => _alignByGeometry; set => SetMeshProperty(ref _alignByGeometry, value); }
    public bool SupportRichText { get => _richText; set => SetMeshProperty(ref _richText, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => SetMeshProperty(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => SetMeshProperty(ref _verticalOverflow, value); }

    /// <summary>Generator units (atlas pixels) per layout unit: the canvas's scale factor.</summary>
    public float PixelsPerUnit
    {
        get
        {
            Canvas? canvas = Canvas;
            return canvas is null || canvas.ScaleFactor <= 0f ? 1f : canvas.ScaleFactor;
        }
    }

    /// <summary>The generator that filled the current mesh.</summary>
    public TextGenerator TextGenerator => _generator;

    /// <summary>A second generator for measuring, so that measuring leaves the mesh generator's output alone.</summary>
    public TextGenerator LayoutGenerator => _layoutGenerator;

    /// <summary>While set, rebuilds of the font atlas do not mark this label dirty.</summary>
    public bool SuppressAtlasRebuiltNotification
    {
        get => _suppressAtlasRebuilt;
        set => _suppressAtlasRebuilt = value;
    }

    public override Texture? MainTexture => Font?.AtlasTexture;

    /// <summary>Width of the text on one line per line feed, in layout units.</summary>
    public float PreferredWidth =>
        _layoutGenerator.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>Height of the text wrapped at the rectangle's width, in layout units.</summary>
    public float PreferredHeight
    {
        get
        {
            float ppu = PixelsPerUnit;
            var extents = new Vector2(RectTransform.Rect.Width * ppu, 0f);
            return _layoutGenerator.GetPreferredHeight(_text, GetGenerationSettings(extents)) / ppu;
        }
    }

    /// <summary>Generator settings for a rectangle of <paramref name="extents"/> layout units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        float ppu = PixelsPerUnit;
        return new TextGenerationSettings
        {
            Font = Font,
            Color = Color,
            FontSize = FontSize,
            LineSpacing = LineSpacing,
            RichText = SupportRichText,
            ScaleFactor = ppu,
            FontStyle = FontStyle,
            TextAnchor = Alignment,
            AlignByGeometry = AlignByGeometry,
            HorizontalOverflow = HorizontalOverflow,
            VerticalOverflow = VerticalOverflow,
            GenerationExtents = extents * ppu,
            Pivot = RectTransform.Pivot,
        };
    }

    /// <summary>The anchor point of an alignment: x 0, 0.5, 1 for left, centre, right; y 0, 0.5, 1 for lower, middle, upper.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        int a = (int)anchor;
        return new Vector2(a % 3 * 0.5f, 1f - a / 3 * 0.5f);
    }

    /// <summary>
    /// How far the pixel snapping of the alignment's reference point in <paramref name="rect"/> moves it; the
    /// mesh is shifted by this so glyphs start on whole pixels.
    /// </summary>
    public Vector2 GetRoundingOffset(Rect rect)
    {
        Vector2 pivot = Vector2.Clamp(GetTextAnchorPivot(Alignment), Vector2.Zero, Vector2.One);
        Vector2 reference = rect.Min + rect.Size * pivot;
        return PixelAdjustPoint(reference) - reference;
    }

    public override void OnActivated()
    {
        base.OnActivated();
        Subscribe();
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        Unsubscribe();
    }

    public override void OnDestroy() => Unsubscribe();

    /// <summary>A new canvas scale means glyphs of another pixel size.</summary>
    protected override bool IsMeshStale() => _builtPixelsPerUnit != PixelsPerUnit;

    protected override void OnMeshRebuilding() => _builtPixelsPerUnit = PixelsPerUnit;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (Font is null) return;
        SuppressAtlasRebuiltNotification = true;
        try
        {
            Rect rect = RectTransform.Rect;
            _generator.Populate(_text, GetGenerationSettings(rect.Size));
            Vector2 rounding = GetRoundingOffset(rect);
            bool shift = rounding.LengthSquared() >= 1e-10f;
            float unit = 1f / PixelsPerUnit;
            ReadOnlySpan<TextVertex> vertices = _generator.VertexSpan;
            Span<UIVertex> quad = stackalloc UIVertex[4];
            for (int i = 0; i < vertices.Length; i++)
            {
                TextVertex v = vertices[i];
                Vector3 p = v.Position * unit;
                if (shift) p += new Vector3(rounding, 0f);
                quad[i & 3] = new UIVertex(p, v.Color, v.Uv);
                if ((i & 3) == 3) mesh.AddQuad(quad);
            }
        }
        finally
        {
            SuppressAtlasRebuiltNotification = false;
        }
    }

    private void OnAtlasRebuilt(Font font)
    {
        if (!SuppressAtlasRebuiltNotification) SetVerticesDirty();
    }

    private void Subscribe()
    {
        Font? font = Font;
        if (ReferenceEquals(font, _subscribedFont)) return;
        Unsubscribe();
        if (font is null) return;
        font.AtlasRebuilt += _onAtlasRebuilt;
        _subscribedFont = font;
    }

    private void Unsubscribe()
    {
        if (_subscribedFont is null) return;
        _subscribedFont.AtlasRebuilt -= _onAtlasRebuilt;
        _subscribedFont = null;
    }
}
