/*
 * Feeds hand-picked and random markup to a RichText and requires that layout finishes and leaves
 * each image's start vertex within the generated mesh. Both tests go through LaysOut, which
 * creates a text, settles it, checks it and destroys it again.
 */
using System.Numerics;
using System.Text;
using PalluxEngine.Text;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

/// <summary>Random markup built from the grammar's own pieces must lay out, decorate and place without hanging.</summary>
public sealed class RichTextFuzzTests : RichTextTest
{
    private static readonly string[] s_pieces =
    [
        "<icon name=", "a", "b<", ">", "/>", " ", "\n", "\r", "<b>", "</b>", "<color=red>", "</color>",
        "<material=underline", "<material=strikeout c=#00ff00>", "<material=", "</material>", "w=", "h=", "c=",
        "n=website", "p=", "2", "-3", "99999999", "1e30", "x", "中", "=", "<", "<icon name=a/>", "<icon name=s w=9/>",
    ];

    [Theory]
    [InlineData("<icon name=a<b>/>")]
    [InlineData("<icon name=a <b>/>x<icon name=c/>")]
    [InlineData("<icon name=<icon name=a/>/>")]
    [InlineData("<icon name=a w=99999999/><icon name=b c=99999999/><icon name=d c=-2/>")]
    [InlineData("<material=underline>a<icon name=a w=-4/>")]
    public void AwkwardMarkupLaysOut(string markup) => Assert.True(LaysOut(markup));

    [Fact]
    public async Task RandomMarkupAlwaysLaysOut()
    {
        // The fixed seed makes each run try the same 400 markups, so a failure can be repeated.
        var random = new Random(20261224);
        var markups = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            var sb = new StringBuilder();
            int pieces = random.Next(1, 24);
            for (int p = 0; p < pieces; p++) sb.Append(s_pieces[random.Next(s_pieces.Length)]);
            markups.Add(sb.ToString());
        }
        // A layout that loops would hang the run; the watchdog turns that into a failure naming the markup.
        string? current = null;
        // The markups are laid out one after another on a single worker, so current names the one
        // being laid out when the time limit expires.
        var run = Task.Run(() =>
        {
            foreach (string markup in markups)
            {
                current = markup;
                LaysOut(markup);
            }
        });
        await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(run.IsCompleted, "layout did not finish: " + current);
        // A faulted task also counts as completed, so awaiting it is what brings an exception or
        // failed assertion from the worker into the test result.
        await run;
    }

    private bool LaysOut(string markup)
    {
        RichText text = CreateText(markup, new Vector2(120f, 60f));
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        Settle();
        Assert.All(text.imageInfoList, info => Assert.InRange(info.startVertex, 0, text.TextGenerator.VertexCount));
        // Destroying the object at once keeps hundreds of texts from piling up on the canvas and
        // being laid out again with each later markup.
        PalluxEngine.Scene.World.DestroyNow(text.Owner);
        return true;
    }
}
