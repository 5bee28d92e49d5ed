/*
 * Builds the result screen once, hidden, and refills it each time a match ends. OnCreate lays out
 * the labels, the grid of figures and an empty list, so it has to run before Open. MatchDirector
 * calls Open on the first frame it handles a finished match, after putting the players' names into
 * the result text and trying to save the record. Choosing Rematch goes back to the director, whose
 * StartMatch closes the panel again.
 */
using System.Globalization;
using System.Numerics;
using Halden.Game.Menu;
using Halden.Game.Rules;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The end of a match: the winner and the verdict that decided it, each player's balls potted, fouls, longest
/// run and shots; Rematch (R or Enter, the other player breaks), Watch replay, Main menu.
/// </summary>
public sealed class EndPanel : SceneComponent
{
    public static readonly string[] Rows = ["Balls potted", "Fouls", "Longest run", "Shots taken"];

    /// <summary>
    /// Indexed by row, then seat. Row 0 holds the names, so the caption Rows[i] belongs to the
    /// cells in row i + 1.
    /// </summary>
    private readonly TextLabel[,] _cells = new TextLabel[Rows.Length + 1, 2];

    public MenuList List { get; private set; } = null!;

    public IGameFlow? Flow { get; set; }

    public TextLabel Title { get; private set; } = null!;

    public TextLabel How { get; private set; } = null!;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>The figure shown for a player in a row of <see cref="Rows"/> (row 0 is the names).</summary>
    public string Cell(int row, int player) => _cells[row, player].Text;

    public override void OnCreate()
    {
        RectTransform.Of(Owner).FillParent();
        MenuStyle.Fill("Dim", Owner, MenuStyle.Dim);
        MenuStyle.Box("Panel", Owner, Vector2.Zero, new Vector2(640f, 540f), MenuStyle.PanelColour, blocksPointer: true);
        Title = MenuStyle.Label("Title", Owner, "", 34, MenuStyle.Title);
        Title.RectTransform.AnchoredPosition = new Vector2(0f, 228f);
        How = MenuStyle.Label("How", Owner, "", 16, MenuStyle.Text);
        How.HorizontalOverflow = HorizontalWrapMode.Wrap;
        MenuStyle.Centre(How.RectTransform, new Vector2(0f, 182f), new Vector2(580f, 44f));
        for (int row = 0; row <= Rows.Length; row++)
        {
            // Rows step down 32 units from the names at 128: the first figures sit at 96 and the
            // fourth at 0, above the list centred on -150.
            float y = 128f - row * 32f;
            if (row > 0)
            {
                TextLabel caption = MenuStyle.Label("Row", Owner, Rows[row - 1], 17, MenuStyle.Muted, TextAnchor.MiddleLeft);
                MenuStyle.Centre(caption.RectTransform, new Vector2(-170f, y), new Vector2(220f, 30f));
            }

            for (int p = 0; p < 2; p++)
            {
                TextLabel cell = MenuStyle.Label("Cell", Owner, "", row == 0 ? 18 : 17, MenuStyle.Text);
                MenuStyle.Centre(cell.RectTransform, new Vector2(p == 0 ? 40f : 210f, y), new Vector2(170f, 30f));
                _cells[row, p] = cell;
            }
        }

        List = MenuStyle.List(Owner, new Vector2(0f, -150f), rowHeight: 42f, gap: 8f, rowWidth: 360f);
        Owner.Activate(false);
    }

    public void Open(MatchDirector director)
    {
        Match match = director.Match;
        int winner = match.State.Winner ?? 0;
        Title.Text = $"{director.Names[winner]} wins";
        How.Text = match.Record.Result ?? "";
        for (int p = 0; p < 2; p++)
        {
            PlayerStats s = match.Stats[p];
            _cells[0, p].Text = director.Names[p];
            // Same order as Rows, which supplies the captions; a figure added here needs a caption
            // there, or the write to row + 1 runs past the grid.
            int[] figures = [s.Potted, s.Fouls, s.LongestRun, s.Shots];
            for (int row = 0; row < figures.Length; row++) _cells[row + 1, p].Text = figures[row].ToString(CultureInfo.InvariantCulture);
        }

        // The panel is reused after a rematch, so the previous match's items go first.
        List.Clear();
        List.Add("Rematch", director.Rematch);
        MenuItem watch = List.Add("Watch replay", () => Flow?.Watch(director.RecordPath!));
        // The path is null without a Flow, and a path alone doesn't prove a recording, since it is
        // chosen when the match starts and the file is written only once a shot is judged or the
        // match ends.
        if (Flow is null || director.RecordPath is null || !File.Exists(director.RecordPath)) watch.DisabledReason = "this match was not recorded";
        MenuItem menu = List.Add("Main menu", () => Flow?.ShowMenu());
        if (Flow is null) menu.DisabledReason = "not in this match";
        else List.Back = () => Flow.ShowMenu();
        List.Shortcut('r', director.Rematch);
        Owner.Activate(true);
        List.Open();
    }

    public void Close() => Owner.Activate(false);
}
