using Halden.Game.Online;
using Halden.Game.Online.Hosting;
using Halden.Game.Scene;
using Halden.Game.Settings;

namespace Halden.Game.Menu;

/// <summary>
/// What the Online page asks the flow for: the match service's addresses (none when hosting), the room (a code,
/// <see cref="OnlineDirector.NewRoom"/>, or none for a quick match), watching, and hosting (<c>local</c> or <c>all</c>).
/// </summary>
public sealed record OnlineChoice(IReadOnlyList<Uri>? Servers, string? Room = null, bool Watch = false, string? Host = null)
{
    /// <summary>The launch options with this choice's online part in place of theirs.</summary>
    public GameOptions ApplyTo(GameOptions launch) => launch with { Online = Servers, Room = Room, Watch = Watch, Host = Host };
}

/// <summary>
/// The Online page: quick match, create a room, join or watch one by its typed code (all through the settings'
/// server address), host the match server here on loopback or for the network, back.
/// </summary>
public static class OnlineMenu
{
    public const string Title = "Online";
    public const string NoCode = "type the room's six letters above first";

    public static void Fill(MenuList list, IGameFlow flow, Action back)
    {
        list.Clear();
        list.Back = back;
        IReadOnlyList<Uri>? servers = Servers(flow.Settings.Current.ServerAddress);
        string? noServer = servers is null ? "set an http:// server address in the settings" : null;
        string code = "";

        list.Add("Quick match", () => flow.PlayOnline(new OnlineChoice(servers))).DisabledReason = noServer;
        list.Add("Create room", () => flow.PlayOnline(new OnlineChoice(servers, OnlineDirector.NewRoom))).DisabledReason = noServer;
        MenuItem typed = list.Add(() => $"Room code: {(code.Length > 0 ? code : "(Enter to type)")}", null);
        MenuItem join = list.Add(() => code.Length > 0 ? $"Join room {code}" : "Join by code", () => flow.PlayOnline(new OnlineChoice(servers, code)));
        MenuItem watch = list.Add(() => code.Length > 0 ? $"Watch room {code}" : "Watch by code", () => flow.PlayOnline(new OnlineChoice(servers, code, Watch: true)));
        typed.DisabledReason = noServer;
        join.DisabledReason = watch.DisabledReason = noServer ?? NoCode;
        typed.Edit = (() => code, text =>
        {
            code = new([.. text.Where(char.IsAsciiLetter).Select(char.ToUpperInvariant)]);
            join.DisabledReason = watch.DisabledReason = RoomService.IsCode(code) ? null : NoCode;
        }, RoomService.CodeLength);
        list.Add("Host on this machine", () => flow.PlayOnline(new OnlineChoice(null, Host: "local")));
        list.Add("Host for the network", () => flow.PlayOnline(new OnlineChoice(null, Host: "all")));
        list.Add("Back", back);
    }

    /// <summary>The settings' address as the match service's addresses (comma-separated, each http or https); null when none is.</summary>
    public static IReadOnlyList<Uri>? Servers(string address)
    {
        var servers = new List<Uri>();
        foreach (string part in address.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(part, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https")) return null;
            servers.Add(uri);
        }

        return servers.Count > 0 ? servers : null;
    }

    /// <summary>The page's subtitle: where the service entries connect.</summary>
    public static string Subtitle(GameSettings settings) =>
        settings.ServerAddress.Length > 0 ? $"Online  ·  server {settings.ServerAddress}" : "Online  ·  no server address set";
}
