/*
 * Re-simulates the recorded shots in order on one table and compares each resulting state hash
 * with the stored one, to find where the simulation first diverges.
 */
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Table;

namespace Halden.Game.Replay;

/// <summary>Plays a recorded match again from the rack, frame by frame with the recorded step times.</summary>
public static class MatchReplayer
{
    public static ReplayResult Replay(MatchRecord record, TableWorld? table = null)
    {
        // A table passed in is racked anew, so its previous layout is lost.
        table ??= new TableWorld();
        table.Rack();
        int firstMismatch = -1;
        for (int i = 0; i < record.Shots.Count; i++)
        {
            ShotRecord shot = record.Shots[i];
            table.Strike(MatchRecord.ShotOf(shot));
            foreach (long raw in shot.EachStep())
            {
                table.Advance(FixedNumber.FromRaw(raw));
            }

            // Hashed before respotting, the order Match.Advance records in; later shots still play
            // after a mismatch, but the first index stays.
            if (firstMismatch < 0 && table.StateHash() != shot.Hash) firstMismatch = i;
            foreach (int n in shot.Respotted ?? []) table.SpotBall(n);
        }

        return new ReplayResult(record.Shots.Count, firstMismatch);
    }
}
