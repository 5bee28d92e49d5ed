using System.Diagnostics;
using Halden.Game.Ai;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Xunit.Abstractions;

namespace Halden.Game.Tests;

public class ComputerMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void Computer_against_itself_plays_to_a_winner()
    {
        var rules = new EightBallRules();
        var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
        var computer = new ComputerPlayer(rules);
        var rulings = new List<Ruling>();
        match.Judged += rulings.Add;
        match.Judged += r => output.WriteLine($"{match.Table.Outcome} {r.Foul} {r.Message} sims {computer.LastSimulations}");
        var sw = Stopwatch.StartNew();
        int shots = AutoPlay.PlayOut(match, computer);
        output.WriteLine($"{shots} shots in {sw.ElapsedMilliseconds} ms");

        Assert.True(match.IsOver);
    }
}
