using System.Numerics;
using System.Text;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.UI.FlowLight;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Game.Hud;

using Halden.UI.GlowText;
using Halden.UI.RichText;
using Halden.UI.TextSpacing;

/// <summary>
/// The band over the table: a glowing title, one panel per player (name and group as rich text with ball
/// icons, a flow light round the panel of the player to shoot), the score with text spacing, the last
/// verdict, and a help line under the table. The panels keep to the top corners and the rest to the middle,
/// sized by <see cref="Arrange"/> for the canvas's width.
/// </summary>
public sealed class MatchHud : SceneComponent
{
    public const string Help =
        "Mouse: aim  ·  press, pull back, release: strike  ·  shift or right button: precise  ·  ←/→ fine aim (shift: coarse)  ·  ↑/↓ power, space: strike  ·  spin: click the ball diagram  ·  ball in hand: drag the cue ball  ·  on the eight: click a pocket to call it";

    /// <summary>Room kept between the player panels for the title, score and verdict.</summary>
    public const float MiddleWidth = 300f;

    public const float PanelMaxWidth = 400f;
    public const float Margin = 24f;

    public const string BorderTrail = "effects/border_trail";

    private static readonly Color s_panel = new(0.10f, 0.12f, 0.16f, 0.92f);
    private readonly RichText[] _names = new RichText[2];
    private readonly RichText[] _groups = new RichText[2];
    private readonly SceneObject[] _lights = new SceneObject[2];
    private string[] _playerNames = ["Player 1", "Player 2"];

    public GlowText Title { get; private set; } = null!;

    public TextLabel Score { get; private set; } = null!;

    public TextLabel Message { get; private set; } = null!;

    public TextLabel HelpLine { get; private set; } = null!;

    public Image Panel(int player) => _names[player].Owner.Parent!.Get<Image>()!;

    public bool IsLit(int player) => _lights[player].ActiveSelf;

    public string GroupText(int player) => _groups[player].Text;

    /// <summary>
    /// Runs <paramref name="draw"/> with the flow lights hidden: a renderer that runs no shaders would paint
    /// their plain white images over the panels.
    /// </summary>
    public void WithoutLights(Action draw)
    {
        bool lit0 = _lights[0].ActiveSelf, lit1 = _lights[1].ActiveSelf;
        _lights[0].Activate(false);
        _lights[1].Activate(false);
        try
        {
            draw();
        }
        finally
        {
            _lights[0].Activate(lit0);
            _lights[1].Activate(lit1);
        }
    }

    public override void OnCreate()
    {
        Font font = Font.Builtin ?? throw new FileNotFoundException("the built-in font is missing");
        Title = Node("Title", Owner).Add<GlowText>();
        Setup(Title, font, "Eight-Ball", 34, Color.FromBytes(255, 226, 140), TextAnchor.MiddleCenter);
        Title.GlowColor = new Color(1f, 0.7f, 0.2f, 1f);
        Title.GlowStrength = 1.2f;
        // The glow shader averages (2n + 1)² texels per pixel of a picture 1.6 times the title's box: on a
        // software-rendered display that is most of a frame, so the box is tight and the steps coarser.
        Title.SampleArea = 3f;
        Title.GlowSizeX = Title.GlowSizeY = 1.6f;
        // The glow image takes the title's pivot and position and is larger: a centred pivot keeps it centred.
        Title.RectTransform.AnchorMin = Title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        Title.RectTransform.Pivot = new Vector2(0.5f);
        Title.RectTransform.AnchoredPosition = new Vector2(0f, -27f);
        Title.RectTransform.SizeDelta = new Vector2(260f, 46f);

        Score = Node("Score", Owner).Add<TextLabel>();
        Setup(Score, font, "0 : 0", 26, Color.White, TextAnchor.MiddleCenter);
        var spacing = Score.Owner.Add<TextSpacing>();
        spacing.CharacterSpacing = 6f;

        // Between the player panels, wrapping: a foul message is longer than one line of the gap.
        Message = Node("Message", Owner).Add<TextLabel>();
        Setup(Message, font, "", 14, Color.FromBytes(230, 230, 210), TextAnchor.MiddleCenter);
        Message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Message.VerticalOverflow = VerticalWrapMode.Overflow;

        HelpLine = Node("Help", Owner).Add<TextLabel>();
        Setup(HelpLine, font, Help, 13, Color.FromBytes(170, 175, 185), TextAnchor.MiddleCenter);
        HelpLine.HorizontalOverflow = HorizontalWrapMode.Wrap;

        for (int p = 0; p < 2; p++)
        {
            Image panel = Node("Player" + (p + 1), Owner).Add<Image>();
            panel.Color = s_panel;
            panel.RaycastTarget = false;

            SceneObject light = Node("Light", panel.Owner);
            Image lightImage = light.Add<Image>();
            lightImage.RaycastTarget = false;
            lightImage.RectTransform.FillParent();
            lightImage.Color = Color.White;
            BorderFlowLight flow = light.Add<BorderFlowLight>();
            flow.LightColor = Color.FromBytes(255, 210, 90);
            flow.Speed = 0.4f;
            flow.IsAdditive = true;
            RichTextResourceManager.Instance.LoadSprite(BorderTrail, sprite => flow.LightTex = sprite?.Texture);
            _lights[p] = light;

            _names[p] = Node("Name", panel.Owner).Add<RichText>();
            Setup(_names[p], font, "", 22, Color.White, TextAnchor.MiddleLeft);
            Row(_names[p].RectTransform, 8f, 36f);
            _groups[p] = Node("Group", panel.Owner).Add<RichText>();
            Setup(_groups[p], font, "", 16, Color.FromBytes(200, 205, 215), TextAnchor.MiddleLeft);
            Row(_groups[p].RectTransform, 48f, 36f);
        }

        Arrange(new Vector2(Scene.TableLayout.ReferenceWidth, Scene.TableLayout.ReferenceHeight));
    }

    /// <summary>Sizes the panels, the verdict and the help line for a canvas of <paramref name="canvasSize"/>.</summary>
    public void Arrange(Vector2 canvasSize)
    {
        float panel = PanelWidth(canvasSize.X);
        for (int p = 0; p < 2; p++)
        {
            RectTransform rect = _names[p].Owner.Parent!.Get<RectTransform>()!;
            float side = p == 0 ? 0f : 1f;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(side, 1f);
            rect.AnchoredPosition = new Vector2(p == 0 ? Margin : -Margin, -8f);
            rect.SizeDelta = new Vector2(panel, 94f);
            _names[p].RectTransform.SizeDelta = _groups[p].RectTransform.SizeDelta with { X = panel - 28f };
        }

        TopCentre(Score.RectTransform, 44f, new Vector2(200f, 40f));
        TopCentre(Message.RectTransform, 76f, new Vector2(MathF.Max(120f, canvasSize.X - 2f * (Margin + panel) - 16f), 36f));
        RectTransform help = HelpLine.RectTransform;
        help.AnchorMin = help.AnchorMax = help.Pivot = new Vector2(0.5f, 0f);
        help.AnchoredPosition = new Vector2(0f, 3f);
        help.SizeDelta = new Vector2(MathF.Max(200f, canvasSize.X - 2f * Scene.TableLayout.SideColumn), Scene.TableLayout.BottomBand - 6f);
    }

    /// <summary>Each player panel's width on a canvas <paramref name="canvasWidth"/> wide.</summary>
    public static float PanelWidth(float canvasWidth) => Math.Clamp((canvasWidth - 2f * Margin - MiddleWidth) / 2f, 200f, PanelMaxWidth);

    /// <summary>The glow is rendered from the laid-out title, so once the canvas has placed it.</summary>
    public override void OnFirstFrame() => Title.CheckGlowImage(false);

    /// <summary>The names on the two panels.</summary>
    public void SetPlayers(IReadOnlyList<string> names) => _playerNames = [.. names];

    public string NameText(int player) => _names[player].Text;

    /// <summary>Shows the match as it stands.</summary>
    public void Show(MatchState state, string? message = null)
    {
        for (int p = 0; p < 2; p++)
        {
            BallGroup? group = state.GroupOf(p);
            string mark = state.Winner == p ? "  ★" : "";
            _names[p].Text = $"{BallIcons.Icon(group == BallGroup.Stripe ? 9 : group == BallGroup.Solid ? 1 : BallSet.EightBall)} {_playerNames[p]}{mark}";
            _groups[p].Text = GroupLine(state, group);
            bool lit = state.Winner is null ? state.CurrentPlayer == p : state.Winner == p;
            if (_lights[p].ActiveSelf != lit) _lights[p].Activate(lit);
        }

        Score.Text = $"{Potted(state, state.GroupOf(0))} : {Potted(state, state.GroupOf(1))}";
        if (message is not null) Message.Text = message;
    }

    private static string GroupLine(MatchState state, BallGroup? group)
    {
        if (group is null) return "open table";
        var text = new StringBuilder(group == BallGroup.Solid ? "solids " : "stripes ");
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (BallSet.GroupOf(n) == group && state.IsOn(n)) text.Append(BallIcons.Icon(n));
        }

        if (state.Remaining(group.Value) == 0) text.Append("on the eight ").Append(BallIcons.Icon(BallSet.EightBall));
        return text.ToString();
    }

    private static int Potted(MatchState state, BallGroup? group) => group is null ? 0 : 7 - state.Remaining(group.Value);

    private static void Setup(TextLabel label, Font font, string text, int size, Color colour, TextAnchor alignment)
    {
        label.Font = font;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Text = text;
    }

    private static SceneObject Node(string name, SceneObject parent) => new(name, parent) { Layer = Layers.UI };

    private static void TopCentre(RectTransform rect, float top, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.SizeDelta = size;
    }

    // A row of the panel from its top-left corner; Arrange gives it the panel's width less the margins.
    private static void Row(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(14f, -top);
        rect.SizeDelta = new Vector2(PanelMaxWidth - 28f, height);
    }
}
