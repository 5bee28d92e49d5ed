/*
 * Checks how GameOptions.Parse reads the online arguments: one accepted combination with its
 * resulting values, and a table of refused ones with a fragment of the expected message.
 */
using Halden.Game.Rules;
using Halden.Game.Scene;

namespace Halden.Online.Tests;

/// <summary>The game's online options: what starts an online match, and what is refused with the reason.</summary>
public sealed class OnlineOptionsTests
{
    [Fact]
    public void OnlineTheComputerMayPlayTheLocalSeatAndEveryAddressIsKept()
    {
        GameOptions options = GameOptions.Parse(["--online", "http://127.0.0.1:5601,http://127.0.0.1:5602/", "--players", "cpu", "--room", "ABCDEF"], headless: false);

        // Addresses are split at the comma and keep their order; the trailing slash makes no
        // difference, as Uri compares both forms as equal.
        Assert.Equal([new Uri("http://127.0.0.1:5601"), new Uri("http://127.0.0.1:5602/")], options.Online);
        Assert.Equal(PlayerKind.Computer, options.Players[0]);
        Assert.Equal("ABCDEF", options.Room);
        Assert.True(options.GoesStraightToMatch);
    }

    [Theory]
    [InlineData("go with --online", "--room", "ABCDEF")]
    [InlineData("go with --online", "--watch")]
    [InlineData("--watch needs --room", "--online", "http://127.0.0.1:1", "--watch")]
    [InlineData("is not an http(s) address", "--online", "ftp://127.0.0.1:1")]
    [InlineData("is not an http(s) address", "--online", "127.0.0.1:1")]
    [InlineData("cannot be used with --record or --replay", "--online", "http://127.0.0.1:1", "--replay", "m.json")]
    [InlineData("--players takes two players", "--players", "cpu")]
    [InlineData("--host takes local or all", "--host", "everywhere")]
    [InlineData("no --online or --room with it", "--host", "local", "--online", "http://127.0.0.1:1")]
    public void ABadOnlineOptionIsRefusedWithItsReason(string reason, params string[] args)
    {
        ArgumentException refused = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args, headless: false));
        // Matches a fragment, so the message may also name the offending value.
        Assert.Contains(reason, refused.Message);
    }
}
