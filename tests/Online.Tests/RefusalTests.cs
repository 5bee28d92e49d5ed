/*
 * Sends bad input to a real server process over real connections and checks that the match doesn't
 * move. InitializeAsync seats two clients in one room and connects a third that only watches. Each
 * test takes a view through the watcher, sends its bad calls, and passes a fresh view to
 * AssertSame. Illegal shots come back as a refusal string where null means accepted, while calls
 * that cannot be bound, or that break a connection's limits, raise HubException.
 */
using Halden.Game.Online;
using Halden.Game.Table;
using Halden.Online.Tests.Support;
using Microsoft.AspNetCore.SignalR;

namespace Halden.Online.Tests;

/// <summary>Every input a seat may not make, tried against a live match: refused to the sender, the match as it was.</summary>
public sealed class RefusalTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and awaits InitializeAsync first, so
    /// each test has its own server and match, and these fields are set before a test body runs.
    /// </summary>
    private MatchServerProcess _server = null!;
    private OnlineClient _first = null!;
    private OnlineClient _second = null!;
    private OnlineClient _watcher = null!;
    private SeatGrant[] _seats = null!;

    public async Task InitializeAsync()
    {
        _server = await MatchServerProcess.StartAsync();
        _first = new OnlineClient([_server.Address]);
        _second = new OnlineClient([_server.Address]);
        _watcher = new OnlineClient([_server.Address]);
        await _first.ConnectAsync();
        await _second.ConnectAsync();
        await _watcher.ConnectAsync();
        SeatGrant a = await _first.CreateRoomAsync();
        SeatGrant b = await _second.JoinRoomAsync(a.Room);
        // The array index has to equal the seat number, since tests look up the player to move
        // with _seats[CurrentPlayer].
        _seats = [a, b];
    }

    public async Task DisposeAsync()
    {
        // The clients close before the server, so none of them sees its connection drop and tries
        // to reconnect.
        await _first.DisposeAsync();
        await _second.DisposeAsync();
        await _watcher.DisposeAsync();
        _server.Dispose();
    }

    [Fact]
    public async Task EachRefusedShotLeavesTheMatchUntouched()
    {
        SeatGrant breaker = _seats[0];
        // A legal opening shot. Each case below bends it in one respect, so a refusal can be put
        // down to a single rule.
        ShotCommand good = Command(breaker, turn: 0, impulseX: 60, impulseY: 0.4);
        (string Case, OnlineClient Sender, ShotCommand Shot, string Refusal)[] cases =
        [
            ("out of turn", _second, good with { Token = _seats[1].Token }, "not your turn"),
            ("another seat's token", _first, good with { Token = _seats[1].Token }, "not your turn"),
            ("a made-up token", _first, good with { Token = new string('0', 32) }, "holds no seat"),
            ("impulse beyond the maximum", _first, good with { ImpulseX = 66 }, "impulse beyond"),
            ("offset outside the ball", _first, good with { OffsetX = 0.2, OffsetY = 0.25 }, "offset outside"),
            ("NaN", _first, good with { ImpulseY = double.NaN }, "finite"),
            ("infinity", _first, good with { OffsetX = double.PositiveInfinity }, "finite"),
            ("placement without ball in hand", _first, good with { CueX = -6, CueY = 0 }, "no ball in hand"),
            ("a later turn's number", _first, good with { Turn = 3 }, "already played"),
            ("a ball other than the cue ball", _first, good with { Ball = 3 }, "only the cue ball"),
        ];
        RoomView before = await ViewAsync();

        foreach (var c in cases)
        {
            string? refusal = await c.Sender.ShootAsync(c.Shot);
            // An accepted shot gives a null refusal, and null == true is false, so it fails here
            // with the message "accepted".
            Assert.True(refusal?.Contains(c.Refusal, StringComparison.Ordinal) == true, $"{c.Case}: {refusal ?? "accepted"}");
            AssertSame(before, await ViewAsync(), c.Case);
        }

        // The unbent command still succeeds as turn 0, which shows that the refusals used up
        // neither the turn nor the token.
        Assert.Null(await _first.ShootAsync(good));
        Assert.Single((await ViewAsync()).Record.Shots);
        // Sending the same command twice must not play it twice: turn 0 is now in the past.
        string? again = await _first.ShootAsync(good);
        Assert.Contains("already played", again);
        Assert.Single((await ViewAsync()).Record.Shots);
    }

    [Fact]
    public async Task ABallInHandSpotMustBeFreeAndGiven()
    {
        Assert.Null(await _first.ShootAsync(Command(_seats[0], 0, 60, 0.4)));
        RoomView view = await ViewAsync();
        // The outcome of the break is left to the server's rules, so the test accepts either
        // result and forces a foul only when needed.
        if (!view.State.BallInHand)
        {
            // A touch that reaches no ball is a foul: the other seat gets ball in hand.
            SeatGrant shooter = _seats[view.State.CurrentPlayer];
            Assert.Null(await ClientOf(shooter).ShootAsync(Command(shooter, 1, 0.05, 0)));
            view = await ViewAsync();
        }

        Assert.True(view.State.BallInHand);
        SeatGrant inHand = _seats[view.State.CurrentPlayer];
        OnlineClient client = ClientOf(inHand);
        // A shot's turn number is the count of shots already played: 1 after the break alone, 2 if
        // the extra foul was needed.
        int turn = view.Record.Shots.Count;
        var table = new TableWorld();
        TableSnapshot.Restore(table, view.Table);
        // The spot is taken from the server's own table, restored locally. Ball 0 is skipped
        // because it is the cue ball being placed, and balls off the table occupy no spot.
        var onBall = TableWorld.ToVector(table.Balls.First(b => b.Number != 0 && b.OnTable).Position);
        (string Case, ShotCommand Shot, string Refusal)[] cases =
        [
            ("no spot", Command(inHand, turn, 30, 0), "needs a spot"),
            ("on another ball", Command(inHand, turn, 30, 0) with { CueX = onBall.X, CueY = onBall.Y }, "not free"),
            ("off the cloth", Command(inHand, turn, 30, 0) with { CueX = 14, CueY = 0 }, "not free"),
            ("half a spot", Command(inHand, turn, 30, 0) with { CueX = -6 }, "both coordinates"),
        ];

        // The cases can share one turn number because a refused shot leaves that turn open.
        foreach (var c in cases)
        {
            string? refusal = await client.ShootAsync(c.Shot);
            Assert.True(refusal?.Contains(c.Refusal, StringComparison.Ordinal) == true, $"{c.Case}: {refusal ?? "accepted"}");
            AssertSame(view, await ViewAsync(), c.Case);
        }
    }

    [Fact]
    public async Task MalformedOversizedAndFloodingMessagesAreRefusedAndTheMatchGoesOn()
    {
        RoomView before = await ViewAsync();

        // These two calls, one with a wrong argument type and one with a wrong argument count,
        // fail while SignalR binds the arguments. The hub method never runs, so the client gets an
        // exception and not a refusal string.
        await Assert.ThrowsAsync<HubException>(() => _first.InvokeAsync(HubNames.Shoot, "not a shot"));
        await Assert.ThrowsAsync<HubException>(() => _first.InvokeAsync(HubNames.Shoot, 1, 2, 3));
        AssertSame(before, await ViewAsync(), "malformed");

        // Over the size limit the server drops the connection; the client comes back with its token.
        string? oversized = await _first.ShootAsync(Command(_seats[0], 0, 60, 0.4) with { Token = new string('a', 20_000) });
        // ShootAsync reports the lost connection as a non-null string; it doesn't throw.
        Assert.NotNull(oversized);
        AssertSame(before, await ViewAsync(), "oversized");
        // The last shot of this test goes through the same client, so it has to be connected again
        // first.
        await WaitUntilAsync(() => _first.IsConnected);

        // The flood uses a connection of its own that holds no seat, and the match is read through
        // another client.
        var flooder = new OnlineClient([_server.Address]);
        await flooder.ConnectAsync();
        var refusals = new List<string>();
        // Calls within the limit succeed and are ignored. WatchAsync returns a view and has no
        // place for a refusal, so calls over the limit arrive as exceptions.
        for (int i = 0; i < 60; i++)
        {
            try
            {
                await flooder.WatchAsync(before.Room);
            }
            catch (HubException e)
            {
                refusals.Add(e.Message);
            }
        }

        await flooder.DisposeAsync();
        Assert.Contains(refusals, r => r.Contains("too many calls", StringComparison.Ordinal));
        AssertSame(before, await ViewAsync(), "flood");

        // Still turn 0, since nothing sent above counted as a shot.
        Assert.Null(await RetryAsync(() => _first.ShootAsync(Command(_seats[0], 0, 60, 0.4))));
        Assert.Single((await ViewAsync()).Record.Shots);
    }

    [Fact]
    public async Task AConnectionHoldsAtMostFourRooms()
    {
        var hoarder = new OnlineClient([_server.Address]);
        await hoarder.ConnectAsync();
        // Three created rooms and one watched room make four, so watching counts towards the limit
        // just as creating does.
        for (int i = 0; i < 3; i++) await hoarder.CreateRoomAsync();
        await hoarder.WatchAsync(_seats[0].Room);

        HubException refused = await Assert.ThrowsAsync<HubException>(hoarder.CreateRoomAsync);
        Assert.Contains("at most 4 rooms", refused.Message);
        // A room already held is no new room.
        await hoarder.WatchAsync(_seats[0].Room);
        await hoarder.DisposeAsync();
    }

    private OnlineClient ClientOf(SeatGrant seat) => seat.Seat == 0 ? _first : _second;

    private Task<RoomView> ViewAsync() => _watcher.WatchAsync(_seats[0].Room);

    private static ShotCommand Command(SeatGrant seat, int turn, double impulseX, double impulseY) => new()
    {
        Room = seat.Room,
        Token = seat.Token,
        Turn = turn,
        ImpulseX = impulseX,
        ImpulseY = impulseY,
    };

    /// <summary>
    /// Compares the table by content, because each view brings its own copy. The last check is
    /// absolute: the match must still be in play, whatever the earlier view said.
    /// </summary>
    private static void AssertSame(RoomView before, RoomView after, string what)
    {
        Assert.True(before.Record.Shots.Count == after.Record.Shots.Count, what + ": a shot was played");
        Assert.True(before.State == after.State, what + ": the state changed");
        Assert.True(before.Table.SequenceEqual(after.Table), what + ": the table changed");
        Assert.Equal(RoomStatus.Playing, after.Status);
    }

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        // Waits up to about 10 seconds (200 times 50 ms). The assert afterwards turns running out
        // of time into a failure.
        for (int i = 0; i < 200 && !condition(); i++) await Task.Delay(50);
        Assert.True(condition());
    }

    // The rate limit may still hold the seat's connection back for a moment after the reconnect.
    private static async Task<string?> RetryAsync(Func<Task<string?>> call)
    {
        string? result = null;
        // Only a "too many" refusal is tried again, for about 4 seconds (20 times 200 ms). Success
        // or another refusal returns at once, and after the last try the rate-limit text itself is
        // returned, so the caller's assert shows it.
        for (int i = 0; i < 20; i++)
        {
            result = await call();
            if (result is null || !result.Contains("too many", StringComparison.Ordinal)) return result;
            await Task.Delay(200);
        }

        return result;
    }
}
