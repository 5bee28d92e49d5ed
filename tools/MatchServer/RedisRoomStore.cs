/*
 * Stores rooms as JSON strings in Redis, beside a set of the codes in play and a list of waiting
 * codes. Changes to a room are optimistic: TryReplaceAsync writes only if the room is still what
 * the caller read, and otherwise returns false and changes nothing. The connection belongs to the
 * caller, so disposing the store leaves it open.
 */
using Halden.Game.Online;
using Halden.Game.Online.Hosting;
using StackExchange.Redis;

namespace Halden.Tools.MatchServer;

/// <summary>
/// Rooms in Redis, so every instance behind one Redis serves every room: a room is one string, replaced in a
/// transaction conditioned on the value read; the queue is a list and the rooms in play a set.
/// </summary>
public sealed class RedisRoomStore(IConnectionMultiplexer redis) : IRoomStore
{
    private const string Prefix = "halden:";
    private static readonly RedisKey s_queue = Prefix + "queue";
    private static readonly RedisKey s_playing = Prefix + "playing";
    private static readonly TimeSpan s_keepFinished = TimeSpan.FromDays(7);

    // Pops the oldest waiting room, or queues the caller's when none waits, in one step.
    private static readonly LuaScript s_pairOrQueue = LuaScript.Prepare(
        "local c = redis.call('LPOP', @queue) if c then return c end redis.call('RPUSH', @queue, @code) return false");

    private IDatabase Db => redis.GetDatabase();

    public async Task<RoomData?> GetAsync(string code)
    {
        RedisValue json = await Db.StringGetAsync(Key(code));
        return json.IsNullOrEmpty ? null : RoomData.Parse(json.ToString());
    }

    public async Task<bool> TryCreateAsync(RoomData room)
    {
        // NotExists makes Redis refuse a code already taken, so of two instances creating the same
        // code one gets false.
        if (!await Db.StringSetAsync(Key(room.Code), room.ToJson(), when: When.NotExists)) return false;
        if (room.Status == RoomStatus.Playing) await Db.SetAddAsync(s_playing, room.Code);
        return true;
    }

    public async Task<bool> TryReplaceAsync(RoomData read, RoomData updated)
    {
        RedisValue stored = await Db.StringGetAsync(Key(read.Code));
        // If the caller read version 4 and version 5 is stored, this returns false without
        // writing. A room deleted meanwhile gives false too.
        if (stored.IsNullOrEmpty || RoomData.Parse(stored.ToString()).Version != read.Version) return false;
        ITransaction tran = Db.CreateTransaction();
        // Covers the gap between the read above and the execution: if the string has changed by
        // then, nothing queued below is applied.
        tran.AddCondition(Condition.StringEqual(Key(read.Code), stored));
        // Commands on a transaction complete only once ExecuteAsync sends it, so awaiting them
        // here would hang; hence the discards. A finished room gets an expiry of seven days,
        // others none.
        _ = updated.Status == RoomStatus.Over
            ? tran.StringSetAsync(Key(read.Code), updated.ToJson(), s_keepFinished)
            : tran.StringSetAsync(Key(read.Code), updated.ToJson());
        _ = updated.Status == RoomStatus.Playing
            ? tran.SetAddAsync(s_playing, updated.Code)
            : tran.SetRemoveAsync(s_playing, updated.Code);
        return await tran.ExecuteAsync();
    }

    public async Task DeleteAsync(string code)
    {
        await Db.KeyDeleteAsync(Key(code));
        await Db.SetRemoveAsync(s_playing, code);
        await Db.ListRemoveAsync(s_queue, code);
    }

    public async Task<string?> PairOrQueueAsync(string code)
    {
        // The RedisKey is passed to the script as a key and the cast makes the code a plain
        // argument. With an empty queue, A gets null and waits; B then gets A and is not queued
        // itself.
        RedisResult result = await Db.ScriptEvaluateAsync(s_pairOrQueue, new { queue = s_queue, code = (RedisValue)code });
        return result.IsNull ? null : (string?)result;
    }

    /// <summary>
    /// Removes every occurrence of the code and does nothing if it is not queued.
    /// </summary>
    public Task LeaveQueueAsync(string code) => Db.ListRemoveAsync(s_queue, code);

    public async Task<IReadOnlyList<string>> PlayingAsync() =>
        [.. (await Db.SetMembersAsync(s_playing)).Select(v => v.ToString())];

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static RedisKey Key(string code) => Prefix + "room:" + code;
}
