using System.Collections.Concurrent;

namespace RozOvudu.PlatformServer;

/// <summary>One request as the server received it.</summary>
public sealed record JournalEntry(string Method, string Host, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>Path without the query.</summary>
    public string Path => Target.Split('?', 2)[0];

    public string? Header(string name) => Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    public bool HasHeader(string name) => Headers.Any(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Method + " " + Host + Target;
}

/// <summary>Every request the server received, in arrival order.</summary>
public sealed class RequestJournal
{
    private readonly ConcurrentQueue<JournalEntry> entries = new();

    /// <summary>The oldest entries go once the journal holds this many (a long local run).</summary>
    public int Capacity { get; set; } = 20000;

    internal void Add(JournalEntry e)
    {
        entries.Enqueue(e);
        while (entries.Count > Capacity && entries.TryDequeue(out _)) { }
    }

    public IReadOnlyList<JournalEntry> Entries => entries.ToArray();

    public int Count => entries.Count;

    public void Clear() => entries.Clear();

    public IReadOnlyList<JournalEntry> Matching(string method, string pathPrefix) =>
        Entries.Where(e => e.Method == method && e.Path.StartsWith(pathPrefix, StringComparison.Ordinal)).ToArray();
}
