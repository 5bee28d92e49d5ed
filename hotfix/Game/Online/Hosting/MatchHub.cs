/*
 * Turns client calls into operations on RoomService and keeps track of what each connection holds.
 * A call that takes up a room first checks the connection's room limit, then adds the room to the
 * held set and the SignalR group; seated calls also note the seat number. SignalR builds a new hub
 * object for each call, so this bookkeeping lives in Context.Items, which lasts as long as the
 * connection. Shots are accepted only for held rooms, and the disconnect handler uses the noted
 * seats and queue entry to tell RoomService who has gone.
 */
using Microsoft.AspNetCore.SignalR;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// The match service's calls. Refusals are <see cref="HubException"/>s, which reach the caller alone; whatever a
/// room's players and spectators must all see goes to the room's group.
/// </summary>
public sealed class MatchHub(RoomService rooms, ServerSettings settings, TimeProvider time) : Microsoft.AspNetCore.SignalR.Hub
{
    private const string RoomsKey = "rooms";
    private const string QueuedKey = "queued";
    private const string SeatsKey = "seats";

    public async Task<SeatGrant> QuickMatch()
    {
        // The room's code isn't known yet, so null makes this count as an additional room.
        EnsureRoomFree(null);
        (SeatGrant grant, bool waiting) = await rooms.QuickMatchAsync(Context.ConnectionId);
        await EnterAsync(grant.Room);
        Seats[grant.Room] = grant.Seat;
        // Remembered only while this room waits in the queue, so a disconnect can take it out
        // before someone is paired with an absent player.
        if (waiting) Context.Items[QueuedKey] = grant.Room;
        // The start of the match may have gone to the room before this connection was in it.
        await SendViewAsync(grant.Room);
        return grant;
    }

    public async Task<SeatGrant> CreateRoom()
    {
        EnsureRoomFree(null);
        SeatGrant grant = await rooms.CreateAsync(Context.ConnectionId);
        await EnterAsync(grant.Room);
        Seats[grant.Room] = grant.Seat;
        await SendViewAsync(grant.Room);
        return grant;
    }

    public async Task<SeatGrant> JoinRoom(string code)
    {
        code = Normalize(code);
        EnsureRoomFree(code);
        // In the group first, so the start of the match reaches this connection too.
        await EnterAsync(code);
        SeatGrant? grant = await rooms.JoinAsync(code, Context.ConnectionId);
        if (grant is null)
        {
            // Undoes the early entry, so a refused join neither uses up a room nor receives the
            // group's messages.
            await LeaveAsync(code);
            throw new HubException(await rooms.GetAsync(code) is null ? "no such room" : "the room has no free seat (watch it instead)");
        }

        Seats[code] = grant.Seat;
        return grant;
    }

    /// <summary>Takes a seat up again after a lost connection; the room as it stands follows.</summary>
    public async Task<SeatGrant> Rejoin(string code, string token)
    {
        code = Normalize(code);
        RoomData room = await rooms.GetAsync(code) ?? throw new HubException("no such room");
        int seat = room.SeatOf(token);
        // The token alone proves the claim to the seat, since a reconnecting player arrives with a
        // new connection id.
        if (seat < 0) throw new HubException("that token holds no seat in this room");
        EnsureRoomFree(code);
        await EnterAsync(code);
        Seats[code] = seat;
        // Makes this connection the seat's holder and clears its away time. If the old
        // connection's loss is noticed only later, LeftAsync sees a different holder and changes
        // nothing.
        await rooms.TakeUpAsync(code, seat, Context.ConnectionId);
        await Clients.Caller.SendAsync(HubNames.Room, room.View(time.GetUtcNow().ToUnixTimeMilliseconds()));
        return new SeatGrant(code, seat, token);
    }

    public async Task<RoomView> Watch(string code)
    {
        code = Normalize(code);
        EnsureRoomFree(code);
        // Checked before entering, so an unknown code doesn't use up one of the connection's
        // rooms.
        if (await rooms.GetAsync(code) is null) throw new HubException("no such room");
        await EnterAsync(code);
        // Read after joining the group, so no verdict falls between the view and the group's messages.
        RoomData room = await rooms.GetAsync(code) ?? throw new HubException("no such room");
        return room.View(time.GetUtcNow().ToUnixTimeMilliseconds());
    }

    public async Task Shoot(ShotCommand command)
    {
        if (command is null) throw new HubException("malformed shot");
        if (!Held.Contains(command.Room ?? "")) throw new HubException("join the room first");
        // A null result means the shot was played; its verdict reaches the caller through the
        // room's group, not as a return value.
        if (await rooms.ShootAsync(command) is string refusal) throw new HubException(refusal);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Context.Items.TryGetValue(QueuedKey, out object? queued) && queued is string code) await rooms.LeaveQueueAsync(code);
        // Watched rooms are in Held but not in Seats, so a departing spectator starts no away
        // clock.
        foreach ((string room, int seat) in Seats) await rooms.LeftAsync(room, seat, Context.ConnectionId);
        await base.OnDisconnectedAsync(exception);
    }

    /// <summary>
    /// Rooms this connection plays in or watches, created on first use. EnsureRoomFree measures the
    /// limit against its count.
    /// </summary>
    private HashSet<string> Held
    {
        get
        {
            if (Context.Items.TryGetValue(RoomsKey, out object? held) && held is HashSet<string> set) return set;
            var fresh = new HashSet<string>(StringComparer.Ordinal);
            Context.Items[RoomsKey] = fresh;
            return fresh;
        }
    }

    /// <summary>The seats this connection holds, by room.</summary>
    private Dictionary<string, int> Seats
    {
        get
        {
            if (Context.Items.TryGetValue(SeatsKey, out object? held) && held is Dictionary<string, int> seats) return seats;
            var fresh = new Dictionary<string, int>(StringComparer.Ordinal);
            Context.Items[SeatsKey] = fresh;
            return fresh;
        }
    }

    /// <summary>
    /// A room already held passes even at the limit, as it adds nothing to the set. With a limit of
    /// 4, a connection holding 3 rooms may enter another, and one holding 4 is refused.
    /// </summary>
    private void EnsureRoomFree(string? code)
    {
        if (code is not null && Held.Contains(code)) return;
        if (Held.Count >= settings.MaxRoomsPerConnection)
            throw new HubException($"a connection holds at most {settings.MaxRoomsPerConnection} rooms");
    }

    private async Task EnterAsync(string code)
    {
        Held.Add(code);
        await Groups.AddToGroupAsync(Context.ConnectionId, RoomService.GroupOf(code));
    }

    private async Task LeaveAsync(string code)
    {
        Held.Remove(code);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, RoomService.GroupOf(code));
    }

    private async Task SendViewAsync(string code)
    {
        // Sends nothing if the room is no longer in the store.
        if (await rooms.GetAsync(code) is RoomData room)
            await Clients.Caller.SendAsync(HubNames.Room, room.View(time.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Codes are matched ordinally in the store and in group names, so all spellings must become
    /// one: " abcdef " gives "ABCDEF". Null becomes an empty string and is refused for its length.
    /// </summary>
    private static string Normalize(string? code)
    {
        string upper = (code ?? "").Trim().ToUpperInvariant();
        return RoomService.IsCode(upper) ? upper : throw new HubException("a room code is six letters");
    }
}
