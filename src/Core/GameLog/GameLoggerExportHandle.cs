using PalluxEngine;

namespace Halden.GameLog;

/// <summary>Receives one finished log line and the colour of its level, on the thread that logged it.</summary>
public delegate void GameLoggerExportHandle(string logContent, Color color);
