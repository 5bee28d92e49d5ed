using Halden.Tests.Support;

namespace PalluxEngine.Tests;

/// <summary>Starts every test from a fresh world with the log captured, and clears the probes' journal.</summary>
public abstract class EngineTest : EngineWorld
{
    protected EngineTest() => Probe.Journal.Clear();
}
