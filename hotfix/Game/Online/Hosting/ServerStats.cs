namespace Halden.Game.Online.Hosting;

/// <summary>Shots played by this instance, the simulation thread's time on them and the process's CPU time, in milliseconds.</summary>
public sealed record ServerStats(long Shots, double SimulationMs, double ProcessCpuMs);
