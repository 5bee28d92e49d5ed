namespace Halden.Game.Online.Hosting;

/// <summary>How the server runs: where it listens, where its state lives and the limits it holds clients to.</summary>
public sealed record ServerSettings
{
    public string Bind { get; init; } = "127.0.0.1";

    public int Port { get; init; }

    public TimeSpan ShotClock { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a seat whose connection is gone may stay away before it forfeits.</summary>
    public TimeSpan AwayLimit { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The largest message a client may send; a larger one closes its connection.</summary>
    public long MaxMessageBytes { get; init; } = 8 * 1024;

    /// <summary>Rooms (seats and watched rooms) one connection may hold.</summary>
    public int MaxRoomsPerConnection { get; init; } = 4;

    /// <summary>Hub calls a connection may make in a burst, refilled at <see cref="CallsPerSecond"/>.</summary>
    public int CallBurst { get; init; } = 30;

    public double CallsPerSecond { get; init; } = 10;
}
