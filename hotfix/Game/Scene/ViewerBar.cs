/*
 * Shows where a replay stands and turns button clicks into calls on a MatchDirector, which holds
 * all the replay state. OnCreate builds the strip once and leaves it hidden; Open supplies the
 * director and shows it. Nothing here watches the director, so Refresh has to be called again
 * after its state changes. The keys named in the help text are not read here either.
 */
using System.Numerics;
using Halden.Game.Menu;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The replay viewer's strip at the bottom: where the replay stands, and buttons for one shot back, pause or
/// play, one shot forward, the three speeds and back to the replays (keys: ←, space, →, 1, 4, 0, Esc).
/// </summary>
public sealed class ViewerBar : SceneComponent
{
    public const string Help = "Space: pause  ·  ←/→: one shot back / forward  ·  1, 4, 0: speed 1× 4× 10×  ·  Esc: back";

    /// <summary>
    /// Null until Open; until then clicks do nothing and Refresh returns at once.
    /// </summary>
    private MatchDirector? _director;
    private TextLabel _pauseCaption = null!;
    /// <summary>
    /// Starts empty, which no built status equals, so the first Refresh with a director writes the
    /// text.
    /// </summary>
    private string _shown = "";

    public TextLabel Status { get; private set; } = null!;

    public bool IsOpen => Owner.ActiveSelf;

    public override void OnCreate()
    {
        RectTransform rect = RectTransform.Of(Owner);
        // Both anchors and the pivot sit at the bottom centre, so the strip keeps its 900 by 56
        // size at any canvas width, 2 units above the edge.
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(900f, 56f);
        rect.AnchoredPosition = new Vector2(0f, 2f);
        MenuStyle.Box("Back", Owner, Vector2.Zero, new Vector2(900f, 56f), MenuStyle.PanelColour, blocksPointer: true);
        Status = MenuStyle.Label("Status", Owner, "", 14, MenuStyle.Text);
        Status.RectTransform.AnchoredPosition = new Vector2(0f, 15f);
        (string Caption, Action<MatchDirector> Act)[] buttons =
        [
            ("◀ Shot", d => d.StepShot(-1)),
            ("Pause", d => d.TogglePause()),
            ("Shot ▶", d => d.StepShot(1)),
            ("1×", d => d.SetSpeed(1)),
            ("4×", d => d.SetSpeed(4)),
            ("10×", d => d.SetSpeed(10)),
            ("Back", d => d.CloseViewer()),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            (string caption, Action<MatchDirector> act) = buttons[i];
            // Seven buttons get x offsets from -360 to 360 in steps of 120; at 108 wide that
            // leaves gaps of 12.
            Image face = MenuStyle.Box("Button" + i, Owner, new Vector2(-360f + i * 120f, -11f), new Vector2(108f, 26f), MenuStyle.Item, blocksPointer: true);
            Button button = face.Owner.Add<Button>();
            button.TargetGraphic = face;
            button.Clicked += () =>
            {
                // The field is read at click time, so the buttons act on whichever director was
                // opened last.
                if (_director is not null) act(_director);
            };
            TextLabel label = MenuStyle.Label("Text", face.Owner, caption, 16, MenuStyle.Text);
            label.RectTransform.FillParent();
            // Index 1 is the Pause entry in the array above; reordering the buttons means changing
            // this too.
            if (i == 1) _pauseCaption = label;
        }

        Owner.Activate(false);
    }

    public void Open(MatchDirector director)
    {
        // Set before Refresh, which does nothing without a director.
        _director = director;
        Owner.Activate(true);
        Refresh();
    }

    /// <summary>The status line and the pause button's caption; text is rebuilt only when it changes.</summary>
    public void Refresh()
    {
        if (_director is null) return;
        MatchDirector d = _director;
        string status = $"Replay  ·  shot {d.ReplayShot} of {d.ReplayShots}  ·  {d.ViewerSpeed}×{(d.ViewerPaused ? "  ·  paused" : "")}  ·  {Help}";
        // This also skips the caption, which works because the paused mark is part of the status:
        // toggling pause alters the string, so the caption is updated with it.
        if (status == _shown) return;
        _shown = status;
        Status.Text = status;
        _pauseCaption.Text = d.ViewerPaused ? "Play" : "Pause";
    }
}
