using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Halden.Game.Replay;
using Halden.Game.Rules;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// A room as the store keeps it (one JSON value): the seats' token digests, the match state, the table at rest,
/// the record and the shot clock. <see cref="Version"/> counts writes, so a write can be made only over the
/// version it was read at.
/// </summary>
public sealed record RoomData
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string Code { get; init; } = "";

    public int Version { get; init; }

    /// <summary>SHA-256 (hex) of each seat's token; null while the seat is free. The tokens themselves are never stored.</summary>
    public string?[] Seats { get; init; } = [null, null];

    /// <summary>The connection that last took up each seat; only its loss counts as the seat leaving.</summary>
    public string?[] Holders { get; init; } = [null, null];

    /// <summary>Since when (Unix milliseconds) each seat's connection is gone; 0 while it is there.</summary>
    public long[] AwaySince { get; init; } = [0, 0];

    public RoomStatus Status { get; init; }

    public MatchState State { get; init; } = new();

    public long[] Table { get; init; } = [];

    public MatchRecord Record { get; init; } = new() { Players = ["online", "online"] };

    /// <summary>When the shot to play forfeits (Unix milliseconds).</summary>
    public long ShotDeadline { get; init; }

    public string? Result { get; init; }

    public static RoomData Parse(string json) => JsonSerializer.Deserialize<RoomData>(json, s_json)
        ?? throw new InvalidDataException("not a room");

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>The seat <paramref name="token"/> holds, or -1.</summary>
    public int SeatOf(string? token)
    {
        if (string.IsNullOrEmpty(token)) return -1;
        byte[] digest = Digest(token);
        for (int seat = 0; seat < Seats.Length; seat++)
        {
            if (Seats[seat] is string held && CryptographicOperations.FixedTimeEquals(Convert.FromHexString(held), digest)) return seat;
        }

        return -1;
    }

    public RoomView View(long now) => new()
    {
        Room = Code,
        Status = Status,
        Record = Record,
        State = State,
        Table = Table,
        ShotClockMs = ClockMs(now),
        Result = Result,
    };

    public int ClockMs(long now) => Status == RoomStatus.Playing ? (int)Math.Clamp(ShotDeadline - now, 0, int.MaxValue) : 0;

    public static string DigestHex(string token) => Convert.ToHexStringLower(Digest(token));

    private static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
