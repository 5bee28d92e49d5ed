namespace Boot.Tests;

/// <summary>The calls that fixture entry points built by the tests record.</summary>
public static class EntryJournal
{
    public static readonly List<string> Calls = [];

    public static void Record(string call) => Calls.Add(call);
}
