/*
 * Drives the Online menu page with key presses and checks both the choice it launches and what
 * that choice leads to. Some tests use RecordingFlow, which stores the launched OnlineChoice and
 * leaves the menu open; others run the real GameFlow, so a choice opens a table whose
 * OnlineDirector and HUD can be read. The rest check how a choice merges into GameOptions and how
 * the server address is parsed, saved and edited. Settings live in the Folder of the test, which
 * is why a change made by keys can be read back from disk.
 */
using System.Net;
using System.Net.Sockets;
using Halden.Game.Menu;
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Settings;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>The main menu's Online page driven by keys headless, what each entry launches, and the server address setting.</summary>
public sealed class OnlineMenuTests : ScreenWorld
{
    public OnlineMenuTests()
        : base("online-menu")
    {
    }

    /// <summary>
    /// Goes through the main menu instead of building the Online page directly, so its entry is
    /// tested too. The two frames let the new scene start before the first key arrives.
    /// </summary>
    private static MainMenuScene OpenOnline(IGameFlow flow)
    {
        MainMenuScene menu = MainMenuScene.Build(flow, MenuPage.Main);
        Steps(2);
        Choose(menu.List, "Online");
        Assert.Equal(MenuPage.Online, menu.Page);
        return menu;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The number is read while the listener
    /// is open; disposing the listener on return leaves nothing listening there, so a connection to
    /// it fails.
    /// </summary>
    private static int ClosedLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public void EachEntryOfTheOnlinePageLaunchesItsChoiceAndJoinAndWatchTakeTheTypedCode()
    {
        var flow = new RecordingFlow(Folder);
        flow.Settings.Change(s => s with { ServerAddress = "http://127.0.0.1:5601, http://127.0.0.1:5602" });
        MainMenuScene menu = OpenOnline(flow);
        MenuList list = menu.List;
        Assert.Equal(["Quick match", "Create room", "Room code: (Enter to type)", "Join by code", "Watch by code", "Host on this machine", "Host for the network", "Back"],
            list.Items.Select(i => i.Caption()));
        // Entries 3 and 4 are joining and watching; both stay disabled, with the reason NoCode,
        // until the code is whole.
        Assert.Equal(OnlineMenu.NoCode, list.Items[3].DisabledReason);
        Assert.Equal(OnlineMenu.NoCode, list.Items[4].DisabledReason);
        Assert.Contains("http://127.0.0.1:5601", menu.Subtitle.Text);

        // Letters only, upper case, six at most: the entries that need a code open once it is whole.
        Choose(list, "Room code: (Enter to type)");
        Assert.True(list.IsEditing);
        // The hyphen and the digit are dropped, so five typed characters give QWE. The caption
        // already follows the partial code while the entry stays disabled.
        Type("qw-3e");
        Assert.Equal("Join room QWE", list.Items[3].Caption());
        Assert.NotNull(list.Items[3].DisabledReason);
        // Three more letters complete QWERTY, and the final u is dropped as the seventh.
        Type("rtyu");
        Press(Key.Enter);
        Assert.False(list.IsEditing);
        Assert.Equal("Room code: QWERTY", list.Items[2].Caption());
        Assert.Null(list.Items[3].DisabledReason);

        // In the order of the typed setting; the space after the comma must not end up in an
        // address.
        Uri[] servers = [new("http://127.0.0.1:5601"), new("http://127.0.0.1:5602")];
        (string Caption, OnlineChoice Expected)[] cases =
        [
            ("Quick match", new OnlineChoice(servers)),
            ("Create room", new OnlineChoice(servers, OnlineDirector.NewRoom)),
            ("Join room QWERTY", new OnlineChoice(servers, "QWERTY")),
            ("Watch room QWERTY", new OnlineChoice(servers, "QWERTY", Watch: true)),
            ("Host on this machine", new OnlineChoice(null, Host: "local")),
            ("Host for the network", new OnlineChoice(null, Host: "all")),
        ];
        foreach ((string caption, OnlineChoice expected) in cases)
        {
            // The same menu serves all the cases, because the recording flow does not leave it on
            // a launch.
            Choose(list, caption);
            OnlineChoice chosen = Assert.Single(flow.Choices);
            // Cleared so that the next Assert.Single sees just the launch of its own case.
            flow.Choices.Clear();
            // Compared apart from the other values so that the assertion goes through the
            // addresses one by one; inside the tuple the list's own Equals would decide.
            Assert.Equal(expected.Servers, chosen.Servers);
            Assert.Equal((expected.Room, expected.Watch, expected.Host), (chosen.Room, chosen.Watch, chosen.Host));
        }

        Press(Key.Escape);
        Assert.Equal(MenuPage.Main, menu.Page);
        // Esc has just been tried as the way back; now the Back entry must lead to the same page,
        // and neither may launch anything.
        Choose(list, "Online");
        Choose(list, "Back");
        Assert.Equal(MenuPage.Main, menu.Page);
        Assert.Empty(flow.Choices);
    }

    [Fact]
    public void WithoutAUsableServerAddressOnlyHostingCanBeChosen()
    {
        var flow = new RecordingFlow(Folder);
        // A well-formed address with a scheme the game does not accept counts as no server, which
        // disables even the entry for typing a code.
        flow.Settings.Change(s => s with { ServerAddress = "ftp://example" });
        MenuList list = OpenOnline(flow).List;

        Assert.Equal(["Host on this machine", "Host for the network", "Back"], list.Items.Where(i => i.Enabled).Select(i => i.Caption()));
        Assert.Equal("Host on this machine", list.Focused!.Caption());
        // ↑/↓ pass over the greyed entries, round the end of the list.
        Press(Key.Up);
        Assert.Equal("Back", list.Focused!.Caption());
        Press(Key.Down);
        Assert.Equal("Host on this machine", list.Focused!.Caption());
    }

    [Fact]
    public void AChosenMatchKeepsTheLaunchAndOnlyReplacesItsOnlinePart()
    {
        // The launch options already have servers, a room and Watch set, so a value that wrongly
        // survives the choice shows up below.
        var launch = new GameOptions { Players = [PlayerKind.Human, PlayerKind.Computer], Online = [new Uri("http://127.0.0.1:1")], Room = "ABCDEF", Watch = true };

        GameOptions hosted = new OnlineChoice(null, Host: "local").ApplyTo(launch);
        GameOptions joined = new OnlineChoice([new Uri("http://127.0.0.1:2")], "QWERTY").ApplyTo(launch);

        // What a choice leaves out is cleared, not inherited: hosting drops the launch's servers,
        // ABCDEF and Watch.
        Assert.Null(hosted.Online);
        Assert.Equal(((string?)null, false, "local"), (hosted.Room, hosted.Watch, hosted.Host));
        // Uri.ToString writes the root path, hence the slash at the end that was not in the given
        // address.
        Assert.Equal(("http://127.0.0.1:2/", "QWERTY", false, (string?)null), (joined.Online![0].ToString(), joined.Room, joined.Watch, joined.Host));
        Assert.Equal(launch.Players, joined.Players);
    }

    [Fact]
    public void AnUnreachableServerShowsOnTheHudAndEscGoesBackToTheOnlinePage()
    {
        var flow = new GameFlow(new GameOptions(), Folder);
        // With no listener on this port, the client has to report the failure itself.
        string address = $"http://127.0.0.1:{ClosedLoopbackPort()}";
        flow.Settings.Change(s => s with { ServerAddress = address });
        flow.Start();
        Steps(2);
        Choose(flow.Menu!.List, "Online");
        Choose(flow.Menu.List, "Room code: (Enter to type)");
        Type("abcdef");
        Press(Key.Enter);
        Choose(flow.Menu.List, "Join room ABCDEF");

        OnlineDirector online = flow.Table!.Online!;
        Assert.Equal([new Uri(address)], online.Options.Online);
        Assert.Equal(("ABCDEF", false, (string?)null), (online.Options.Room, online.Options.Watch, online.Options.Host));
        // The connection attempt fails on its own time, so the test steps frames for up to 60
        // seconds until the HUD tells of it.
        Until(() => flow.Table.Hud.Message.Text.Contains("no match server answers", StringComparison.Ordinal), "the lost server is shown on the HUD", seconds: 60, pauseMs: 5);

        Press(Key.Escape);
        // Esc must take down the table as well as bring back the menu, and on the page the player
        // came from, not on Main.
        Assert.Null(flow.Table);
        Assert.Equal(MenuPage.Online, flow.Menu!.Page);
    }

    [Fact]
    public void HostingOnThisMachineShowsTheLoopbackAddressAndTheRoomCodeAFriendJoins()
    {
        var flow = new GameFlow(new GameOptions(), Folder);
        flow.Start();
        Steps(2);
        Choose(flow.Menu!.List, "Online");
        Choose(flow.Menu.List, "Host on this machine");

        OnlineDirector online = flow.Table!.Online!;
        // Both conditions are needed: Seat is null until the client has a place in the room, and
        // the HUD text checked below is built from it.
        Until(() => online.Seat is not null && flow.Table.Hud.Message.Text.Contains("waiting for a friend", StringComparison.Ordinal), "the hosted room is shown", seconds: 60, pauseMs: 5);
        // Just the start is fixed; the port is taken from HostedAt when the whole message is
        // compared.
        Assert.StartsWith("http://127.0.0.1:", online.HostedAt);
        Assert.Equal($"Room {online.Seat!.Room} at {online.HostedAt}: waiting for a friend to join", flow.Table.Hud.Message.Text);

        Press(Key.Escape);
        Assert.Equal(MenuPage.Online, flow.Menu!.Page);
    }

    /// <summary>
    /// Pairs of typed and stored text. White space at the ends goes, including the line break, and
    /// 300 characters are cut to MaxAddressLength. The run of x is stored although it is no
    /// address: saving does not judge that, OnlineMenu.Servers does.
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        { "http://192.168.1.20:5080", "http://192.168.1.20:5080" },
        { "  http://a:1,http://b:2 \n", "http://a:1,http://b:2" },
        { new string('x', 300), new string('x', GameSettings.MaxAddressLength) },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void TheServerAddressIsSavedCleanAndReadBack(string typed, string kept)
    {
        // Nothing has been saved in this folder yet, so the default is what loads.
        Assert.Equal(GameSettings.DefaultServerAddress, SettingsFile.Load(Folder).ServerAddress);
        var store = new SettingsStore(Folder);
        store.Change(s => s with { ServerAddress = typed });

        // A second store on the same folder has to read the file, which proves the value did not
        // just stay in the first store's memory.
        Assert.Equal(kept, new SettingsStore(Folder).Current.ServerAddress);
        Assert.Contains("\"serverAddress\"", File.ReadAllText(SettingsFile.PathIn(Folder)));
    }

    [Fact]
    public void TheSettingsPageEditsTheServerAddressByKeys()
    {
        var flow = new GameFlow(new GameOptions(), Folder);
        flow.Start();
        Steps(2);
        MenuList list = flow.Menu!.List;
        Choose(list, "Settings");
        Choose(list, $"Server: {GameSettings.DefaultServerAddress}");
        // Deletes the port at the end of the default address, one character per key press, so that
        // 6001 can take its place. This relies on the default ending in 5080 and on editing
        // starting at the end of the text. Each press gets a frame of its own.
        for (int i = 0; i < "5080".Length; i++)
        {
            UserInput.Next.PressKey(Key.Backspace);
            Steps(1);
        }

        Type("6001");
        Press(Key.Enter);

        // Enter alone has saved the address; the page has not been left yet.
        Assert.Equal("http://127.0.0.1:6001", SettingsFile.Load(Folder).ServerAddress);
        Press(Key.Escape);
        Choose(list, "Online");
        Assert.Contains("http://127.0.0.1:6001", flow.Menu.Subtitle.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", 1)]
    [InlineData("https://a.example:443, http://127.0.0.1:1", 2)]
    [InlineData("", 0)]
    [InlineData("127.0.0.1:5080", 0)]
    [InlineData("http://a:1,ws://b:2", 0)]
    public void TheAddressGivesEveryServerOrNone(string address, int count) =>
        Assert.Equal(count, OnlineMenu.Servers(address)?.Count ?? 0);

    /// <summary>A flow that keeps what the Online page asks for.</summary>
    private sealed class RecordingFlow(string folder) : IGameFlow
    {
        public List<OnlineChoice> Choices { get; } = [];

        public SettingsStore Settings { get; } = new(folder);

        public ReplayLibrary Replays { get; } = new(Path.Combine(folder, ReplayLibrary.FolderName));

        /// <summary>
        /// The page switches by itself between Main and Online, so a call here is an error and
        /// fails the test.
        /// </summary>
        public void ShowMenu(MenuPage page = MenuPage.Main) => throw new InvalidOperationException("the page changes itself");

        public void PlayComputer(Difficulty difficulty) => throw new InvalidOperationException("not on the Online page");

        public void PlayTwoPlayers() => throw new InvalidOperationException("not on the Online page");

        /// <summary>
        /// Keeps the choice and starts nothing, which lets a test make several choices from one
        /// open menu.
        /// </summary>
        public void PlayOnline(OnlineChoice choice) => Choices.Add(choice);

        public void Watch(string replayPath) => throw new InvalidOperationException("not on the Online page");

        public void Quit() => throw new InvalidOperationException("not on the Online page");
    }
}
