using System.Numerics;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Tests;

public class PottingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_straight_shot_pots_the_ball_in_each_pocket(int pocketIndex)
    {
        Pocket pocket = TableGeometry.Pockets[pocketIndex];
        Vector2 toPocket = Vector2.Normalize(pocket.AimPoint - Vector2.Zero);
        Vector2 target = pocket.AimPoint - toPocket * 3f;
        Vector2 cue = target - toPocket * 3f;
        var table = new TableWorld();
        table.Arrange([(BallSet.CueBall, cue), (3, target)]);
        table.Strike(new Shot(BallSet.CueBall, TableWorld.ToPoint(toPocket) * (FixedNumber)25, default));
        table.RunToRest(TableWorld.FrameStep);

        Assert.Equal(3, table.Outcome.FirstHit);
        Assert.Equal([3], table.Outcome.Potted);
        Assert.False(table.Balls[3].OnTable);
        Assert.Equal(pocketIndex, table.Balls[3].DroppedInto);
        Assert.True(table.CueBall.OnTable);
    }
}
