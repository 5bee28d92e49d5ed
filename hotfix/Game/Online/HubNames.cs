namespace Halden.Game.Online;

/// <summary>The match hub's path and method names, shared by the server and the client.</summary>
public static class HubNames
{
    public const string Path = "/match";

    public const string QuickMatch = "QuickMatch";
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string Rejoin = "Rejoin";
    public const string Watch = "Watch";
    public const string Shoot = "Shoot";

    /// <summary>Server to client: a <see cref="RoomView"/>.</summary>
    public const string Room = "Room";

    /// <summary>Server to client: a <see cref="ShotVerdict"/>.</summary>
    public const string Verdict = "Verdict";

    /// <summary>Records of finished matches, by room code.</summary>
    public const string RecordsPath = "/records";
}
