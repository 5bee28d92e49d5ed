namespace PalluxEngine.Tests;

/// <summary>The interface that fixture hot-update types implement; it must resolve to this assembly's copy.</summary>
public interface IHotUpdateProbe
{
    int Answer();
}
