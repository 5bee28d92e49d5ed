/*
 * GameLogger picks markup colours by these values minus one, so renumbering shifts them.
 */
namespace Halden.GameLog;

public enum LogLevel
{
    Normal = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Except = 5,
    Critical = 6,
}
