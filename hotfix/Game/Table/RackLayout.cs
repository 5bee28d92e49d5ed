using System.Numerics;
using Halden.Game.Balls;

namespace Halden.Game.Table;

/// <summary>The break position: a triangle with its apex on the foot spot, a solid and a stripe in the back corners.</summary>
public static class RackLayout
{
    // Row by row from the apex, each row listed from bottom to top.
    private static readonly int[][] s_rows =
    [
        [1],
        [9, 2],
        [10, 8, 3],
        [11, 4, 12, 5],
        [6, 13, 14, 7, 15],
    ];

    // A hair between balls, so that fixed-point rounding never racks them overlapping.
    private const float Gap = 0.002f;

    public static IEnumerable<(int Number, Vector2 At)> Positions()
    {
        float d = 2f * TableGeometry.BallRadius + Gap;
        float rowStep = d * MathF.Sqrt(3f) / 2f;
        for (int k = 0; k < s_rows.Length; k++)
        {
            for (int i = 0; i < s_rows[k].Length; i++)
            {
                yield return (s_rows[k][i], TableGeometry.FootSpot + new Vector2(k * rowStep, (i - k / 2f) * d));
            }
        }

        yield return (BallSet.CueBall, TableGeometry.HeadSpot);
    }
}
