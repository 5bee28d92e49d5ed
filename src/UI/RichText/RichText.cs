using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.UI.RichText;

/// <summary>
/// A text label that draws inline icons and underline or strikeout bars as pooled child images laid over its
/// text, and reports clicks on named icons and decorations. The mesh fill lays out and records; the next frame
/// places the child images.
/// </summary>
public class RichText : TextLabel, IPointerClickHandler
{
    public static readonly Regex imageDeleteRegex = new(@"</*(?!icon)[^>]*>", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    public static readonly Regex imageTagRegex = new(@"<icon name=([^>\s]+)([^>]*)/>", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    public static readonly Regex imageParaRegex = new(@"(\w+)=([^\s]+)", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    public static readonly string replaceStr = " ";

    // Bounds what one attribute can ask for: an icon wider than this many spaces, or an animation of more frames,
    // is cut down rather than allowed to exhaust memory.
    internal const int MaxPlaceholders = 1024;
    internal const int MaxFrames = 256;

    private const string LineBreak = "\r\n";

    public readonly List<RichTextImageInfo> imageInfoList = [];
    public readonly RichTextParser richTextParser = new();
    public readonly List<RichTextEvent> eventList = [];
    [NotCopied] public bool isImageDirty;

    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    // The markup being laid out; a list so that a forced line break inserts in place.
    private readonly List<char> _layout = [];
    // Where each icon's placeholder spaces start in the laid-out markup, parallel to the icons of imageInfoList.
    private readonly List<int> _placeholderAt = [];
    // Generator character index of each decoration index: the non-space, non-line-feed characters of the
    // tag-free laid-out text.
    private readonly List<int> _decorationChars = [];
    private readonly List<Image> _childImages = [];
    // The laid-out strings of the latest fill, one per number of forced line breaks; reused while they match.
    private readonly List<string> _layoutTexts = [];
    private Action<string, string?>? clickAction;

    /// <summary>The base label's own font settings (not a copy).</summary>
    [NotCopied] public readonly TextFontSettings fontData;

    public RichText() => fontData = FontSettings;

    /// <summary>Sets the click listener, replacing an earlier one.</summary>
    public void SetListener(Action<string, string?>? action) => clickAction = action;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (Font is null) return;
        eventList.Clear();
        SuppressAtlasRebuiltNotification = true;
        try
        {
            string laidOut = CalculateLayoutWithImage(Text, out IReadOnlyList<TextVertex> verts);
            richTextParser.Parse(laidOut, out List<RichTextTag> tags);
            if (tags.Count > 0) MapDecorationIndices(laidOut);
            foreach (RichTextTag tag in tags)
            {
                if (tag.tagType == RichTextTagType.Strikeout) ApplyStrikeoutEffect(tag, verts);
                else if (tag.tagType == RichTextTagType.Underline) ApplyUnderlineEffect(tag, verts);
            }
            Vector2 rounding = GetRoundingOffset(RectTransform.Rect);
            bool shift = rounding.LengthSquared() >= 1e-10f;
            float unit = 1f / PixelsPerUnit;
            ReadOnlySpan<TextVertex> vertices = TextGenerator.VertexSpan;
            for (int i = 0; i < vertices.Length; i++)
            {
                TextVertex v = vertices[i];
                Vector3 p = v.Position * unit;
                if (shift) p += new Vector3(rounding, 0f);
                m_TempVerts[i & 3] = new UIVertex(p, v.Color, v.Uv);
                if ((i & 3) == 3) mesh.AddQuad(m_TempVerts);
            }
        }
        finally
        {
            SuppressAtlasRebuiltNotification = false;
        }
    }

    /// <summary>
    /// The image pass: replaces every icon tag by placeholder spaces, lays the text out, moves icons that would
    /// run past the right edge or wrap onto a line of their own, and records the icons' places and events.
    /// Returns the laid-out markup; <paramref name="verts"/> is the generator's vertex list for it.
    /// </summary>
    public string CalculateLayoutWithImage(string richText, out IReadOnlyList<TextVertex> verts)
    {
        Rect rect = RectTransform.Rect;
        TextGenerationSettings settings = GetGenerationSettings(rect.Size);
        float unit = 1f / PixelsPerUnit;
        float spaceWidth = LayoutGenerator.GetPreferredWidth(replaceStr, settings);
        int fontSize = FontSize;
        imageInfoList.Clear();
        _placeholderAt.Clear();
        _layout.Clear();

        // Icons are taken from the markup itself, left to right in one pass, so a tag that only becomes an icon
        // tag once inner tags are stripped stays plain text instead of being found again and again.
        RichTextStrings strings = richTextParser.Strings;
        int tagFree = 0;
        int copied = 0;
        foreach (ValueMatch m in imageTagRegex.EnumerateMatches(richText))
        {
            RichTextMarkup.SplitTag(richText.AsSpan(m.Index, m.Length), RichTextMarkup.IconPrefix, RichTextMarkup.IconSuffix,
                out ReadOnlySpan<char> name, out ReadOnlySpan<char> attributes);
            var info = new RichTextImageInfo { name = strings.Get(name) };
            foreach (ValueMatch pair in imageParaRegex.EnumerateMatches(attributes))
            {
                RichTextMarkup.SplitPair(attributes.Slice(pair.Index, pair.Length), out ReadOnlySpan<char> key, out ReadOnlySpan<char> value);
                info.SetValue(strings.Get(key), strings.Get(value));
            }
            info.size = new Vector2(fontSize * 0.5f * info.widthScale, fontSize * 0.5f * info.heightScale);
            tagFree += TagFreeLength(richText, copied, m.Index);
            info.startVertex = 4 * tagFree;
            int count = PlaceholderCount(info.size.X, unit * spaceWidth);
            info.vertexLength = 4 * count;
            imageInfoList.Add(info);
            _layout.AddRange(richText.AsSpan(copied, m.Index - copied));
            _placeholderAt.Add(_layout.Count);
            for (int i = 0; i < count; i++) _layout.AddRange(replaceStr.AsSpan());
            tagFree += count;
            copied = m.Index + m.Length;
        }
        _layout.AddRange(richText.AsSpan(copied));
        int stage = 0;
        string text = LaidOutText(stage);

        TextGenerator generator = TextGenerator;
        generator.Populate(text, settings);
        for (int k = 0; k < imageInfoList.Count; k++)
        {
            if (!NeedsNewLine(imageInfoList[k], generator.VertexSpan, unit, rect)) continue;
            _layout.InsertRange(_placeholderAt[k], LineBreak.AsSpan());
            for (int j = k; j < imageInfoList.Count; j++)
            {
                imageInfoList[j].startVertex += 4 * LineBreak.Length;
                _placeholderAt[j] += LineBreak.Length;
            }
            text = LaidOutText(++stage);
            generator.Populate(text, settings);
        }

        PlaceImages(generator.VertexSpan, unit, fontSize);
        isImageDirty = true;
        verts = generator.Vertices;
        return text;
    }

    public void ApplyUnderlineEffect(RichTextTag tag, IReadOnlyList<TextVertex> verts) => ApplyBar(tag, verts, strikeout: false);

    public void ApplyStrikeoutEffect(RichTextTag tag, IReadOnlyList<TextVertex> verts) => ApplyBar(tag, verts, strikeout: true);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransform.ScreenPointToLocal(eventData.Position, eventData.PressCamera, out Vector2 local)) return;
        for (int i = eventList.Count - 1; i >= 0; i--)
        {
            RichTextEvent e = eventList[i];
            if (!e.rect.Contains(local)) continue;
            if (e.name == "website")
            {
                if (e.parameter is not null) AppInfo.OpenUrl(e.parameter);
                continue;
            }
            clickAction?.Invoke(e.name ?? "", e.parameter);
            return;
        }
    }

    /// <summary>After a layout, hands every child image back to the pool and lays out new ones.</summary>
    public override void OnFrame()
    {
        if (!isImageDirty) return;
        isImageDirty = false;
        RichTextResourceManager pool = RichTextResourceManager.Instance;
        _childImages.Clear();
        Owner.FindAllInChildren(_childImages, includeInactive: true);
        foreach (Image child in _childImages)
        {
            RichTextResourceType kind = child.Owner.Get<ImageFrameAnimation>() is null
                ? RichTextResourceType.Image
                : RichTextResourceType.ImageFrameAnimation;
            pool.SetPoolObject(kind, child.Owner);
        }
        foreach (RichTextImageInfo info in imageInfoList)
        {
            SceneObject? go = info.count != 0
                ? TakeAnimation(pool, info)
                : TakeImage(pool, info);
            if (go is null) continue;
            RectTransform child = RectTransform.Of(go);
            child.SetParent(Owner, keepWorldPosition: true);
            child.LocalScale = Vector3.One;
            child.AnchoredPosition = info.position;
            child.SizeDelta = info.size;
            if (go.Get<Image>() is Image image) image.Color = info.color;
        }
    }

    private static SceneObject? TakeAnimation(RichTextResourceManager pool, RichTextImageInfo info)
    {
        SceneObject? go = pool.GetPoolObject(RichTextResourceType.ImageFrameAnimation);
        if (go is null) return null;
        ResetPosition(go);
        ImageFrameAnimation? animation = go.Get<ImageFrameAnimation>();
        var paths = new string[Math.Clamp(info.count, 0, MaxFrames)];
        for (int i = 0; i < paths.Length; i++) paths[i] = info.name + (i + 1).ToString(CultureInfo.InvariantCulture);
        pool.LoadSprite(paths, sprites =>
        {
            if (animation.IsAlive()) animation.Init(sprites!, true, true, true, 0.1f);
        });
        return go;
    }

    private static SceneObject? TakeImage(RichTextResourceManager pool, RichTextImageInfo info)
    {
        SceneObject? go = pool.GetPoolObject(RichTextResourceType.Image);
        if (go is null) return null;
        ResetPosition(go);
        if (go.Get<Image>() is Image image) pool.SetSprite(info.name, image);
        return go;
    }

    private static void ResetPosition(SceneObject go)
    {
        RectTransform rect = RectTransform.Of(go);
        rect.Position = Vector3.Zero;
        rect.LocalPosition = Vector3.Zero;
    }

    /// <summary>Placeholder spaces that cover an icon's width; none for a space of no width.</summary>
    private static int PlaceholderCount(float width, float spaceWidth)
    {
        float n = MathF.Ceiling(width / spaceWidth);
        if (float.IsNaN(n) || float.IsInfinity(n) || n <= 0f) return 0;
        return n >= MaxPlaceholders ? MaxPlaceholders : (int)n;
    }

    /// <summary>Length of the markup from <paramref name="from"/> to <paramref name="to"/> once every tag but opening icon tags is removed.</summary>
    private static int TagFreeLength(string text, int from, int to)
    {
        int length = to - from;
        foreach (ValueMatch m in imageDeleteRegex.EnumerateMatches(text.AsSpan(from, to - from))) length -= m.Length;
        return length;
    }

    private static bool NeedsNewLine(RichTextImageInfo info, ReadOnlySpan<TextVertex> v, float unit, Rect rect)
    {
        int n = v.Length;
        int s = info.startVertex;
        if (s >= n) return false;
        int last = Math.Min(s + info.vertexLength, n);
        if (last - 2 >= 0 && unit * v[last - 2].Position.X > rect.XMin + rect.Width) return true;
        float c = v[s].Position.X;
        for (int j = s + 4; j < last; j += 4)
        {
            if (v[j].Position.X < c) return true;
            c = v[j].Position.X;
        }
        return false;
    }

    private void PlaceImages(ReadOnlySpan<TextVertex> v, float unit, int fontSize)
    {
        RectTransform rt = RectTransform;
        Vector2 centre = rt.SizeDelta * (rt.Pivot - new Vector2(0.5f));
        for (int k = imageInfoList.Count - 1; k >= 0; k--)
        {
            RichTextImageInfo info = imageInfoList[k];
            if (info.startVertex >= v.Length)
            {
                imageInfoList.RemoveAt(k);
                continue;
            }
            Vector3 corner = v[info.startVertex].Position;
            info.position = new Vector2(
                unit * corner.X + info.size.X * 0.5f + centre.X,
                unit * corner.Y + fontSize * 0.25f + centre.Y);
            info.color = Color.White;
            if (!string.IsNullOrEmpty(info.eventName))
            {
                eventList.Add(new RichTextEvent
                {
                    name = info.eventName,
                    parameter = info.eventParameter,
                    rect = new Rect(unit * corner.X, fontSize * 0.25f + unit * corner.Y - info.size.Y * 0.5f, info.size.X, info.size.Y),
                });
            }
        }
    }

    private void MapDecorationIndices(string laidOut)
    {
        _decorationChars.Clear();
        int tagFree = 0;
        int kept = 0;
        foreach (ValueMatch m in imageDeleteRegex.EnumerateMatches(laidOut))
        {
            tagFree = AddDecorationChars(laidOut, kept, m.Index, tagFree);
            kept = m.Index + m.Length;
        }
        AddDecorationChars(laidOut, kept, laidOut.Length, tagFree);
    }

    /// <summary>Adds the tag-free indices of the counted characters from <paramref name="from"/> to <paramref name="to"/>; returns the next index.</summary>
    private int AddDecorationChars(string laidOut, int from, int to, int tagFree)
    {
        for (int i = from; i < to; i++, tagFree++)
            if (laidOut[i] is not (' ' or '\n')) _decorationChars.Add(tagFree);
        return tagFree;
    }

    /// <summary>
    /// The built markup after <paramref name="stage"/> forced line breaks; the previous layout's string of that
    /// stage when it is the same, as it is for every refill of unchanged text.
    /// </summary>
    private string LaidOutText(int stage)
    {
        ReadOnlySpan<char> built = CollectionsMarshal.AsSpan(_layout);
        if (stage == _layoutTexts.Count) _layoutTexts.Add(new string(built));
        else if (!built.SequenceEqual(_layoutTexts[stage])) _layoutTexts[stage] = new string(built);
        return _layoutTexts[stage];
    }

    /// <summary>
    /// Lays one decoration out as one bar per line it covers. The walk steps over the decorated characters only
    /// (decoration indices mapped onto the generator's characters), so spaces and line feeds, which the
    /// generator gives quads of their own, neither end a bar nor start one.
    /// </summary>
    private void ApplyBar(RichTextTag tag, IReadOnlyList<TextVertex> verts, bool strikeout)
    {
        if (tag is not RichTextBarTag bar) return;
        int n = verts.Count;
        int s = tag.start;
        int e = Math.Min(tag.end, _decorationChars.Count - 1);
        while (e >= s && 4 * _decorationChars[e] + 4 > n) e--;
        if (s < 0 || e < s) return;

        float unit = 1f / PixelsPerUnit;
        float threshold = FontSize * 0.5f;
        RectTransform rt = RectTransform;
        Vector2 centre = rt.SizeDelta * (rt.Pivot - new Vector2(0.5f));
        float h = bar.height;

        int q = 4 * _decorationChars[s];
        float a = verts[q + 3].Position.X;
        float b = verts[q + 3].Position.Y;
        float top = verts[q].Position.Y;
        float baseY = b;
        int j = s;
        while (j <= e)
        {
            q = 4 * _decorationChars[j];
            bool isLast = j == e;
            float jump = MathF.Abs(verts[q + 2].Position.Y - baseY);
            if (!isLast && jump <= threshold)
            {
                b = MathF.Min(b, verts[q + 2].Position.Y);
                top = MathF.Max(top, verts[q + 1].Position.Y);
                j++;
                continue;
            }
            int k = isLast && jump <= threshold ? q + 2 : 4 * _decorationChars[j - 1] + 2;
            float gx = verts[k].Position.X;
            float gy = verts[k].Position.Y;
            float m = MathF.Min(b, gy);
            float w = (gx - a) * unit;
            float y = strikeout
                ? threshold + (baseY == gy ? 0f : MathF.Abs(baseY - gy) * 0.5f) + unit * m - h * 0.5f + centre.Y
                : unit * m - h * 0.5f + centre.Y;
            imageInfoList.Add(new RichTextImageInfo
            {
                size = new Vector2(w, h),
                color = bar.color,
                position = new Vector2(unit * a + w * 0.5f + centre.X, y),
            });
            top = MathF.Max(top, verts[k - 1].Position.Y);
            if (!string.IsNullOrEmpty(bar.eventName))
            {
                eventList.Add(new RichTextEvent
                {
                    name = bar.eventName,
                    parameter = bar.eventParameter,
                    rect = new Rect(unit * a, unit * m, w, unit * (top - m)),
                });
            }
            a = verts[q + 3].Position.X;
            b = verts[q + 3].Position.Y;
            baseY = b;
            if (!(isLast && jump > threshold)) j++;
        }
    }
}
