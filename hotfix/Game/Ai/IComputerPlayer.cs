using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>A computer player: the shot it plays on this table in this state, the same every time it is asked.</summary>
public interface IComputerPlayer
{
    Shot Choose(TableWorld table, MatchState state);
}
