using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.SignalR;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// What the hub's calls do to rooms: seats, the queue, shots and the shot clock. Every change is a write over
/// the version read, so instances sharing one store never both change a room; a lost write is read again.
/// </summary>
public sealed class RoomService(IRoomStore store, Simulator simulator, IHubContext<MatchHub> hub, ServerSettings settings, TimeProvider time)
{
    public const int CodeLength = 6;
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private readonly ConcurrentDictionary<string, SemaphoreSlim> _roomLocks = new(StringComparer.Ordinal);

    public static string GroupOf(string code) => "room:" + code;

    public static bool IsCode(string? code) => code is { Length: CodeLength } && code.All(c => c is >= 'A' and <= 'Z');

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new room with the caller on seat 0, waiting for a second player.</summary>
    public async Task<SeatGrant> CreateAsync(string connection)
    {
        while (true)
        {
            string token = NewToken();
            var room = new RoomData { Code = NewCode(), Seats = [RoomData.DigestHex(token), null], Holders = [connection, null], Status = RoomStatus.Waiting };
            if (await store.TryCreateAsync(room)) return new SeatGrant(room.Code, 0, token);
        }
    }

    /// <summary>Seat 1 of a waiting room; the match starts. Null when the room is not waiting for a player.</summary>
    public async Task<SeatGrant?> JoinAsync(string code, string connection)
    {
        string token = NewToken();
        RoomData? started = await ChangeAsync(code, room => room.Status != RoomStatus.Waiting ? null : room with
        {
            Seats = [room.Seats[0], RoomData.DigestHex(token)],
            Holders = [room.Holders[0], connection],
            Status = RoomStatus.Playing,
            ShotDeadline = Now + (long)settings.ShotClock.TotalMilliseconds,
        });
        if (started is null) return null;
        await hub.Clients.Group(GroupOf(code)).SendAsync(HubNames.Room, started.View(Now));
        return new SeatGrant(code, 1, token);
    }

    /// <summary>Pairs the caller with the player who has waited longest, or makes it the one who waits.</summary>
    public async Task<(SeatGrant Grant, bool Waiting)> QuickMatchAsync(string connection)
    {
        SeatGrant mine = await CreateAsync(connection);
        for (int tries = 0; tries < 8; tries++)
        {
            string? other = await store.PairOrQueueAsync(mine.Room);
            if (other is null) return (mine, true);
            if (await JoinAsync(other, connection) is SeatGrant joined)
            {
                await store.DeleteAsync(mine.Room);
                return (joined, false);
            }
        }

        await store.PairOrQueueAsync(mine.Room);
        return (mine, true);
    }

    public Task LeaveQueueAsync(string code) => store.LeaveQueueAsync(code);

    /// <summary>A seat taken up again (after a lost connection) by <paramref name="connection"/>: no longer away.</summary>
    public Task TakeUpAsync(string code, int seat, string connection) => ChangeAsync(code, room => room with
    {
        Holders = Replace(room.Holders, seat, connection),
        AwaySince = Replace(room.AwaySince, seat, 0L),
    });

    /// <summary>The connection holding a seat is gone: from now the seat counts as away, unless another took it up since.</summary>
    public Task LeftAsync(string code, int seat, string connection)
    {
        long now = Now;
        return ChangeAsync(code, room => room.Status != RoomStatus.Playing || room.Holders[seat] != connection ? null : room with
        {
            AwaySince = Replace(room.AwaySince, seat, now),
        });
    }

    public Task<RoomData?> GetAsync(string code) => store.GetAsync(code);

    /// <summary>Plays a seat's shot when the rules of the turn allow it; the refusal otherwise.</summary>
    public async Task<string?> ShootAsync(ShotCommand command)
    {
        if (!IsCode(command.Room)) return "no such room";
        SemaphoreSlim gate = _roomLocks.GetOrAdd(command.Room, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync();
        try
        {
            for (int tries = 0; tries < 4; tries++)
            {
                RoomData? room = await store.GetAsync(command.Room);
                if (room is null) return "no such room";
                int seat = room.SeatOf(command.Token);
                if (seat < 0) return "that token holds no seat in this room";
                if (room.Status == RoomStatus.Waiting) return "the match has not started";
                if (room.Status == RoomStatus.Over) return "the match is over";

                var (refusal, verdict, match) = await simulator.PlayAsync(room, seat, command);
                if (refusal is not null) return refusal;
                bool over = verdict!.After.Winner is not null;
                long deadline = Now + (long)settings.ShotClock.TotalMilliseconds;
                RoomData updated = room with
                {
                    Version = room.Version + 1,
                    State = match!.State,
                    Table = verdict.Table,
                    Record = match.Record,
                    Status = over ? RoomStatus.Over : RoomStatus.Playing,
                    ShotDeadline = deadline,
                    Result = over ? verdict.Message : null,
                };
                if (!await store.TryReplaceAsync(room, updated))
                {
                    await simulator.ForgetAsync(room.Code);
                    continue;
                }

                if (over) await simulator.ForgetAsync(room.Code);
                await hub.Clients.Group(GroupOf(room.Code)).SendAsync(HubNames.Verdict, verdict with { ShotClockMs = updated.ClockMs(Now) });
                return null;
            }

            return "the room is busy: try again";
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Forfeits the player to shoot in every match whose shot clock has run out, and every seat away too long.</summary>
    public async Task SweepClocksAsync()
    {
        long now = Now;
        foreach (string code in await store.PlayingAsync())
        {
            SemaphoreSlim gate = _roomLocks.GetOrAdd(code, _ => new SemaphoreSlim(1, 1));
            if (!await gate.WaitAsync(0)) continue;
            try
            {
                RoomData? over = await ChangeAsync(code, room =>
                {
                    if (room.Status != RoomStatus.Playing) return null;
                    int away = Array.FindIndex(room.AwaySince, since => since > 0 && now - since > (long)settings.AwayLimit.TotalMilliseconds);
                    if (away < 0 && room.ShotDeadline > now) return null;
                    int loser = away >= 0 ? away : room.State.CurrentPlayer;
                    return room with
                    {
                        Status = RoomStatus.Over,
                        State = room.State with { Winner = 1 - loser },
                        Record = WithWinner(room, 1 - loser),
                        Result = away >= 0
                            ? $"Player {loser + 1} left the match; Player {2 - loser} wins"
                            : $"Player {loser + 1} ran out of time; Player {2 - loser} wins",
                    };
                });
                if (over is null) continue;
                await simulator.ForgetAsync(code);
                await hub.Clients.Group(GroupOf(code)).SendAsync(HubNames.Room, over.View(now));
            }
            finally
            {
                gate.Release();
            }
        }
    }

    private static Game.Replay.MatchRecord WithWinner(RoomData room, int winner)
    {
        room.Record.Winner = winner;
        return room.Record;
    }

    /// <summary>Applies <paramref name="change"/> (null: no change) over the stored room until the write holds; the room written, or null.</summary>
    private async Task<RoomData?> ChangeAsync(string code, Func<RoomData, RoomData?> change)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            RoomData? room = await store.GetAsync(code);
            if (room is null || change(room) is not RoomData updated) return null;
            updated = updated with { Version = room.Version + 1 };
            if (await store.TryReplaceAsync(room, updated)) return updated;
        }

        return null;
    }

    private static T[] Replace<T>(T[] values, int index, T value)
    {
        T[] copy = [.. values];
        copy[index] = value;
        return copy;
    }

    private static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string NewCode() => RandomNumberGenerator.GetString(Letters, CodeLength);
}
