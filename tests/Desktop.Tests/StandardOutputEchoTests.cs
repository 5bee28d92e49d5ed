/*
 * Checks that log entries and dialogs are echoed as single prefixed lines while a
 * StandardOutputEcho exists. The engine is reset before and after, so neither subscribers nor
 * scene objects leak between tests.
 */
using Halden.Boot;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class StandardOutputEchoTests : IDisposable
{
    public StandardOutputEchoTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void EveryEntryAndDialogIsOnePrefixedLine()
    {
        var output = new StringWriter();
        new SceneObject("Canvas").Add<CanvasScaler>();
        using (new StandardOutputEcho(output))
        {
            // Both line endings in the entry, \n and \r\n, must come out as the two characters \n.
            LogStream.Log("config:{\n  \"a\": 1\r\n}");
            LogStream.Warning("w");
            LogStream.Error("e");
            LogStream.Assert(false, "a");
            LogStream.Exception(new InvalidOperationException("x"));
            DialogView.ShowDialog("two\nlines", null, null);
        }
        // Logged once the echo is disposed, so it must be missing from the output compared below.
        LogStream.Log("after");

        Assert.Equal(
        [
            "Log: config:{\\n  \"a\": 1\\n}",
            "Warning: w",
            "Error: e",
            "Assert: Assertion failed: a",
            "Exception: InvalidOperationException: x",
            "dialog: two\\nlines",
        ], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
