/*
 * Assembles the console's object tree and hands the finished controls to the panel component in
 * one go. Create works top down: it settles the layout, canvas and event system, builds a root
 * with the switchable content under it, then adds the panel to that root. The private helpers make
 * one control apiece, position it from its LayoutBox and return it to Create; the details panel
 * and the tip share Box, and Label supplies the text for both and for the row template. The class
 * keeps no state, so a second call builds a second console.
 */
using System.Numerics;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.ScreenLog;

/// <summary>
/// Builds the console's layout in code and connects it to a new <see cref="ScreenLogPanel"/>: row container in a
/// scroll view, command input, filter field, details panel, tip, the two toggles (both on), close and copy buttons.
/// </summary>
public static class ScreenLogBuilder
{
    /// <summary>
    /// Puts the console on <paramref name="canvas"/>, else on the first canvas of the scene, else on a new overlay
    /// canvas "ScreenLogCanvas". Adds an event system when the scene has none. The console stays with the canvas's
    /// scene; pass a canvas kept across loads for a console in every scene.
    /// </summary>
    public static ScreenLogPanel Create(Canvas? canvas = null, ScreenLogLayout? layout = null)
    {
        layout ??= ScreenLogLayout.Default;
        canvas ??= World.FindFirst<Canvas>() ?? new SceneObject("ScreenLogCanvas") { LayerName = "UI" }.Add<Canvas>();
        if (EventSystem.Current is null) new SceneObject("EventSystem").Add<EventSystem>();

        // The panel component goes on this root, which OnShowOrHidePanel leaves alone: it switches
        // PanelContent and the input field, so the opening gesture can still be polled while the
        // console is hidden.
        RectTransform root = UIControls.CreateObject("ScreenLog", canvas.Owner, Vector2.Zero);
        root.FillParent();

        Image content = UIControls.CreateImage(name: "PanelContent", parent: root.Owner);
        content.RectTransform.FillParent();
        content.Color = layout.Backdrop;

        ScrollView scroll = UIControls.CreateScrollView(name: "Scroll View", parent: content.Owner);
        Place(RectOf(scroll), layout.List);
        scroll.Owner.Get<Image>()!.Color = layout.Backdrop;
        // The panel uses a child's index in this container as its row number and counts the
        // children to decide what to create, so nothing but rows may be put here.
        RectTransform grid = scroll.Content!;
        VerticalLayout rows = grid.Owner.Get<VerticalLayout>()!;
        rows.Spacing = layout.RowSpacing;

        Toggle error = Toggle("Log/Error", "ErrorToggle", content.Owner, layout, layout.ErrorToggle);
        Toggle warning = Toggle("Warning", "WarningToggle", content.Owner, layout, layout.WarningToggle);
        InputField filter = UIControls.CreateInputField("Filter", name: "Filter", parent: content.Owner, fontSize: layout.FontSize);
        Place(RectOf(filter), layout.Filter);
        Button copyAll = Button("Copy all", "CopyAll", content.Owner, layout, layout.CopyAll);
        Button close = Button("Close", "Close", content.Owner, layout, layout.Close);
        // Created after the other content controls, so that it is drawn over the list.
        DetailsPanel details = Details(content.Owner, layout);

        InputField input = UIControls.CreateInputField("Command", name: "Input", parent: root.Owner, fontSize: layout.FontSize);
        Place(RectOf(input), layout.Input);
        // Kept outside PanelContent, so closing the console does not cut a running tip short.
        Tips tips = Tip(root.Owner, layout);
        SceneObject sample = RowSample(root.Owner, layout);

        // The panel's OnCreate subscribes just to the controls it finds set, so the fields are
        // filled in the configuring callback and not after the component has been added.
        return root.Owner.AddConfigured<ScreenLogPanel>(panel =>
        {
            panel._itemGrid = grid;
            panel._logInput = input;
            panel._ScrollRect = scroll;
            panel.PanelContent = content.Owner;
            panel.detailsPanel = details;
            panel.itemSample = sample;
            panel.tips = tips;
            panel.togUDebugLogError = error;
            panel.togUDebugLogWarning = warning;
            panel.btnClose = close.Owner;
            panel._filterInput = filter;
            panel._btnCopyAll = copyAll.Owner;
        });
    }

    private static void Place(RectTransform rect, LayoutBox box)
    {
        rect.AnchorMin = box.AnchorMin;
        rect.AnchorMax = box.AnchorMax;
        rect.SizeDelta = box.Size;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static RectTransform RectOf(SceneComponent component) => RectTransform.Of(component.Owner);

    private static Toggle Toggle(string caption, string name, SceneObject parent, ScreenLogLayout layout, LayoutBox box)
    {
        Toggle toggle = UIControls.CreateToggle(caption, name: name, parent: parent, fontSize: layout.FontSize);
        Place(RectOf(toggle), box);
        // Relies on CreateToggle naming its caption child "Label"; a different name would throw
        // here.
        toggle.Owner.FindChild("Label")!.Get<TextLabel>()!.Color = layout.TextColor;
        toggle.Checkmark!.Color = layout.CheckColor;
        // OnPalluxLog discards entries whose toggle is off, it does not merely hide them, so both
        // start on to collect from the beginning.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static Button Button(string caption, string name, SceneObject parent, ScreenLogLayout layout, LayoutBox box)
    {
        Button button = UIControls.CreateButton(caption, name: name, parent: parent, fontSize: layout.FontSize);
        Place(RectOf(button), box);
        return button;
    }

    private static DetailsPanel Details(SceneObject parent, ScreenLogLayout layout)
    {
        (Image background, TextLabel text) = Box("DetailsPanel", parent, layout, layout.Details, layout.DetailsColor, TextAnchor.UpperLeft);
        // Insets the filling text by 12 units per side: a box 400 wide leaves 376 for text.
        text.RectTransform.OffsetMin = new Vector2(12f, 12f);
        text.RectTransform.OffsetMax = new Vector2(-12f, -12f);
        DetailsPanel details = background.Owner.Add<DetailsPanel>();
        details.text = text;
        // Must start hidden: while the details are active, the toggle gesture closes them instead
        // of the console.
        background.Owner.Activate(false);
        return details;
    }

    private static Tips Tip(SceneObject parent, ScreenLogLayout layout)
    {
        (Image background, TextLabel text) = Box("Tips", parent, layout, layout.Tips, layout.TipsColor, TextAnchor.MiddleCenter);
        // Neither the box nor its text takes clicks, so a tip does not block the controls beneath
        // it.
        background.RaycastTarget = false;
        // Replaces the wrapping set by Label: ShowTips sizes the box to the text's preferred
        // width, which suits a message on one line.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        Tips tips = background.Owner.Add<Tips>();
        tips.text = text;
        background.Owner.Activate(false);
        return tips;
    }

    /// <summary>A coloured box holding a text that fills it.</summary>
    private static (Image Background, TextLabel Text) Box(string name, SceneObject parent, ScreenLogLayout layout, LayoutBox box,
        PalluxEngine.Color color, TextAnchor alignment)
    {
        Image background = UIControls.CreateImage(name: name, parent: parent);
        Place(background.RectTransform, box);
        background.Color = color;
        return (background, Label(background.Owner, layout, alignment));
    }

    /// <summary>The row template: a background with a child "Text"; kept inactive outside the row container.</summary>
    private static SceneObject RowSample(SceneObject parent, ScreenLogLayout layout)
    {
        Image row = UIControls.CreateImage(name: "ItemSample", parent: parent);
        row.RectTransform.SizeDelta = new Vector2(0f, layout.RowHeight);
        row.Color = layout.RowColor;
        // Clicks belong to the "Text" child, where the panel's CreateRow puts the button.
        row.RaycastTarget = false;
        TextLabel text = Label(row.Owner, layout, TextAnchor.UpperLeft);
        text.RectTransform.OffsetMin = new Vector2(8f, 2f);
        text.RectTransform.OffsetMax = new Vector2(-8f, -2f);
        // CreateRow activates its copies; the template itself stays hidden, and inside the
        // container it would be counted as row 0.
        row.Owner.Activate(false);
        return row.Owner;
    }

    private static TextLabel Label(SceneObject parent, ScreenLogLayout layout, TextAnchor alignment)
    {
        // The panel finds a row's label by the name "Text"; renaming it would leave rows blank and
        // without a click handler.
        TextLabel text = UIControls.CreateText("", "Text", parent, fontSize: layout.FontSize);
        text.RectTransform.FillParent();
        text.Color = layout.TextColor;
        text.Alignment = alignment;
        // Log entries may carry colour tags, and OnPalluxLog wraps some in a white one.
        text.SupportRichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // An entry with its stack trace is usually taller than a row; the overflow is cut on
        // screen, but the label keeps the whole string for copying and the details panel.
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return text;
    }
}
