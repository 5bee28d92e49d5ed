using BenchmarkDotNet.Attributes;
using Halden.ScreenLog;
using PalluxEngine.Logging;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Bench.ScreenLog;

/// <summary>
/// The console's list refresh as scrolling triggers it: each call jumps between the top and the bottom, so all
/// 25 rows get new texts. 250 entries should cost what 50 do (rows are recycled, only visible texts are
/// written); a filter adds one scan of the ring; the frame variant adds the canvas update that rebuilds the
/// rows' text meshes. Each setup starts from an empty ring.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConsoleRefreshBench
{
    private ScrollView _scroll = null!;
    private bool _top;

    private void Setup(int entries, string filter = "")
    {
        PalluxEngine.Engine.Reset();
        ScreenLogPanel._logContentList.Clear();
        ScreenLogPanel panel = ScreenLogBuilder.Create();
        ScreenLogPanel.InitScreenLog(null);
        for (int i = 0; i < entries; i++) LogStream.Log("entry " + i + " of the benchmark log, with some words to lay out");
        panel.ShowGUI = true;
        panel.OnShowOrHidePanel();
        panel._filterInput!.Text = filter;
        _scroll = panel._ScrollRect!;
        PlayerLoop.Step(1f / 60f, 3);
        Scroll();
        Scroll();
        PlayerLoop.Step(1f / 60f);
    }

    [GlobalSetup(Targets = [nameof(Refresh50)])]
    public void Setup50() => Setup(50);

    [GlobalSetup(Targets = [nameof(Refresh250), nameof(Refresh250WithFrame)])]
    public void Setup250() => Setup(250);

    [GlobalSetup(Target = nameof(Refresh250Filtered))]
    public void Setup250Filtered() => Setup(250, "entry");

    [GlobalCleanup]
    public void Cleanup()
    {
        ScreenLogPanel.RemoveScreenLog();
        PalluxEngine.Engine.Reset();
    }

    private void Scroll()
    {
        _top = !_top;
        _scroll.VerticalNormalizedPosition = _top ? 1f : 0f;
    }

    [Benchmark(Baseline = true)]
    public void Refresh50() => Scroll();

    [Benchmark]
    public void Refresh250() => Scroll();

    [Benchmark]
    public void Refresh250Filtered() => Scroll();

    [Benchmark]
    public void Refresh250WithFrame()
    {
        Scroll();
        PlayerLoop.Step(1f / 60f);
    }
}
