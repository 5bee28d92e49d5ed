/*
 * Checks the table's pocket geometry against the physics by shooting balls at the pockets and
 * letting them come to rest. The first test strikes the cue ball through TableWorld and reads the
 * shot's Outcome; the second pushes a ball straight at a cushion corner. The positions are derived
 * from TableGeometry, so they follow the pockets if the table changes.
 */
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
    public void AStraightShotPotsTheBallInEachPocket(int pocketIndex)
    {
        Pocket pocket = TableGeometry.Pockets[pocketIndex];
        Vector2 toPocket = Vector2.Normalize(pocket.AimPoint - Vector2.Zero);
        // Ball and cue ball lie on the line from the table's centre to the pocket, 3 and 6 units
        // short of the aim point, so a straight hit needs no angle.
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

    /// <summary>
    /// A ball sent from the cloth at a jaw's nose bounces back out; aimed a little further into the mouth it drops.
    /// <paramref name="corner"/> 0 is the jaw on the side the polygon reaches the pocket from, 3 the other.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0f, false)]
    [InlineData(1, 3, 0.3f, true)]
    [InlineData(2, 0, 0f, false)]
    [InlineData(2, 0, 0.45f, true)]
    [InlineData(2, 3, 0f, false)]
    [InlineData(2, 3, 0.45f, true)]
    public void TheJawsTurnBackABallAtTheirNose(int pocketIndex, int corner, float intoMouth, bool potted)
    {
        Pocket pocket = TableGeometry.Pockets[pocketIndex];
        // Cushion is one flat list with CornersPerPocket points for each pocket in turn.
        Vector2 nose = TableGeometry.Cushion[pocketIndex * TableGeometry.CornersPerPocket + corner];
        // Moves the aim from the nose towards the middle of the pot line by intoMouth units; 0
        // aims at the nose itself.
        Vector2 target = nose + Vector2.Normalize((pocket.PotLineA + pocket.PotLineB) / 2f - nose) * intoMouth;
        Vector2 from = new(target.X - 5f, 1f);
        var table = new TableWorld();
        table.Arrange([(BallSet.CueBall, new Vector2(-10f, -5f)), (3, from)]);
        // The impulse goes directly to the three; the cue ball is parked out of its way.
        table.Balls[3].Body.ApplyImpulse(TableWorld.ToPoint(Vector2.Normalize(target - from) * 20f));

        table.RunToRest(TableWorld.FrameStep);

        Assert.Equal(potted, !table.Balls[3].OnTable);
        if (!potted) Assert.True(TableGeometry.IsOnCloth(TableWorld.ToVector(table.Balls[3].Position)), "the ball left the cloth");
    }
}
