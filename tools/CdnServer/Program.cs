using Halden.Tools.CdnServer;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
return await CdnCli.RunAsync(args, Console.Out, Console.Error, stop.Token);
