/*
 * Plays short pool shots through a Match without a screen and checks the cue ball's place when a
 * shot leaves it in hand. Both tests build the match on the rules of the shared _world, lay the
 * balls out with Table.Arrange, strike, and then read LastRuling, State and Table. The rules world
 * is created with the test object and disposed with it, after the match is done.
 */
using System.Numerics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Tests;

public sealed class MatchTests : IDisposable
{
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Advances one FrameStep at a time until Advance returns a result, so LastRuling and State can
    /// be read straight afterwards. That result is the loop's one way out.
    /// </summary>
    private static void Play(Match match, Shot shot)
    {
        match.Strike(shot);
        while (match.Advance(TableWorld.FrameStep) is null)
        {
        }
    }

    [Fact]
    public void BallInHandMayStayWhereTheCueBallLiesOrGoToAFreeSpotOnly()
    {
        var match = new Match(_world.Rules, [PlayerKind.Human, PlayerKind.Human]);
        Play(match, new Shot(BallSet.CueBall, new Point2D(FixedNumber.Zero, -(FixedNumber)3), default));
        Assert.True(match.State.BallInHand, match.LastRuling!.Message);

        // The cue ball comes to rest against the five: leaving it there is allowed, putting it on the three is not.
        Vector2 five = new(-2f, 0f);
        // The centres lie two radii plus 0.001 apart, so the balls all but touch without
        // overlapping.
        Vector2 touching = five - new Vector2(2f * TableGeometry.BallRadius + 0.001f, 0f);
        match.Table.Arrange([(BallSet.CueBall, touching), (5, five), (3, new Vector2(4f, 2f)), (8, new Vector2(6f, -2f))]);
        Point2D onThree = TableWorld.ToPoint(new Vector2(4f, 2f));
        Assert.Throws<InvalidOperationException>(() => match.Strike(new Shot(BallSet.CueBall, new Point2D((FixedNumber)5, FixedNumber.Zero), default, onThree)));

        // Works from the same layout because the refused strike left the match still waiting for a
        // shot.
        match.Strike(new Shot(BallSet.CueBall, new Point2D((FixedNumber)5, FixedNumber.Zero), default, match.Table.CueBall.Position));
        Assert.True(match.Rolling);
    }

    [Fact]
    public void AScratchPutsTheCueBallBackOnAFreeSpotForTheNextPlayer()
    {
        var match = new Match(_world.Rules, [PlayerKind.Human, PlayerKind.Human]);
        Pocket pocket = TableGeometry.Pockets[5];
        Vector2 from = pocket.AimPoint + new Vector2(3f, 3f);
        // The eight occupies the head spot, so the scratched cue ball has to be put somewhere
        // else.
        match.Table.Arrange([(BallSet.CueBall, from), (3, new Vector2(5f, 3f)), (8, TableGeometry.HeadSpot)]);
        Play(match, new Shot(BallSet.CueBall, TableWorld.ToPoint(Vector2.Normalize(pocket.AimPoint - from) * 20f), default));

        Assert.Equal(Foul.Scratch, match.LastRuling!.Foul);
        Assert.True(match.State.BallInHand);
        Assert.True(match.Table.CueBall.OnTable);
        Assert.True(match.Table.IsFreeSpot(match.Table.CueBall.Position));
        Assert.NotEqual(TableWorld.ToPoint(TableGeometry.HeadSpot), match.Table.CueBall.Position);
    }
}
