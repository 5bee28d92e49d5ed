/*
 * Turns the command line into one read-only set of options or a single error message, without
 * throwing for bad input it recognises. Static fields declare each option together with its
 * converter and message, and one command gathers them. Parse runs that command, stops at the first
 * error, then applies the rules that span two options and derives the platform. Nothing here
 * touches the disk or the display: the caller checks the screenshot path and data folder
 * afterwards, and prints the help text or the error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// Printed after the error when Parse refuses a command line, and also the head of the help
    /// text. It is written by hand, so a new or renamed option must be entered here as well as in
    /// the command's option list.
    /// </summary>
    public const string Usage =
        "usage: Desktop [--streaming-assets DIR | --apk FILE] [--persistent-data DIR] [--platform android|ios|windows|linux]\n"
        + "               [--frames N] [--fixed-step] [--quit-on-error-dialog] [--screenshot FILE.png] [--size WxH]\n"
        + "               [game options...]";

    /// <summary>
    /// The two empty lines that open the raw string matter: the first ends the last usage line, the
    /// second leaves a blank line before the description. The defaults quoted in the text, such as
    /// 1280x720 and 60 fps, are not derived from the constants below and must be changed with them.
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
          --fixed-step             frames unpaced, as fast as they are made, each 1/60 s of game time
                                   (a match plays as it would at 60 fps, only sooner)
          --quit-on-error-dialog   end the run after the frame an error dialog appears in, the dialog left
                                   on screen (exit code 1): an unattended start stops at its failure
                                   instead of running on to --frames or waiting for OK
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
    /// 0 when the option is absent; the converter refuses a typed 0, so the two cases cannot be
    /// confused.
    /// </summary>
    public int Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public int Width { get; private init; } = WindowWidth;
    public int Height { get; private init; } = WindowHeight;
    /// <summary>
    /// Parse never sets this together with the package path. With both null, the program starts its
    /// embedded release instead.
    /// </summary>
    public string? StreamingAssets { get; private init; }
    public string? PersistentData { get; private init; }
    public string? Apk { get; private init; }
    public PlatformId Platform { get; private init; } = PlatformId.LinuxPlayer;

    /// <summary>The option value of <see cref="Platform"/>, as the packer names platforms.</summary>
    public string PlatformName { get; private init; } = "linux";

    /// <summary>Frames follow one another as fast as they can be made, each advancing the game by <see cref="FixedStepSeconds"/>.</summary>
    public bool FixedStep { get; private init; }

    /// <summary>The run ends once an error dialog is up (<see cref="ErrorDialogQuit"/>).</summary>
    public bool QuitOnErrorDialog { get; private init; }

    /// <summary>
    /// Seen by the caller only if the rest of the line parsed: "--help --frames 0" gives the frames
    /// error, not the help.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Options the program does not know, in order, for the loaded game.</summary>
    public IReadOnlyList<string> GameArguments { get; private init; } = [];

    /// <summary>Game time of one frame with <c>--fixed-step</c>.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are refused, as is a
    /// number too large for an int.
    /// </summary>
    private static readonly Option<int> s_frames = Valued("--frames", "--frames needs a positive whole number",
        (string text, out int n) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0);

    private static readonly Option<string?> s_screenshot = Named("--screenshot", "--screenshot needs a file name");

    private static readonly Option<(int Width, int Height)> s_size =
        Valued<(int, int)>("--size", "--size needs WIDTHxHEIGHT, for example 1280x720", TryParseSize, (WindowWidth, WindowHeight));

    private static readonly Option<string?> s_streamingAssets = Named("--streaming-assets", "--streaming-assets needs a folder");
    private static readonly Option<string?> s_persistentData = Named("--persistent-data", "--persistent-data needs a folder");
    private static readonly Option<string?> s_apk = Named("--apk", "--apk needs a file");

    /// <summary>
    /// Matching is case-sensitive, so "Android" is refused. The absent value stays null rather than
    /// "linux", which lets Parse tell an omitted platform from one the user typed.
    /// </summary>
    private static readonly Option<string?> s_platform = Valued<string?>("--platform", "--platform needs one of android, ios, windows, linux",
        (string text, out string? value) => (value = text) is "android" or "ios" or "windows" or "linux");

    /// <summary>
    /// Arity zero makes the option's presence its whole meaning. In "--fixed-step false" the word
    /// "false" is not consumed as a value but passes on with the game's arguments.
    /// </summary>
    private static readonly Option<bool> s_fixedStep = new("--fixed-step") { Arity = ArgumentArity.Zero };
    private static readonly Option<bool> s_quitOnErrorDialog = new("--quit-on-error-dialog") { Arity = ArgumentArity.Zero };
    private static readonly Option<bool> s_help = new("--help", "-h") { Arity = ArgumentArity.Zero };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below the options it lists, or
    /// it would collect nulls. A plain Command is used, not a RootCommand, which would bring help
    /// and version options of its own. An option missing from the list would be treated as one
    /// meant for the game.
    /// </summary>
    private static readonly Command s_command = new("Desktop")
    {
        Options = { s_frames, s_screenshot, s_size, s_streamingAssets, s_persistentData, s_apk, s_platform, s_fixedStep, s_quitOnErrorDialog, s_help },
        TreatUnmatchedTokensAsErrors = false,
    };

    // Arguments are taken as they are: no response files, no bundling.
    private static readonly ParserConfiguration s_configuration = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>The parsed arguments, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DesktopArgs? Parse(IReadOnlyList<string> args, out string? error)
    {
        ParseResult result = s_command.Parse(args, s_configuration);
        // Only the first error is shown. Returning before any value is read keeps the placeholder
        // of a failed conversion from reaching the result.
        if (result.Errors.Count > 0) return Fail(result.Errors[0].Message, out error);
        string? streaming = result.GetValue(s_streamingAssets);
        string? persistent = result.GetValue(s_persistentData);
        string? apk = result.GetValue(s_apk);
        string? platform = result.GetValue(s_platform);
        if (streaming is not null && apk is not null) return Fail("--streaming-assets and --apk name two sources; give one", out error);
        // Typing "--platform linux" beside a package is refused although linux is the usual
        // default, because here it contradicts the package; "--platform android" is merely
        // redundant.
        if (apk is not null && platform is not (null or "android")) return Fail("--apk runs as android; drop --platform " + platform, out error);
        // A package alone gives "android", "--platform ios" alone gives "ios", and neither gives
        // "linux".
        string platformName = apk is not null ? "android" : platform ?? "linux";
        (int width, int height) = result.GetValue(s_size);
        error = null;
        // Folder and package paths are resolved against the current directory now, so a later
        // change of directory cannot shift them. Resolving does not require that they exist.
        return new DesktopArgs
        {
            Frames = result.GetValue(s_frames),
            ScreenshotPath = result.GetValue(s_screenshot),
            Width = width,
            Height = height,
            StreamingAssets = streaming is null ? null : Path.GetFullPath(streaming),
            PersistentData = persistent is null ? null : Path.GetFullPath(persistent),
            Apk = apk is null ? null : Path.GetFullPath(apk),
            PlatformName = platformName,
            Platform = PlatformOf(platformName),
            FixedStep = result.GetValue(s_fixedStep),
            QuitOnErrorDialog = result.GetValue(s_quitOnErrorDialog),
            ShowHelp = result.GetValue(s_help),
            GameArguments = result.UnmatchedTokens,
        };
    }

    /// <summary>
    /// Declared here because the Func delegates cannot express an out parameter.
    /// </summary>
    private delegate bool TryConvert<T>(string text, out T value);

    /// <summary>An option with one value that <paramref name="convert"/> accepts; anything else, or none, is <paramref name="message"/>.</summary>
    private static Option<T> Valued<T>(string name, string message, TryConvert<T> convert, T absent = default!)
    {
        var option = new Option<T>(name)
        {
            // Zero or one, so that a missing value gets the option's own message rather than the parser's.
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => absent,
            CustomParser = result =>
            {
                // The absent value returned after an error only satisfies the parser's signature.
                if (result.Tokens.Count == 1 && convert(result.Tokens[0].Value, out T value)) return value;
                result.AddError(message);
                return absent;
            },
        };
        option.Validators.Add(result =>
        {
            // Catches an option typed without a value, such as a trailing "--frames". An option
            // left out altogether has an implicit result built from its default, also without
            // tokens, and must pass.
            if (!result.Implicit && result.Tokens.Count == 0) result.AddError(message);
        });
        return option;
    }

    /// <summary>An option naming a file or folder: any value but a blank one or another option.</summary>
    private static Option<string?> Named(string name, string message) => Valued<string?>(name, message,
        (string text, out string? value) => !string.IsNullOrWhiteSpace(value = text) && !text.StartsWith("--", StringComparison.Ordinal));

    /// <summary>
    /// The last arm stands for "linux", the one other name the platform converter lets through. A
    /// platform added to the converter needs an arm here too, or it would silently run as linux.
    /// </summary>
    private static PlatformId PlatformOf(string name) => name switch
    {
        "android" => PlatformId.Android,
        "ios" => PlatformId.IPhone,
        "windows" => PlatformId.WindowsPlayer,
        _ => PlatformId.LinuxPlayer,
    };

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // An index of -1 means no separator and 0 means no width, so both fail. For "1280x720" the
        // index is 4, leaving "1280" and "720"; "1280x720x2" fails because "720x2" is not all
        // digits. Each side must lie in 1 to 16384 inclusive.
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width is <= 0 or > 16384 || height is <= 0 or > 16384) return false;
        size = (width, height);
        return true;
    }

    /// <summary>
    /// Returning null lets Parse set the message and leave in one statement, keeping its rule that
    /// either the result or the error is null, never both.
    /// </summary>
    private static DesktopArgs? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
