using Halden.Desktop;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Raylib;

DesktopArgs? options = DesktopArgs.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine("Desktop: " + error);
    Console.Error.WriteLine(DesktopArgs.Usage);
    return 2;
}
string? displayProblem = RaylibWindow.FindDisplayProblem();
if (displayProblem is not null)
{
    Console.Error.WriteLine("Desktop: " + displayProblem);
    return 3;
}

LogStream.EchoToConsole = true;
AppInfo.ScreenWidth = options.Width;
AppInfo.ScreenHeight = options.Height;
using var window = new RaylibWindow(new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    Title = AppInfo.ProductName,
    MaxFrames = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    Background = DemoScene.Background,
});
window.Open();
DemoScene.Build();
window.Run();
return 0;
