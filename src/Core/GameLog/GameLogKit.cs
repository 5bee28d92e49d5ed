namespace Halden.GameLog;

/// <summary>The facade game code calls; forwards to <see cref="GameLogger"/>.</summary>
public static class GameLogKit
{
    public static void AddGameLoggerExportEvent(GameLoggerExportHandle gameLoggerExportHandle) =>
        GameLogger.gameLoggerExportEvent += gameLoggerExportHandle;

    public static void RemoveGameLoggerExportEvent(GameLoggerExportHandle gameLoggerExportHandle) =>
        GameLogger.gameLoggerExportEvent -= gameLoggerExportHandle;

    public static void Debug(object? content) => GameLogger.Debug(content);

    public static void Info(object? content) => GameLogger.Info(content);

    /// <summary>
    /// Logs <paramref name="fmt"/> formatted with <paramref name="args"/> at Info level. Without arguments the text
    /// is logged as it is: a plain string argument binds to this overload, and braces in it must not throw.
    /// </summary>
    public static void Info(string fmt, params object?[]? args) =>
        GameLogger.Info(args is null || args.Length == 0 ? fmt : string.Format(fmt, args));

    public static void Warning(object? content) => GameLogger.Warning(content);

    public static void Error(object? content) => GameLogger.Error(content);

    public static void Except(object? content) => GameLogger.Except(content);

    public static void Critical(object? content) => GameLogger.Critical(content);
}
