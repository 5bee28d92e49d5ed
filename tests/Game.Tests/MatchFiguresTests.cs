/*
 * Checks MatchStats with hand-made rulings, PlayerNames with seats and a name setting, and
 * ReplayLibrary with real files, none of which needs the rules scripts. Each test gets its own
 * temporary folder, deleted with its contents afterwards, so the library tests start with no
 * files.
 */
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scene;

namespace Halden.Game.Tests;

/// <summary>The end panel's figures, the names on the panels and the replay library's housekeeping.</summary>
public sealed class MatchFiguresTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-figures").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Builds a ruling without the rules: the bit of each potted ball is cleared from OnTable, and
    /// the turn counts as kept when the next player is the one who shot. The potted balls show
    /// nowhere else in the ruling.
    /// </summary>
    private static Ruling Shot(MatchState before, int shooterNext, Foul foul, params int[] potted)
    {
        int onTable = before.OnTable;
        foreach (int n in potted) onTable &= ~(1 << n);
        return new Ruling(before with { CurrentPlayer = shooterNext, OnTable = onTable }, foul, shooterNext == before.CurrentPlayer, "");
    }

    [Fact]
    public void FiguresCountPotsFoulsShotsAndTheLongestVisit()
    {
        var stats = new MatchStats();
        var state = new MatchState();
        // Player 0: 2 + 1 in one visit, then a miss; player 1: a pot, then a pot with a scratch (potted, but the foul ends
        // the run); player 0 pots one with a scratch; player 1 a visit of one.
        (int Next, Foul Foul, int[] Potted)[] shots =
        [
            (0, Foul.None, [1, 2]), (0, Foul.None, [3]), (1, Foul.None, []),
            (1, Foul.None, [9]), (0, Foul.Scratch, [10]),
            (0, Foul.None, []), (1, Foul.Scratch, [4]),
            (1, Foul.None, [11]), (0, Foul.None, []),
        ];
        foreach ((int next, Foul foul, int[] potted) in shots)
        {
            Ruling ruling = Shot(state, next, foul, potted);
            // Add needs the state before the shot, which tells who shot and, set against the
            // ruling's OnTable, what was potted. So state moves on only afterwards.
            stats.Add(state, ruling);
            state = ruling.After;
        }

        // Player 0 potted 2 + 1 + 1 = 4 in five shots, with the run of 3 from the first visit.
        // Player 1 potted 9, 10 and 11 in four shots, but the scratch on the 10 keeps the longest
        // run at 1.
        Assert.Equal((4, 1, 3, 5), (stats[0].Potted, stats[0].Fouls, stats[0].LongestRun, stats[0].Shots));
        Assert.Equal((3, 1, 1, 4), (stats[1].Potted, stats[1].Fouls, stats[1].LongestRun, stats[1].Shots));
    }

    /// <summary>
    /// The setting names the first human seat and is ignored when both are computers. If it equals
    /// the other seat's default name, that seat gets a (2), so the two stay distinct.
    /// </summary>
    [Theory]
    [InlineData("human,human", "", "Player 1", "Player 2")]
    [InlineData("human,human", "Ada", "Ada", "Player 2")]
    [InlineData("human,human", "Player 2", "Player 2", "Player 2 (2)")]
    [InlineData("human,cpu", "", "Player 1", "Computer")]
    [InlineData("cpu,human", "Ada", "Computer", "Ada")]
    [InlineData("cpu,cpu", "Ada", "Computer 1", "Computer 2")]
    public void PanelsShowEachPlayersOwnName(string players, string setting, string first, string second)
    {
        GameOptions options = GameOptions.Parse(["--players", players], false);

        Assert.Equal([first, second], PlayerNames.For(options.Players, setting));
    }

    [Fact]
    public void VerdictsNameThePlayersByTheirPanels()
    {
        Assert.Equal("Foul by Ada: Computer has ball in hand", PlayerNames.InMessage("Foul by Player 1: Player 2 has ball in hand", ["Ada", "Computer"]));
        Assert.Equal("Player 2 to shoot", PlayerNames.InMessage("Player 2 to shoot", ["Player 1", "Player 2"]));
    }

    [Fact]
    public void TheLibraryKeepsTheNewestFiftyAndListsThemNewestFirst()
    {
        var library = new ReplayLibrary(Path.Combine(_folder, ReplayLibrary.FolderName));
        var start = new DateTimeOffset(2026, 12, 31, 10, 0, 0, TimeSpan.Zero);
        // Numbers 0 to 54 are saved a minute apart; keeping fifty drops 0 to 4, so the list runs
        // from 54 down to 5. The newest has an even i and so Winner 0, which is Ada.
        for (int i = 0; i < 55; i++)
        {
            DateTimeOffset at = start.AddMinutes(i);
            var record = new MatchRecord { Players = ["human", "cpu"], Names = ["Ada", "Computer"], StartedAt = at, Winner = i % 2, Unfinished = false };
            Assert.True(library.Save(record, library.NewPath(at)));
        }

        library.Prune();

        IReadOnlyList<ReplayEntry> entries = library.List();
        Assert.Equal(ReplayLibrary.Keep, Directory.GetFiles(library.Folder).Length);
        Assert.Equal(start.AddMinutes(54), entries[0].When);
        Assert.Equal(start.AddMinutes(5), entries[^1].When);
        Assert.Equal("Ada v Computer", entries[0].Players);
        Assert.Equal("Ada won, 0 shots", entries[0].Result);
    }

    [Fact]
    public void AFileInTheLibraryThatIsNoRecordIsLeftOutOfTheList()
    {
        var library = new ReplayLibrary(_folder);
        // JSON cut off in the middle: List has to skip the file instead of failing on it.
        File.WriteAllText(Path.Combine(_folder, "20261231-100000-000.json"), "{\"version\": 1, \"shots\": [");
        var record = new MatchRecord { Players = ["human", "human"], Unfinished = true };
        library.Save(record, library.NewPath(DateTimeOffset.UtcNow));

        IReadOnlyList<ReplayEntry> entries = library.List();

        ReplayEntry only = Assert.Single(entries);
        Assert.Equal("unfinished, 0 shots", only.Result);
    }
}
