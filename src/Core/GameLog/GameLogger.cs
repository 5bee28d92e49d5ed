using System.Diagnostics;
using System.Globalization;
using PalluxEngine;
using PalluxEngine.Events;
using PalluxEngine.Logging;

namespace Halden.GameLog;

/// <summary>
/// Levelled logger. Each call builds "HH:mm:ss" + level tag + content and, depending on two switches, hands it to
/// the export subscribers and/or writes it with colour markup and a stack trace to the engine log at ordinary
/// severity. Level calls may come from any thread and take no lock.
/// </summary>
public class GameLogger
{
    private static readonly string[] s_modeColors = ["#FFFFFF", "#22FF4E", "#F9F93A", "#FF0000", "#0000FF"];
    private const string DefaultModeColor = "#878787";

    private static GameLoggerExportHandle? s_gameLoggerExportEvent;

    /// <summary>
    /// Receives every line while <see cref="IsAllowReportLog"/> is on, in subscription order. Subscribing and
    /// unsubscribing are safe from any thread.
    /// </summary>
    public static event GameLoggerExportHandle? gameLoggerExportEvent
    {
        add => AtomicHandlers.Add(ref s_gameLoggerExportEvent, value);
        remove => AtomicHandlers.Remove(ref s_gameLoggerExportEvent, value);
    }

    /// <summary>Enables the export event.</summary>
    public static bool IsAllowReportLog { get; set; }

    /// <summary>Enables the engine log output.</summary>
    public static bool IsOpen { get; set; }

    public static void Debug(object? content) => Log(content, LogLevel.Debug, "  [Debug]  ");

    public static void Info(object? content) => Log(content, LogLevel.Info, "  [Info]  ");

    public static void Warning(object? content) => Log(content, LogLevel.Warning, "  [Warning]  ");

    public static void Error(object? content) => Log(content, LogLevel.Error, "  [Error]  ");

    public static void Except(object? content) => Log(content, LogLevel.Except, "  [Except]  ");

    public static void Critical(object? content) => Log(content, LogLevel.Critical, "  [Critical]  ");

    private static void Log(object? content, LogLevel level, string tag)
    {
        string line = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + tag + content;
        _SetDebugLog(line, level);
    }

    private static void _SetDebugLog(object content, LogLevel logLevel)
    {
        string line = content.ToString() ?? "";

        GameLoggerExportHandle? handlers = AtomicHandlers.Read(ref s_gameLoggerExportEvent);
        if (IsAllowReportLog && handlers is not null) handlers(line, GetColor(logLevel));

        if (IsOpen)
        {
            // Every level goes out at ordinary severity; the level shows only in the tag and the colour.
            string trace = new StackTrace(1, true).ToString();
            LogStream.Log("<color=" + _GetLogModeColor(logLevel) + ">" + line + "</color>  " + trace);
        }
    }

    private static string _GetLogModeColor(LogLevel logLevel)
    {
        int index = (int)logLevel - 1;
        return (uint)index < (uint)s_modeColors.Length ? s_modeColors[index] : DefaultModeColor;
    }

    private static Color GetColor(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Info => Color.Green,
        LogLevel.Warning => Color.Yellow,
        LogLevel.Error => Color.Red,
        LogLevel.Except => Color.Blue,
        _ => Color.White,
    };
}
