namespace Halden.Game.Online.Hosting;

/// <summary>Where rooms, the quick-match queue and the list of rooms in play live: this process, or Redis for several.</summary>
public interface IRoomStore : IAsyncDisposable
{
    Task<RoomData?> GetAsync(string code);

    /// <summary>Stores a new room; false when the code is taken.</summary>
    Task<bool> TryCreateAsync(RoomData room);

    /// <summary>Writes <paramref name="updated"/> only if the stored room is still at <paramref name="read"/>'s version.</summary>
    Task<bool> TryReplaceAsync(RoomData read, RoomData updated);

    Task DeleteAsync(string code);

    /// <summary>Takes the oldest waiting room off the queue, or, when none waits, puts <paramref name="code"/> on it; null then.</summary>
    Task<string?> PairOrQueueAsync(string code);

    Task LeaveQueueAsync(string code);

    /// <summary>Codes of the rooms whose match is being played.</summary>
    Task<IReadOnlyList<string>> PlayingAsync();
}
