namespace PalluxEngine.Logging;

/// <summary>Receives one log stream entry, on whatever thread logged it.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogType type);
