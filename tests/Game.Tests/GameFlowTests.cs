/*
 * Plays through the game as a user would, from the main menu to the table, the pause menu, the end
 * panel and the replay viewer. Start builds a GameFlow on the test's folder and runs two frames;
 * each test then gives keys or pointer input, steps frames and reads the scene objects. Input
 * takes effect only when a frame runs, so the order is always input, step, check. The flow has
 * either a Menu or a Table up, so both are read again after a change of screen.
 */
using System.Numerics;
using Halden.Game.Menu;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Settings;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Game.Tests;

/// <summary>The game's screens driven headless frame by frame with keys and the pointer: menus, pause, end panel, replays.</summary>
public sealed class GameFlowTests : ScreenWorld
{
    public GameFlowTests()
        : base("game-flow")
    {
    }

    /// <summary>
    /// Without launch options the flow opens on the main menu; with PlayersGiven set it goes
    /// straight to a table, which the tests with two computers rely on.
    /// </summary>
    private GameFlow Start(GameOptions? launch = null)
    {
        var flow = new GameFlow(launch ?? new GameOptions(), Folder);
        flow.Start();
        Steps(2);
        return flow;
    }

    /// <summary>
    /// The shot count matters: nothing rolls before the first stroke either, so Rolling alone would
    /// take an untouched table for a finished shot.
    /// </summary>
    private static void UntilRest(MatchDirector director) =>
        Until(() => !director.Match.Rolling && director.Match.Record.Shots.Count > 0, "the shot comes to rest");

    [Fact]
    public void TheMenuByKeysPlaysTheComputerAtTheChosenLevelAndEscGoesBackAPage()
    {
        GameFlow flow = Start();
        MainMenuScene menu = flow.Menu!;
        Assert.Equal(["Play the computer", "Two players", "Online", "Replays", "Settings", "Quit"], menu.List.Items.Select(i => i.Caption()));
        Assert.Null(menu.List.Items[2].DisabledReason);
        Assert.Equal(Color.FromBytes(236, 190, 80), menu.List.Items[0].Back.Color);

        // From the first entry two Downs reach index 2 and two Ups return to 0, so Enter opens the
        // computer page, whose focus starts on the default level.
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal(2, menu.List.Focus);
        Press(Key.Up);
        Assert.Equal(1, menu.List.Focus);
        Press(Key.Up);
        Press(Key.Enter);
        Assert.Equal(MenuPage.Computer, menu.Page);
        Assert.Equal((int)Difficulty.Medium, menu.List.Focus);
        Press(Key.Escape);
        Assert.Equal(MenuPage.Main, menu.Page);

        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Enter);

        TableScene table = flow.Table!;
        Assert.Null(flow.Menu);
        Assert.Equal(Difficulty.Hard, table.Director.Options.Difficulty);
        Assert.Equal([PlayerKind.Human, PlayerKind.Computer], table.Director.Match.Players);
        Assert.Equal(["Player 1", "Computer"], table.Director.Names);
    }

    [Fact]
    public void TheSettingsPageChangesAndSavesEachSettingAndTheNameIsTyped()
    {
        GameFlow flow = Start();
        // One MenuList serves the pages in turn, so this reference stays good in Settings and back
        // on the main page.
        MenuList list = flow.Menu!.List;
        Choose(list, "Settings");
        Assert.Equal(MenuPage.Settings, flow.Menu.Page);

        // The keys walk down the page: Left changes the volume in row 0, Right the aim guide in
        // row 2, Enter opens the name in row 3 for typing, and Right in row 4 moves the level from
        // Medium to Hard. Row 1 is passed without a change.
        Press(Key.Left);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Right);
        Press(Key.Down);
        Press(Key.Enter);
        Type("Ada");
        // Ada less one letter is Ad, and the a! typed next makes it Ada!.
        UserInput.Next.PressKey(Key.Backspace);
        Steps(1);
        Type("a!");
        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Right);

        GameSettings saved = SettingsFile.Load(Folder);
        Assert.Equal(0.7f, saved.MasterVolume, 3);
        Assert.Equal(AimGuide.FirstContact, saved.AimGuide);
        Assert.Equal("Ada!", saved.PlayerName);
        Assert.Equal(Difficulty.Hard, saved.DefaultDifficulty);
        Assert.Equal(saved, flow.Settings.Current);
        Assert.Equal("Player name: Ada!", list.Items[3].Caption());

        Press(Key.Escape);
        Assert.Equal(MenuPage.Main, flow.Menu.Page);
        Choose(list, "Play the computer");
        Assert.Equal((int)Difficulty.Hard, list.Focus);
    }

    [Fact]
    public void AClickOnAMenuEntryChoosesIt()
    {
        GameFlow flow = Start();
        MenuItem two = flow.Menu!.List.Items[1];
        Rect bounds = two.Back.RectTransform.WorldBounds();
        // The pointer's Y runs the opposite way to that of the world bounds, so the centre is
        // flipped: on a screen 600 high, bounds at Y 100 with height 40 give 600 - 120 = 480.
        var at = new Vector2(bounds.X + bounds.Width / 2f, AppInfo.ScreenHeight - (bounds.Y + bounds.Height / 2f));
        // Hovering alone must move the focus, so it gets a frame and a check of its own before the
        // press and the release, each again in its own frame.
        UserInput.Next.PointerPosition = at;
        Steps(1);
        Assert.Equal(1, flow.Menu.List.Focus);
        UserInput.Next.Press(at);
        Steps(1);
        UserInput.Next.Release(at);
        Steps(3);

        Assert.Equal([PlayerKind.Human, PlayerKind.Human], flow.Table!.Director.Match.Players);
    }

    [Fact]
    public void ThePauseMenuStopsTheComputerRestartsConcedesAndTheEndPanelRematchesWithTheOtherBreaker()
    {
        GameFlow flow = Start(new GameOptions { Players = [PlayerKind.Computer, PlayerKind.Computer], PlayersGiven = true });
        MatchDirector director = flow.Table!.Director;
        PauseMenu pause = flow.Table.Pause;

        Press(Key.Escape);
        Assert.True(pause.IsOpen);
        // Long enough, in frames and in wall time, for the computer's search to end and its pause before the stroke.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The or keeps the loop going until both limits are met, whichever comes last.
        for (int frames = 0; frames < 120 || clock.Elapsed.TotalSeconds < 3; frames++) Steps(1);
        Assert.False(director.Match.Rolling);
        Assert.Empty(director.Match.Record.Shots);
        Press(Key.Escape);
        Assert.False(pause.IsOpen);
        Until(() => director.Match.Rolling, "the computer does not play on after the pause");
        UntilRest(director);

        Press(Key.Escape);
        Assert.Equal(["Resume", "Restart rack", "Concede", "Settings", "Main menu", "Quit"], pause.List.Items.Select(i => i.Caption()));
        // A restart empties the record and counts as match 2 but keeps player 0 as breaker; the
        // rematch further down hands the break to player 1.
        Choose(pause.List, "Restart rack");
        Assert.False(pause.IsOpen);
        Assert.Equal(2, director.MatchNumber);
        Assert.Empty(director.Match.Record.Shots);
        Assert.Equal(0, director.Match.Breaker);

        // Conceded straight after the restart, with Computer 1 still to break, so the loss falls
        // to Computer 1.
        Press(Key.Escape);
        Choose(pause.List, "Concede");
        Steps(2);
        EndPanel end = flow.Table.End;
        Assert.True(end.IsOpen);
        Assert.Equal("Computer 2 wins", end.Title.Text);
        Assert.Equal("Computer 1 concedes; Computer 2 wins", end.How.Text);
        Assert.Equal(["Computer 1", "Computer 2"], [end.Cell(0, 0), end.Cell(0, 1)]);
        Assert.Equal(["Rematch", "Watch replay", "Main menu"], end.List.Items.Select(i => i.Caption()));

        Type("r");
        Assert.False(end.IsOpen);
        Assert.Equal(3, director.MatchNumber);
        Assert.Equal(1, director.Match.Breaker);
        Assert.Equal(1, director.Match.State.CurrentPlayer);

        Press(Key.Escape);
        Choose(pause.List, "Main menu");
        Assert.NotNull(flow.Menu);
        Assert.Null(flow.Table);
    }

    [Fact]
    public void EveryShotIsRecordedAtOnceSoAStoppedMatchReplaysToItsLastWholeShotAndTheViewerStepsThroughIt()
    {
        GameFlow flow = Start(new GameOptions { Players = [PlayerKind.Computer, PlayerKind.Computer], PlayersGiven = true });
        MatchDirector director = flow.Table!.Director;
        // Three shots are recorded while the fourth moves, so the file must hold just the three
        // that came to rest.
        Until(() => director.Match.Record.Shots.Count == 3 && director.Match.Rolling, "the fourth shot rolls");

        // What a kill now would leave: the file as written at the last rest.
        MatchRecord stored = MatchRecord.Load(director.RecordPath!);
        Assert.True(stored.Unfinished);
        Assert.Equal(3, stored.Shots.Count);
        Assert.Equal(["Computer 1", "Computer 2"], stored.Names);
        Assert.True(MatchReplayer.Replay(stored).AllMatch);
        Assert.Contains("\"unfinished\":true", File.ReadAllText(director.RecordPath!));

        flow.ShowMenu(MenuPage.Replays);
        Steps(3);
        MenuList list = flow.Menu!.List;
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d   Computer 1 v Computer 2   unfinished, 3 shots", list.Items[0].Caption());
        Press(Key.Enter);

        // The viewer runs in a new table scene, so the director of the stopped match must be
        // replaced here.
        director = flow.Table!.Director;
        Assert.True(director.Options.Viewer);
        Type("0");
        Assert.Equal(10, director.ViewerSpeed);
        // ReplayMismatch stays null while the replay runs and becomes -1 when it ends with no shot
        // differing from the record.
        Until(() => director.ReplayMismatch is not null, "the replay ends");
        Assert.Equal(-1, director.ReplayMismatch);
        Assert.Equal(3, director.ReplayShot);

        // ReplayShot counts from 1 and Shots from 0, so after a step back to shot 2 the table must
        // match Shots[1]. The second check, 30 frames later, shows that the paused viewer leaves
        // the balls alone.
        Press(Key.Left);
        Assert.Equal(2, director.ReplayShot);
        Assert.True(director.ViewerPaused);
        Assert.Equal(stored.Shots[1].Hash, director.Match.Table.StateHash());
        Steps(30);
        Assert.Equal(stored.Shots[1].Hash, director.Match.Table.StateHash());
        Press(Key.Right);
        Assert.Equal(stored.Shots[2].Hash, director.Match.Table.StateHash());

        Press(Key.Escape);
        Assert.Equal(MenuPage.Replays, flow.Menu!.Page);
    }

    [Fact]
    public void TwoPeopleSeeTheirOwnNamesAndTheVerdictsUseThem()
    {
        // Saved before the flow is made, so that it finds the name on disk.
        SettingsFile.Save(Folder, new GameSettings { PlayerName = "Ada" });
        GameFlow flow = Start();
        flow.PlayTwoPlayers();
        Steps(3);
        TableScene table = flow.Table!;

        Assert.Equal(["Ada", "Player 2"], table.Director.Names);
        Assert.Contains("Ada", table.Hud.NameText(0));
        Assert.Contains("Player 2", table.Hud.NameText(1));
        Assert.DoesNotContain("(you)", table.Hud.NameText(0) + table.Hud.NameText(1));
        Assert.Equal("Ada to break", table.Hud.Message.Text);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void MenusAndPanelsStayOnScreenAtAnyWindowSize(int width, int height)
    {
        AppInfo.ScreenWidth = width;
        AppInfo.ScreenHeight = height;
        var screen = new Rect(0f, 0f, width, height);
        GameFlow flow = Start();
        foreach (MenuPage page in Enum.GetValues<MenuPage>())
        {
            flow.Menu!.Show(page);
            Steps(1);
            foreach (MenuItem item in flow.Menu.List.Items.Where(i => i.Back.Owner.ActiveSelf)) AssertInside(screen, item.Back.RectTransform, $"{page}: {item.Caption()}");
        }

        flow.PlayTwoPlayers();
        Steps(3);
        TableScene table = flow.Table!;
        table.Director.Concede();
        Steps(2);
        var rects = new List<RectTransform>();
        table.End.Owner.FindAllInChildren(rects);
        // Guards the loop below, which would pass on an empty list.
        Assert.True(rects.Count > 20);
        foreach (RectTransform rect in rects) AssertInside(screen, rect, "end panel " + rect.Owner.Name);
    }

    /// <summary>
    /// Allows half a pixel for rounding: on a screen 800 wide a right edge at 800.4 passes and one
    /// at 800.6 fails. The far edges are compared with Width and Height alone, so the screen must
    /// start at 0,0.
    /// </summary>
    private static void AssertInside(Rect screen, RectTransform rect, string what)
    {
        Rect r = rect.WorldBounds();
        Assert.True(r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.Width + 0.5f && r.Y + r.Height <= screen.Height + 0.5f,
            $"{what} at {r.X},{r.Y} {r.Width}x{r.Height} leaves the {screen.Width}x{screen.Height} screen");
    }
}
