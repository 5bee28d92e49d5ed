namespace Halden.Tools.Arena;

/// <summary>A one-line bar of games done, redrawn in place; drawn only when standard output is a terminal.</summary>
internal sealed class ProgressBar(int total, string unit) : IDisposable
{
    private const int Width = 30;
    private readonly bool _shown = !Console.IsOutputRedirected;
    private readonly Lock _gate = new();
    private bool _finished;

    public void Report(int done)
    {
        if (!_shown) return;
        lock (_gate)
        {
            if (_finished) return;
            int filled = total == 0 ? Width : done * Width / total;
            Console.Out.Write($"\r[{new string('#', filled)}{new string('-', Width - filled)}] {done}/{total} {unit}");
            Console.Out.Flush();
        }
    }

    /// <summary>Clears the bar so the summary starts a clean line.</summary>
    public void Finish()
    {
        if (!_shown) return;
        lock (_gate)
        {
            if (_finished) return;
            _finished = true;
            Console.Out.Write($"\r{new string(' ', Width + 24)}\r");
            Console.Out.Flush();
        }
    }

    public void Dispose() => Finish();
}
