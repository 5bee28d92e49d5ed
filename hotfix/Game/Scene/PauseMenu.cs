/*
 * Builds the overlay once in OnCreate and leaves it inactive; after that, Open and Close just
 * toggle the owner, whose active flag is the open state. Open has to run before any row is usable,
 * since it stores the director that the rack rows act on. The main and settings pages share one
 * title and one list, and settings gets ShowMain as its way back.
 */
using System.Numerics;
using Halden.Game.Menu;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// Esc during a match: resume, restart the rack, concede, settings, main menu, quit. While it is open the match
/// stands still (the director does nothing); Esc resumes.
/// </summary>
public sealed class PauseMenu : SceneComponent
{
    private MatchDirector? _director;
    private TextLabel _title = null!;

    public MenuList List { get; private set; } = null!;

    public IGameFlow? Flow { get; set; }

    public bool IsOpen => Owner.ActiveSelf;

    public override void OnCreate()
    {
        RectTransform.Of(Owner).FillParent();
        MenuStyle.Fill("Dim", Owner, MenuStyle.Dim);
        MenuStyle.Box("Panel", Owner, new Vector2(0f, 0f), new Vector2(480f, 470f), MenuStyle.PanelColour, blocksPointer: true);
        _title = MenuStyle.Label("Title", Owner, "Paused", 34, MenuStyle.Title);
        _title.RectTransform.AnchoredPosition = new Vector2(0f, 190f);
        List = MenuStyle.List(Owner, new Vector2(0f, -30f), rowHeight: 44f, gap: 8f, rowWidth: 400f);
        Owner.Activate(false);
    }

    public void Open(MatchDirector director)
    {
        _director = director;
        Owner.Activate(true);
        LogStream.Log("pause: open");
        ShowMain();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Owner.Activate(false);
        LogStream.Log("pause: closed");
    }

    private void ShowMain()
    {
        // Non-null because Open assigns it first, and ShowSettings is reached only from this page.
        MatchDirector director = _director!;
        _title.Text = "Paused";
        List.Clear();
        List.Back = Close;
        List.Add("Resume", Close);
        List.Add("Restart rack", () => Then(director.RestartRack));
        List.Add("Concede", () => Then(director.Concede));
        MenuItem settings = List.Add("Settings", ShowSettings);
        MenuItem menu = List.Add("Main menu", () => Flow?.ShowMenu());
        // Flow is read on each fill, so one set later counts only after the next ShowMain.
        // ShowSettings dereferences Flow unchecked and relies on this row being disabled.
        if (Flow is null) settings.DisabledReason = menu.DisabledReason = "not in this match";
        List.Add("Quit", () => AppInfo.Quit(0));
        List.Open();
    }

    private void ShowSettings()
    {
        _title.Text = SettingsMenu.Title;
        SettingsMenu.Fill(List, Flow!.Settings, ShowMain);
        List.Open();
    }

    private void Then(Action action)
    {
        // Closing first means the action runs with IsOpen already false.
        Close();
        action();
    }
}
