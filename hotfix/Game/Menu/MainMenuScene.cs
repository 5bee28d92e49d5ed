/*
 * Builds the menu's canvas once and refills a single list with the rows of whichever page is asked
 * for. Build constructs the backdrop, titles and empty list, then calls Show, which sets the row
 * sizes and passes to the page's own method. A row either calls Show again or asks the flow for a
 * match, a replay or to quit. The page methods clear the list, set what Esc does, add rows and
 * finish with Open.
 */
using System.Globalization;
using System.Numerics;
using Halden.Game.Replay;
using Halden.Game.Settings;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Menu;

/// <summary>
/// The first screen: play the computer (Easy, Medium, Hard), two players at one machine, online (the Online page), replays,
/// settings, quit. One list whose rows change with the page; Esc goes back a page.
/// </summary>
public sealed class MainMenuScene
{
    public const string SceneName = "Menu";
    public const string CanvasName = "MenuCanvas";
    public const string Hint = "↑/↓: choose  ·  Enter or click: select  ·  ←/→: change a setting  ·  Esc: back";

    private readonly IGameFlow _flow;

    private MainMenuScene(IGameFlow flow, Canvas canvas)
    {
        _flow = flow;
        Canvas = canvas;
        SceneObject root = canvas.Owner;
        // Fill makes a rectangle that catches the pointer, so that is switched off for this purely
        // decorative one.
        MenuStyle.Fill("Backdrop", root, MenuStyle.Backdrop).RaycastTarget = false;
        MenuStyle.Box("Band", root, new Vector2(0f, 262f), new Vector2(4000f, 120f), MenuStyle.PanelColour);
        MenuStyle.Label("Title", root, "Eight-Ball", 56, MenuStyle.Title).RectTransform.AnchoredPosition = new Vector2(0f, 276f);
        Subtitle = MenuStyle.Label("Page", root, "", 20, MenuStyle.Muted);
        Subtitle.RectTransform.AnchoredPosition = new Vector2(0f, 228f);
        MenuStyle.Label("Hint", root, Hint, 15, MenuStyle.Muted).RectTransform.AnchoredPosition = new Vector2(0f, -330f);
        // Rows spread evenly about this point: nine of them are 9 × 54 − 8 = 478 high and reach
        // from 199 down to −279, between the subtitle and the hint.
        List = MenuStyle.List(root, new Vector2(0f, -40f), rowHeight: 46f, gap: 8f);
    }

    public Canvas Canvas { get; }

    public MenuList List { get; }

    public TextLabel Subtitle { get; }

    public MenuPage Page { get; private set; }

    public static MainMenuScene Build(IGameFlow flow, MenuPage page)
    {
        if (EventSystem.Current is null) new SceneObject("EventSystem").Add<EventSystem>();
        var scene = new MainMenuScene(flow, MenuStyle.CreateCanvas(CanvasName, 0));
        scene.Show(page);
        scene.Canvas.UpdateLayout();
        return scene;
    }

    public void Show(MenuPage page)
    {
        Page = page;
        LogStream.Log($"menu: {page}");
        // These must be set before the rows are added, because Add reads FontSize when it creates
        // each label.
        List.RowWidth = page == MenuPage.Replays ? 820f : 440f;
        List.FontSize = page == MenuPage.Replays ? 18 : 22;
        List.VisibleRows = page == MenuPage.Replays ? 8 : 9;
        switch (page)
        {
            case MenuPage.Computer: Computer(); break;
            case MenuPage.Replays: Replays(); break;
            case MenuPage.Settings: SettingsPage(); break;
            case MenuPage.Online: OnlinePage(); break;
            default: Main(); break;
        }
    }

    private void Main()
    {
        Subtitle.Text = "";
        List.Clear();
        // Clear leaves Back as it was, so without this Esc would still run the previous page's
        // action.
        List.Back = null;
        List.Add("Play the computer", () => Show(MenuPage.Computer));
        List.Add("Two players", _flow.PlayTwoPlayers);
        List.Add("Online", () => Show(MenuPage.Online));
        List.Add("Replays", () => Show(MenuPage.Replays));
        List.Add("Settings", () => Show(MenuPage.Settings));
        List.Add("Quit", _flow.Quit);
        // Open also makes the list ignore this frame's input, so the Enter that led here does not
        // choose a row of the new page too.
        List.Open();
    }

    private void Computer()
    {
        Subtitle.Text = "Play the computer";
        List.Clear();
        List.Back = () => Show(MenuPage.Main);
        foreach (Difficulty level in Levels.Menu)
        {
            List.Add(level.ToString(), () => _flow.PlayComputer(level));
        }

        List.Add("Back", List.Back);
        // The level's number serves as a row index, which holds only while Levels.Menu lists the
        // levels in the order of their values from 0. Open clamps a number beyond the last row.
        List.Open((int)_flow.Settings.Current.DefaultDifficulty);
    }

    private void Replays()
    {
        Subtitle.Text = "Replays";
        List.Clear();
        List.Back = () => Show(MenuPage.Main);
        IReadOnlyList<ReplayEntry> entries = _flow.Replays.List();
        foreach (ReplayEntry entry in entries)
        {
            string when = entry.When.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            string caption = $"{when}   {entry.Players}   {entry.Result}";
            LogStream.Log("replays: " + caption);
            List.Add(caption, () => _flow.Watch(entry.Path));
        }

        // With no replays the disabled row is 0 and Back is 1, so Open steps the focus on to Back.
        if (entries.Count == 0) List.Add("No replays yet", () => { }).DisabledReason = "every match is recorded here as it is played";
        List.Add("Back", List.Back);
        List.Open();
    }

    private void OnlinePage()
    {
        Subtitle.Text = OnlineMenu.Subtitle(_flow.Settings.Current);
        // Fill clears the list and sets Back itself, which leaves only Open to call.
        OnlineMenu.Fill(List, _flow, () => Show(MenuPage.Main));
        List.Open();
    }

    private void SettingsPage()
    {
        Subtitle.Text = SettingsMenu.Title;
        SettingsMenu.Fill(List, _flow.Settings, () => Show(MenuPage.Main));
        List.Open();
    }
}
