/*
 * Checks that a recorded match replays to the same result and that a damaged record is caught.
 * PlayedMatch lets the computer play both sides to the end and returns the match's record;
 * MatchReplayer then plays the record again and reports the first shot that differs. Changed steps
 * are found during replay, while malformed JSON is already refused by MatchRecord.Parse.
 */
using Halden.Game.Ai;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    private MatchRecord PlayedMatch()
    {
        IMatchRules rules = _world.Rules;
        var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
        // Classic with no clock budget: the same match whatever the machine's load.
        AutoPlay.PlayOut(match, ComputerOpponent.Create(ComputerLevel.Classic, rules));
        return match.Record;
    }

    [Fact]
    public void ARecordedMatchReplaysToEqualHashesThroughItsFile()
    {
        MatchRecord played = PlayedMatch();
        // The Guid keeps parallel runs from sharing a file, and the finally block removes it even
        // when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"match-{Guid.NewGuid():N}.json");
        try
        {
            played.Save(path);
            ReplayResult result = MatchReplayer.Replay(MatchRecord.Load(path));

            Assert.True(result.AllMatch, $"shot {result.FirstMismatch} differs");
            Assert.Equal(played.Shots.Count, result.ShotsReplayed);
            // The match must have been played to a win, so the replay covers a whole game.
            Assert.NotNull(played.Winner);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AChangedStepTimeIsReportedAtItsShot()
    {
        MatchRecord record = MatchRecord.Parse(PlayedMatch().ToJson());
        int changed = record.Shots.Count / 2;
        // A whole fixed step less in the shot's first frame: the shot ends one physics step short of rest. (A step
        // more would not do: the balls would only rest one step sooner on the same path.)
        List<long[]> steps = record.Shots[changed].Steps;
        // An entry of Steps holds a raw frame time and how many frames in a row had it. With t for
        // the time and 40 frames, [t, 40] becomes [t - FixStep, 1], [t, 39]: as many frames as
        // before, but one physics step less in total.
        steps[0][1]--;
        steps.Insert(0, [steps[0][0] - TableWorld.FixStep.RawValue, 1]);

        ReplayResult result = MatchReplayer.Replay(record);

        Assert.Equal(changed, result.FirstMismatch);
    }

    /// <summary>
    /// Covers text that is not JSON, an unknown version, an impulse with one part, ball 16, and
    /// null in place of a list or an element. Assert.Throws wants exactly InvalidDataException, so
    /// a parser's or a null reference exception getting through fails the test.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"version\":2,\"shots\":[]}")]
    [InlineData("{\"version\":1,\"shots\":[{\"ball\":0,\"impulse\":[1],\"offset\":[0,0],\"steps\":[]}]}")]
    [InlineData("{\"version\":1,\"shots\":[{\"ball\":16,\"impulse\":[1,0],\"offset\":[0,0],\"steps\":[]}]}")]
    [InlineData("{\"version\":1,\"shots\":null}")]
    [InlineData("{\"version\":1,\"players\":null,\"shots\":[]}")]
    [InlineData("{\"version\":1,\"shots\":[null]}")]
    [InlineData("{\"version\":1,\"shots\":[{\"ball\":0,\"impulse\":null,\"offset\":[0,0],\"steps\":[]}]}")]
    [InlineData("{\"version\":1,\"shots\":[{\"ball\":0,\"impulse\":[1,0],\"offset\":[0,0],\"steps\":null}]}")]
    [InlineData("{\"version\":1,\"shots\":[{\"ball\":0,\"impulse\":[1,0],\"offset\":[0,0],\"steps\":[null]}]}")]
    public void MalformedRecordsAreRefused(string json)
    {
        Assert.Throws<InvalidDataException>(() => MatchRecord.Parse(json));
    }
}
