/*
 * Builds the loading scene's object tree in code, with one root canvas that holds every visual
 * node. Build creates the root and its scaler first, then the backdrop, title, notice, age images
 * and progress bar, and adds the channel component last. Node, Label and Place are the shared
 * steps: one makes a parented object on the UI layer, one a configured text, one a fixed-size box.
 * No reference to the tree is kept here; afterwards LoadingProgressBar and ChannelHandleShow
 * change what is displayed.
 */
using System.Numerics;
using Halden.Boot;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Desktop;

/// <summary>
/// The first scene: the loading screen on a canvas designed for 1920 × 1080, with the title, the channel
/// notice ("extraInfo"), the age images ("ageInfo" holding "ImageAgeTip" 12+ and "ImageAgeTip16" 16+) and
/// the boot's progress bar. The channel notice component fills in the notice and picks the age image.
/// </summary>
public static class LoadingScreen
{
    public const string SceneName = "Loading";
    public const string RootName = "LoadingScreen";
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public static readonly Color Background = new(0.04f, 0.27f, 0.18f, 1f);
    public static readonly Color TwelveColor = new(0.18f, 0.62f, 0.25f, 1f);
    public static readonly Color SixteenColor = new(0.92f, 0.55f, 0.12f, 1f);
    public static readonly Color BarBackColor = new(0.02f, 0.12f, 0.08f, 1f);
    public static readonly Color BarFillColor = new(0.55f, 0.85f, 0.35f, 1f);
    public static readonly Color NoticeColor = new(0.85f, 0.90f, 0.86f, 1f);

    /// <summary>Builds the scene in the ambient world; <see cref="PalluxEngine.Scene.World.LoadScene"/> calls it.</summary>
    public static void Build()
    {
        var root = new SceneObject(RootName) { LayerName = "UI" };
        root.Add<Canvas>();
        CanvasScaler scaler = root.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        // May be null; Label assigns it as it is.
        Font? font = Font.Builtin;

        Image backdrop = Node("Background", root).Add<Image>();
        backdrop.RectTransform.FillParent();
        backdrop.Color = Background;

        TextLabel title = Label("Title", root, font, "Halden", 144, Color.White, TextAnchor.MiddleCenter);
        Place(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 200f), new Vector2(0f, 120f));

        TextLabel notice = Label("extraInfo", root, font, "", 24, NoticeColor, TextAnchor.UpperLeft);
        // Anchored to both top corners, so the width follows the canvas: SizeDelta.X of -280 makes
        // it 280 units narrower, and the -80 shift splits that into margins of 60 on the left and
        // 220 on the right. The wider right margin leaves room for the 140-unit age box in the
        // corner.
        RectTransform noticeRect = notice.RectTransform;
        noticeRect.AnchorMin = new Vector2(0f, 1f);
        noticeRect.AnchorMax = new Vector2(1f, 1f);
        noticeRect.Pivot = new Vector2(0.5f, 1f);
        noticeRect.SizeDelta = new Vector2(-280f, 150f);
        noticeRect.AnchoredPosition = new Vector2(-80f, -24f);

        SceneObject ageInfo = Node("ageInfo", root);
        Place(RectTransform.Of(ageInfo), new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-110f, -94f));
        // Hides both age images until the parent is activated. The 12+ child stays active itself,
        // so activating only ageInfo shows 12+; 16+ needs its own switch, and both fill the same
        // box.
        ageInfo.Activate(false);
        AgeImage("ImageAgeTip", ageInfo, font, "12+", TwelveColor);
        AgeImage("ImageAgeTip16", ageInfo, font, "16+", SixteenColor).Activate(false);

        BuildProgressBar(root, font);
        root.Add<ChannelHandleShow>();
    }

    private static void BuildProgressBar(SceneObject root, Font? font)
    {
        Image back = Node("ProgressBar", root).Add<Image>();
        back.Color = BarBackColor;
        Place(back.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 30f), new Vector2(0f, -90f));
        Image fill = Node("Fill", back.Owner).Add<Image>();
        fill.Color = BarFillColor;
        fill.RaycastTarget = false;
        RectTransform fillRect = fill.RectTransform;
        fillRect.FillParent();
        // Must follow FillParent, which sets the anchors too. A right anchor of 0 gives the fill
        // no width at first; LoadingProgressBar later moves it to the fraction done, so 0.25
        // covers a quarter of the 1200-unit bar.
        fillRect.AnchorMax = new Vector2(0f, 1f);
        TextLabel caption = Label("Caption", root, font, "", 30, NoticeColor, TextAnchor.MiddleCenter);
        Place(caption.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 50f), new Vector2(0f, -150f));
        // The bar shows the current progress as soon as it is created and skips a null Fill or
        // Caption, so both must be set by then.
        back.Owner.AddConfigured<LoadingProgressBar>(bar =>
        {
            bar.Fill = fillRect;
            bar.Caption = caption;
        });
    }

    /// <summary>
    /// Returns the image's object so that the caller can deactivate it together with its text.
    /// </summary>
    private static SceneObject AgeImage(string name, SceneObject parent, Font? font, string text, Color color)
    {
        Image image = Node(name, parent).Add<Image>();
        image.RectTransform.FillParent();
        image.Color = color;
        TextLabel label = Label("Text", image.Owner, font, text, 56, Color.White, TextAnchor.MiddleCenter);
        label.RectTransform.FillParent();
        label.RaycastTarget = false;
        return image.Owner;
    }

    private static TextLabel Label(string name, SceneObject parent, Font? font, string text, int size, Color color, TextAnchor alignment)
    {
        TextLabel label = Node(name, parent).Add<TextLabel>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// With both anchors on one point the rect does not stretch, so size is its full extent and
    /// position its offset from that point, with positive Y upwards. The pivot is left unchanged.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    private static SceneObject Node(string name, SceneObject parent) => new(name, parent) { LayerName = "UI" };
}
