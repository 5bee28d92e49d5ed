/*
 * Checks what LogStream hands to its listeners: message, severity and stack trace, for direct
 * calls and for text arriving through System.Diagnostics.Trace. Most tests read the entries back
 * from the inherited Log recorder, while others subscribe their own handlers to MessageThreaded
 * and remove them again. The remaining cases cover many threads logging at once, a listener that
 * throws, and the optional echo to the console. Console writers are process-wide, so tests that
 * swap them put the old ones back in a finally block.
 */
using PalluxEngine.Logging;

namespace PalluxEngine.Tests;

public class LogStreamTests : EngineTest
{
    [Fact]
    public void EachSeverityReachesListenersWithItsType()
    {
        LogStream.Log("plain");
        LogStream.Warning("careful");
        LogStream.Error("broken");
        // An assertion that holds logs nothing, so the seven logging calls up to here and the one
        // in the catch block below give six entries. A null message arrives as the text "Null".
        LogStream.Assert(true, "fine");
        LogStream.Assert(false, "x > 0");
        LogStream.Log(null);
        try
        {
            throw new InvalidDataException("bad data");
        }
        catch (InvalidDataException ex)
        {
            LogStream.Exception(ex);
        }

        Assert.Equal(
            [
                ("plain", LogType.Log), ("careful", LogType.Warning), ("broken", LogType.Error),
                ("Assertion failed: x > 0", LogType.Assert), ("Null", LogType.Log),
                ("InvalidDataException: bad data", LogType.Exception),
            ],
            Log.Traced.Select(e => (e.Message, e.Type)));
        // A plain log entry carries an empty stack trace; the error at index 2 and the exception
        // at index 5 must name this method in theirs.
        Assert.Equal("", Log.Traced[0].StackTrace);
        Assert.Contains(nameof(EachSeverityReachesListenersWithItsType), Log.Traced[2].StackTrace);
        Assert.Contains(nameof(EachSeverityReachesListenersWithItsType), Log.Traced[5].StackTrace);
    }

    [Fact]
    public void TraceOutputJoinsTheStreamWithItsSeverity()
    {
        // Write does not end the line, so its text is held and joined with the WriteLine that
        // follows into one entry. The "{0}" there must survive literally because no arguments come
        // with it, whereas TraceInformation does format its 7.
        System.Diagnostics.Trace.Write("half ");
        System.Diagnostics.Trace.WriteLine("a line {0}");
        System.Diagnostics.Trace.TraceWarning("a warning");
        System.Diagnostics.Trace.TraceError("an error");
        System.Diagnostics.Trace.TraceInformation("info {0}", 7);

        Assert.Equal(
            [("half a line {0}", LogType.Log), ("a warning", LogType.Warning), ("an error", LogType.Error), ("info 7", LogType.Log)],
            Log.Traced.Select(e => (e.Message, e.Type)));
        Assert.Contains(nameof(TraceOutputJoinsTheStreamWithItsSeverity), Log.Traced[2].StackTrace);
    }

    [Fact]
    public void ManyThreadsLoggingWhileListenersComeAndGoLoseNoEntry()
    {
        const int threads = 8, perThread = 2000;
        int counted = 0;
        // Several logging threads can be in this handler at the same time, so a plain increment
        // could lose counts.
        LogMessageHandler counter = (_, _, _) => Interlocked.Increment(ref counted);
        LogStream.MessageThreaded += counter;
        // The participants are the 8 workers, the churn thread and the test thread, 10 in all. The
        // count must match the number of SignalAndWait calls, or the threads would wait for ever.
        using var go = new Barrier(threads + 2);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < perThread; i++) LogStream.Log(t + ":" + i);
        })).ToList();
        var churn = new Thread(() =>
        {
            go.SignalAndWait();
            LogMessageHandler noop = (_, _, _) => { };
            for (int i = 0; i < 5000; i++)
            {
                LogStream.MessageThreaded += noop;
                LogStream.MessageThreaded -= noop;
            }
        });
        workers.ForEach(w => w.Start());
        churn.Start();
        go.SignalAndWait();
        workers.ForEach(w => w.Join());
        churn.Join();
        LogStream.MessageThreaded -= counter;

        // 8 threads times 2000 messages makes 16000. The distinct count matters as well: every
        // message is a unique "thread:index", so a lost entry hidden by a duplicated one would
        // still show.
        Assert.Equal(threads * perThread, counted);
        Assert.Equal(threads * perThread, Log.Traced.Count);
        Assert.Equal(threads * perThread, Log.Traced.Select(e => e.Message).Distinct().Count());
    }

    [Fact]
    public void AFailingListenerDoesNotKeepTheEntryFromTheOthers()
    {
        LogMessageHandler bad = (_, _, _) => throw new InvalidOperationException("listener bug");
        var seen = new List<string>();
        LogMessageHandler good = (m, _, _) => seen.Add(m);
        // The failing handler is subscribed ahead of the good one, so an exception that ended
        // delivery early would leave the list empty.
        LogStream.MessageThreaded += bad;
        LogStream.MessageThreaded += good;

        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            LogStream.Warning("still delivered");
        }
        finally
        {
            Console.SetError(stderr);
        }

        Assert.Equal(["still delivered"], seen);
        LogStream.MessageThreaded -= bad;
        LogStream.MessageThreaded -= good;
        // With both handlers removed, this message must not reach the list, which keeps its single
        // entry.
        LogStream.Log("after");
        Assert.Equal(["still delivered"], seen);
    }

    [Fact]
    public void EchoWritesLogsToStdoutAndTheRestToStderrOnlyWhenOn()
    {
        TextWriter stdout = Console.Out, stderr = Console.Error;
        var outText = new StringWriter();
        var errText = new StringWriter();
        Console.SetOut(outText);
        Console.SetError(errText);
        try
        {
            // Logged before the echo is switched on, so it must be missing from both writers.
            LogStream.Log("silent");
            LogStream.EchoToConsole = true;
            LogStream.Log("shown");
            LogStream.Error("failed");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Equal("shown" + Environment.NewLine, outText.ToString());
        // Entries on stderr carry their severity in brackets, while plain logs on stdout are
        // written bare.
        Assert.Equal("[Error] failed" + Environment.NewLine, errText.ToString());
    }
}
