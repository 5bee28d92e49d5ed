using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>Plays a match between computer players to its end without frames or drawing, at the computer's frame step.</summary>
public static class AutoPlay
{
    /// <summary>Returns the shots played; stops after <paramref name="maxShots"/> if nobody has won.</summary>
    public static int PlayOut(Match match, IComputerPlayer computer, int maxShots = 300) =>
        PlayOut(match, [computer, computer], maxShots);

    /// <summary>Each player's shots chosen by the computer in their seat.</summary>
    public static int PlayOut(Match match, IReadOnlyList<IComputerPlayer> seats, int maxShots = 300)
    {
        int shots = 0;
        while (!match.IsOver && shots < maxShots)
        {
            match.Strike(seats[match.State.CurrentPlayer].Choose(match.Table, match.State));
            while (match.Advance(TableWorld.FrameStep) is null)
            {
            }

            shots++;
        }

        return shots;
    }
}
