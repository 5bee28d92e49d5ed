using System.Numerics;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Tests;

public class AimPredictorTests
{
    /// <summary>
    /// The struck ball's line points the way the ball leaves the contact, along the line of centres, even when it
    /// is hit hard enough to reach the cushion and come back within the predicted half second.
    /// </summary>
    [Theory]
    [InlineData(5f, 4.6f, 0f, 40f)]
    [InlineData(3f, 4f, 0.2f, 40f)]
    [InlineData(-8f, -3f, -0.15f, 30f)]
    public void TheStruckBallLineFollowsTheLineOfCentres(float x, float y, float cut, float power)
    {
        var target = new Vector2(x, y);
        Vector2 cue = target - new Vector2(0f, MathF.Sign(y) * 3f);
        Vector2 aim = Vector2.Normalize(target + new Vector2(cut, 0f) - cue);
        var table = new TableWorld();
        table.Arrange([(BallSet.CueBall, cue), (5, target)]);
        var predictor = new AimPredictor();

        predictor.Predict(table, new Shot(BallSet.CueBall, TableWorld.ToPoint(aim) * (FixedNumber)power, default));

        Assert.Equal(5, predictor.FirstHit);
        Vector2 centres = Vector2.Normalize(target - predictor.Ghost!.Value);
        Vector2 line = Vector2.Normalize(predictor.ObjectLine!.Value);
        Assert.True(Vector2.Dot(centres, line) > 0.98f, $"line {line} against the line of centres {centres}");
    }
}
