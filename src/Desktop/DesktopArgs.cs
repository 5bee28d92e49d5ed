using System.Globalization;

namespace Halden.Desktop;

/// <summary>Command line of the desktop program: --frames N, --screenshot FILE, --size WxH.</summary>
public sealed class DesktopArgs
{
    public const string Usage = "usage: Desktop [--frames N] [--screenshot FILE.png] [--size WxH]";

    public int Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;

    /// <summary>The parsed arguments, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DesktopArgs? Parse(IReadOnlyList<string> args, out string? error)
    {
        int frames = 0, width = 1280, height = 720;
        string? screenshot = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (name)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        return Fail("--frames needs a positive whole number", out error);
                    i++;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--screenshot needs a file name", out error);
                    screenshot = value;
                    i++;
                    break;
                case "--size":
                    if (!TryParseSize(value, out width, out height))
                        return Fail("--size needs WIDTHxHEIGHT, for example 1280x720", out error);
                    i++;
                    break;
                default:
                    return Fail("unknown argument " + name, out error);
            }
        }
        return new DesktopArgs { Frames = frames, ScreenshotPath = screenshot, Width = width, Height = height };
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null) return false;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
               && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }

    private static DesktopArgs? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
