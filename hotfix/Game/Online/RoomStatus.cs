namespace Halden.Game.Online;

public enum RoomStatus
{
    /// <summary>One seat taken, the other free.</summary>
    Waiting,
    Playing,
    Over,
}
