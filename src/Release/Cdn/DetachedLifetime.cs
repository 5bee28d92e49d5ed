using Microsoft.Extensions.Hosting;

namespace Halden.Release;

/// <summary>
/// A host lifetime that hooks no process signals: the server runs inside other programs (the desktop game, tests),
/// which decide themselves what Ctrl-C and SIGTERM do, and the command stops it through its own handlers.
/// </summary>
internal sealed class DetachedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
