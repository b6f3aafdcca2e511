namespace RozOvudu.PlatformServer;

/// <summary>One request as the server received it (its body cut to <see cref="RequestJournal.BodyLimit"/> characters).</summary>
public sealed record JournalEntry(string Method, string Host, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>Path without the query.</summary>
    public string Path => Target.Split('?', 2)[0];

    public string? Header(string name) => Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    public bool HasHeader(string name) => Headers.Any(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Method + " " + Host + Target;

    /// <summary>Roughly what the entry holds in memory (two bytes a character).</summary>
    internal long Size => 2L * (Method.Length + Host.Length + Target.Length + Body.Length + Headers.Sum(h => h.Key.Length + h.Value.Length)) + 64;
}

/// <summary>
/// The latest requests the server received, in arrival order, within a bound of entries and of
/// bytes: the oldest go first. Bodies are kept only to their first few kilobytes.
/// </summary>
public sealed class RequestJournal
{
    private readonly Queue<JournalEntry> entries = new();
    private long bytes;

    /// <summary>Characters of a body that are kept; the rest is noted by its size.</summary>
    public const int BodyLimit = 4096;

    /// <summary>At most this many entries.</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>At most about this many bytes of entries.</summary>
    public long ByteCapacity { get; set; } = 16L * 1024 * 1024;

    /// <summary>A body as the journal keeps it: whole when short, else its start and its length.</summary>
    public static string Cut(string body, long totalLength) =>
        body.Length <= BodyLimit && totalLength <= BodyLimit ? body : body[..Math.Min(body.Length, BodyLimit)] + "…[" + totalLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes]";

    internal void Add(JournalEntry e)
    {
        lock (entries)
        {
            entries.Enqueue(e);
            bytes += e.Size;
            while (entries.Count > 0 && (entries.Count > Capacity || bytes > ByteCapacity)) bytes -= entries.Dequeue().Size;
        }
    }

    public IReadOnlyList<JournalEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToArray();
        }
    }

    public int Count
    {
        get
        {
            lock (entries) return entries.Count;
        }
    }

    /// <summary>Bytes the entries take, roughly.</summary>
    public long Bytes
    {
        get
        {
            lock (entries) return bytes;
        }
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
            bytes = 0;
        }
    }

    public IReadOnlyList<JournalEntry> Matching(string method, string pathPrefix) =>
        Entries.Where(e => e.Method == method && e.Path.StartsWith(pathPrefix, StringComparison.Ordinal)).ToArray();
}
