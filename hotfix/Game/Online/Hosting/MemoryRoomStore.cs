
/*
 * Keeps rooms, their versions, the set of matches in play and the quick-match queue in memory, all
 * guarded by one lock so that they change together. Writers read a room, build an updated copy and
 * hand both back; the write holds only if the stored version is still the one read. Work finishes
 * inside the lock, so the tasks returned are already complete.
 */
namespace Halden.Game.Online.Hosting;

/// <summary>Rooms in this process, kept as their JSON so no caller shares a mutable object with the store.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, string> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Held beside the JSON so a version check needs no parsing; each write must update both.
    /// </summary>
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);
    private readonly HashSet<string> _playing = new(StringComparer.Ordinal);
    private readonly LinkedList<string> _queue = new();

    public Task<RoomData?> GetAsync(string code)
    {
        lock (_lock) return Task.FromResult(_rooms.TryGetValue(code, out string? json) ? RoomData.Parse(json) : null);
    }

    public Task<bool> TryCreateAsync(RoomData room)
    {
        lock (_lock)
        {
            // A code already in use leaves the stored room untouched, and false tells RoomService
            // to draw another.
            if (!_rooms.TryAdd(room.Code, room.ToJson())) return Task.FromResult(false);
            _versions[room.Code] = room.Version;
            Track(room);
            return Task.FromResult(true);
        }
    }

    public Task<bool> TryReplaceAsync(RoomData read, RoomData updated)
    {
        lock (_lock)
        {
            // If two writers both read version 3 and the first stores 4, the second finds 4
            // instead of 3 and gets false. A deleted room has no version, so a late write can't
            // bring it back.
            if (!_versions.TryGetValue(read.Code, out int version) || version != read.Version) return Task.FromResult(false);
            _rooms[read.Code] = updated.ToJson();
            _versions[read.Code] = updated.Version;
            Track(updated);
            return Task.FromResult(true);
        }
    }

    public Task DeleteAsync(string code)
    {
        lock (_lock)
        {
            _rooms.Remove(code);
            _versions.Remove(code);
            _playing.Remove(code);
            _queue.Remove(code);
        }

        return Task.CompletedTask;
    }

    public Task<string?> PairOrQueueAsync(string code)
    {
        lock (_lock)
        {
            // The longest-waiting room is taken out as it is returned, so two callers can't both
            // be given it.
            if (_queue.First is { } first)
            {
                _queue.RemoveFirst();
                return Task.FromResult<string?>(first.Value);
            }

            _queue.AddLast(code);
            return Task.FromResult<string?>(null);
        }
    }

    public Task LeaveQueueAsync(string code)
    {
        lock (_lock) _queue.Remove(code);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<string>> PlayingAsync()
    {
        // Copied under the lock, because the sweep changes rooms, and so this set, while it walks
        // the list.
        lock (_lock) return Task.FromResult<IReadOnlyList<string>>([.. _playing]);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private void Track(RoomData room)
    {
        if (room.Status == RoomStatus.Playing) _playing.Add(room.Code);
        else _playing.Remove(room.Code);
    }
}
