/*
 * Turns the command line into one read-only options object, or into an error message. Parse walks
 * the arguments once, taking the options it knows together with their values and passing the rest
 * on for the game. Rules that involve two options are checked after the walk, so the order of
 * options does not matter to them. Every refusal goes through Fail, which sets the message and
 * returns null, so a caller must test for null before using the result.
 */
using System.Globalization;
using PalluxEngine.App;

namespace Halden.Desktop;

/// <summary>
/// Command line of the desktop program. Options it does not know are kept, in order, for the loaded game
/// (<see cref="AppInfo.LaunchArguments"/>), which validates its own.
/// </summary>
public sealed class DesktopArgs
{
    /// <summary>
    /// Shown by itself after a command line error and also as the head of Help, so an option added
    /// to Parse needs describing in both texts.
    /// </summary>
    public const string Usage =
        "usage: Desktop [--streaming-assets DIR | --apk FILE] [--persistent-data DIR] [--platform android|ios|windows|linux]\n"
        + "               [--frames N] [--screenshot FILE.png] [--size WxH] [game options...]";

    /// <summary>
    /// The two empty lines that open the literal end the last usage line and leave one blank line.
    /// The exit codes and the default size are written out by hand here, so they must be changed
    /// along with the constants they repeat.
    /// </summary>
    public const string Help = Usage + """


        Boots the game: the loading screen, then the hot-update code through the boot road.

          (no source option)       packs the bundled hot-update assembly into a streaming-assets folder of
                                   the program's own and boots against a download server started in-process
                                   on 127.0.0.1
          --streaming-assets DIR   boots from that folder's data.json and packaged root; no embedded server
          --apk FILE               an Android package: streaming assets read from jar:file://FILE!/assets
                                   (implies --platform android); no embedded server
          --persistent-data DIR    the writable per-user folder (the writable root on Android and iOS)
          --platform P             the platform the engine reports: android, ios, windows or linux (default)
          --frames N               quit after N frames, paced in real time at 60 fps
          --screenshot FILE.png    save the last frame as PNG when the program ends
          --size WxH               window size, default 1280x720
          -h, --help               this text

        Other options (for example --players human,cpu, --record FILE, --replay FILE) go, in order, to the
        loaded game, which checks them itself.

        Standard output carries every engine log line as "Log: ", "Warning: ", "Error: ", "Assert: " or
        "Exception: " followed by its text, and every dialog shown as "dialog: " followed by its text.

        HALDEN_HEADLESS=1 in the environment (run.sh sets it when it starts its own virtual display) tells
        the game that nobody watches the window.

        Exit code: the one the game quits with (0 by default); 1 when the program ends with an error dialog
        on screen; 2 for a bad command line, screenshot path or persistent data folder; 3 without a usable
        display; 130 or 143 after Ctrl-C or SIGTERM, which end the run at the next frame (the screenshot is
        still saved; a second one ends it at once).
        """;

    /// <summary>
    /// 0 means the option was not given, since Parse refuses 0 as a value.
    /// </summary>
    public int Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }
    /// <summary>
    /// Parse overwrites width and height from its own local defaults, so a new default size has to
    /// be set in both places.
    /// </summary>
    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;
    /// <summary>
    /// Null when not given, and otherwise a full path. Parse never returns an object with both this
    /// and Apk set.
    /// </summary>
    public string? StreamingAssets { get; private init; }
    public string? PersistentData { get; private init; }
    public string? Apk { get; private init; }
    public PlatformId Platform { get; private init; } = PlatformId.LinuxPlayer;

    /// <summary>The option value of <see cref="Platform"/>, as the packer names platforms.</summary>
    public string PlatformName { get; private init; } = "linux";

    public bool ShowHelp { get; private init; }

    /// <summary>Options the program does not know, in order, for the loaded game.</summary>
    public IReadOnlyList<string> GameArguments { get; private init; } = [];

    /// <summary>The parsed arguments, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DesktopArgs? Parse(IReadOnlyList<string> args, out string? error)
    {
        int frames = 0, width = 1280, height = 720;
        string? screenshot = null, streaming = null, persistent = null, apk = null, platform = null;
        bool help = false;
        var game = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            // A missing, blank or "--" value counts as absent, so "--screenshot --frames 5" is
            // refused instead of saving to a file called "--frames". A single leading dash is
            // accepted.
            bool hasValue = !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal);
            switch (name)
            {
                case "-h":
                case "--help":
                    // Parsing goes on after help is asked for, so "-h --frames 0" still ends in
                    // the error. As the option has no value, continue skips the extra step at the
                    // end of the loop.
                    help = true;
                    continue;
                case "--frames":
                    // NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail to parse,
                    // as does a missing value. "0" parses and is then refused by the range test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        return Fail("--frames needs a positive whole number", out error);
                    break;
                case "--screenshot":
                    if (!hasValue) return Fail("--screenshot needs a file name", out error);
                    screenshot = value;
                    break;
                case "--size":
                    if (!TryParseSize(value, out width, out height))
                        return Fail("--size needs WIDTHxHEIGHT, for example 1280x720", out error);
                    break;
                case "--streaming-assets":
                    if (!hasValue) return Fail("--streaming-assets needs a folder", out error);
                    streaming = value;
                    break;
                case "--persistent-data":
                    if (!hasValue) return Fail("--persistent-data needs a folder", out error);
                    persistent = value;
                    break;
                case "--apk":
                    if (!hasValue) return Fail("--apk needs a file", out error);
                    apk = value;
                    break;
                case "--platform":
                    // The pattern also rejects null and is case-sensitive, so "Android" is
                    // refused. Past this point platform is one of these four names.
                    if (value is not ("android" or "ios" or "windows" or "linux"))
                        return Fail("--platform needs one of android, ios, windows, linux", out error);
                    platform = value;
                    break;
                default:
                    // Only the name is kept here; its value gets its own turn in the loop.
                    // "--players human,cpu" thus becomes two entries in their original order, but
                    // an argument spelled like one of the options above is taken by this program.
                    game.Add(name);
                    continue;
            }
            // Reached only by options that took a value, and steps over that value. If an option
            // is repeated, the later value wins.
            i++;
        }
        if (streaming is not null && apk is not null) return Fail("--streaming-assets and --apk name two sources; give one", out error);
        // Naming android explicitly beside --apk is allowed, while "--apk a.apk --platform ios" is
        // refused.
        if (apk is not null && platform is not (null or "android")) return Fail("--apk runs as android; drop --platform " + platform, out error);
        string platformName = apk is not null ? "android" : platform ?? "linux";
        // Source and data paths are made absolute against the current folder, so they keep their
        // meaning wherever they are used later, as in the jar address built from Apk. The
        // screenshot path stays as typed.
        return new DesktopArgs
        {
            Frames = frames,
            ScreenshotPath = screenshot,
            Width = width,
            Height = height,
            StreamingAssets = streaming is null ? null : Path.GetFullPath(streaming),
            PersistentData = persistent is null ? null : Path.GetFullPath(persistent),
            Apk = apk is null ? null : Path.GetFullPath(apk),
            PlatformName = platformName,
            Platform = PlatformOf(platformName),
            ShowHelp = help,
            GameArguments = game,
        };
    }

    /// <summary>
    /// The last arm stands for "linux" but also catches unknown names, so a platform added to the
    /// check in Parse needs its own arm here or it would run as Linux.
    /// </summary>
    private static PlatformId PlatformOf(string name) => name switch
    {
        "android" => PlatformId.Android,
        "ios" => PlatformId.IPhone,
        "windows" => PlatformId.WindowsPlayer,
        _ => PlatformId.LinuxPlayer,
    };

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both outputs need a value before the early return, and the parsing below may stop before
        // it reaches height.
        width = height = 0;
        if (text is null) return false;
        // Splits at the first x: "1280x720" gives index 4 and the parts "1280" and "720". "x720"
        // (index 0) and "800" (index -1) fail the test for a positive index, and "1x2x3" fails
        // because "2x3" is not a number. Each side must lie between 1 and 16384.
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
               && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }

    /// <summary>
    /// Returning null from here lets Parse set the error and leave in a single statement.
    /// </summary>
    private static DesktopArgs? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
