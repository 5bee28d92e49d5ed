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
/// verdict, and a help line under the table.
/// </summary>
public sealed class MatchHud : SceneComponent
{
    public const string Help =
        "Mouse: aim  ·  press, pull back, release: strike  ·  ←/→ fine aim (shift: coarse)  ·  ↑/↓ power, space: strike  ·  spin: click the ball diagram  ·  ball in hand: drag the cue ball";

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
        Place(Title.RectTransform, 510, 4, 260, 46);
        // The glow image takes the title's pivot and position and is larger: a centred pivot keeps it centred.
        Title.RectTransform.Pivot = new Vector2(0.5f);
        Title.RectTransform.AnchoredPosition = new Vector2(640f, -27f);

        Score = Node("Score", Owner).Add<TextLabel>();
        Setup(Score, font, "0 : 0", 26, Color.White, TextAnchor.MiddleCenter);
        var spacing = Score.Owner.Add<TextSpacing>();
        spacing.CharacterSpacing = 6f;
        Place(Score.RectTransform, 540, 44, 200, 40);

        // Between the player panels, wrapping: a foul message is longer than one line of the gap.
        Message = Node("Message", Owner).Add<TextLabel>();
        Setup(Message, font, "", 14, Color.FromBytes(230, 230, 210), TextAnchor.MiddleCenter);
        Message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Message.VerticalOverflow = VerticalWrapMode.Overflow;
        Place(Message.RectTransform, 434, 76, 412, 36);

        HelpLine = Node("Help", Owner).Add<TextLabel>();
        Setup(HelpLine, font, Help, 14, Color.FromBytes(170, 175, 185), TextAnchor.MiddleCenter);
        Place(HelpLine.RectTransform, 20, 690, 1240, 26);

        for (int p = 0; p < 2; p++)
        {
            Image panel = Node("Player" + (p + 1), Owner).Add<Image>();
            panel.Color = s_panel;
            panel.RaycastTarget = false;
            Place(panel.RectTransform, p == 0 ? 24 : 856, 8, 400, 94);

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
            Place(_names[p].RectTransform, 14, 8, 372, 36);
            _groups[p] = Node("Group", panel.Owner).Add<RichText>();
            Setup(_groups[p], font, "", 16, Color.FromBytes(200, 205, 215), TextAnchor.MiddleLeft);
            Place(_groups[p].RectTransform, 14, 48, 372, 36);
        }
    }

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

    /// <summary>Places a rectangle by its top-left corner in reference units from the parent's top-left.</summary>
    internal static void Place(RectTransform rect, float left, float top, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
    }
}
