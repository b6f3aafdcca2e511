using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace RozOvudu.PlatformServer;

/// <summary>
/// The server's state: JSON documents by collection and id, with two lookup keys and a sort
/// number, in one SQLite database. All values go in as parameters. Each operation takes a pooled
/// connection of its own; the database runs in WAL mode, so readers never wait for one another
/// and SQLite answers reads by id fast enough that nothing is kept in memory.
/// </summary>
public sealed class Store : IDisposable
{
    private readonly string connectionString;

    public Store(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = true,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
        using var lease = Open();
        var db = lease.Db;
        Exec(db, "PRAGMA journal_mode=WAL;");
        Exec(db, """
            CREATE TABLE IF NOT EXISTS docs (
                coll TEXT NOT NULL, id TEXT NOT NULL, k1 TEXT, k2 TEXT, num INTEGER NOT NULL DEFAULT 0, json TEXT NOT NULL,
                PRIMARY KEY (coll, id));
            CREATE INDEX IF NOT EXISTS docs_k1 ON docs (coll, k1, num);
            CREATE INDEX IF NOT EXISTS docs_k2 ON docs (coll, k2);
            """);
    }

    // At most this many connections are open at once (each holds a page cache of its own), so
    // memory stays bounded however many requests arrive together; the rest wait their turn.
    private readonly SemaphoreSlim slots = new(Math.Clamp(Environment.ProcessorCount * 2, 8, 32));

    /// <summary>A pooled connection, held until disposed.</summary>
    private sealed class Lease : IDisposable
    {
        private readonly SemaphoreSlim slots;
        public readonly SqliteConnection Db;

        public Lease(string connectionString, SemaphoreSlim slots)
        {
            this.slots = slots;
            slots.Wait();
            try
            {
                Db = new SqliteConnection(connectionString);
                Db.Open();
                // Per connection: writers queue behind the file lock for a while instead of failing at once.
                Exec(Db, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA cache_size=-1024;");
            }
            catch
            {
                slots.Release();
                throw;
            }
        }

        public SqliteCommand CreateCommand() => Db.CreateCommand();

        public void Dispose()
        {
            Db.Dispose();
            slots.Release();
        }
    }

    private Lease Open() => new(connectionString, slots);

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Put(string coll, string id, JsonNode json, string? k1 = null, string? k2 = null, long num = 0) =>
        Write("INSERT OR REPLACE", coll, id, json, k1, k2, num);

    /// <summary>Stores the document only when the id is free; false when another document holds it.</summary>
    public bool TryAdd(string coll, string id, JsonNode json, string? k1 = null, string? k2 = null, long num = 0) =>
        Write("INSERT OR IGNORE", coll, id, json, k1, k2, num) > 0;

    private int Write(string verb, string coll, string id, JsonNode json, string? k1, string? k2, long num)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = verb + " INTO docs (coll, id, k1, k2, num, json) VALUES ($c, $i, $k1, $k2, $n, $j)";
        cmd.Parameters.AddWithValue("$c", coll);
        cmd.Parameters.AddWithValue("$i", id);
        cmd.Parameters.AddWithValue("$k1", (object?)k1 ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$k2", (object?)k2 ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$n", num);
        cmd.Parameters.AddWithValue("$j", Text(json));
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The document as text, written through a buffer of its own: a large document would otherwise
    /// leave its buffers in the shared array pool, where an idle server keeps them for good.
    /// </summary>
    private static string Text(JsonNode json)
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer)) json.WriteTo(w);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public JsonObject? Get(string coll, string id) => GetRaw(coll, id) is string s ? JsonNode.Parse(s) as JsonObject : null;

    public string? GetRaw(string coll, string id)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT json FROM docs WHERE coll = $c AND id = $i";
        cmd.Parameters.AddWithValue("$c", coll);
        cmd.Parameters.AddWithValue("$i", id);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Documents of a collection whose first (or second) key has this value, by sort number, highest first.</summary>
    public List<(string id, JsonObject json)> Find(string coll, string? k1 = null, string? k2 = null) => Find(coll, k1, k2, 0, -1);

    /// <summary>One page of <see cref="Find(string, string?, string?)"/>: skip <paramref name="offset"/>, then at most <paramref name="limit"/> (all when negative).</summary>
    public List<(string id, JsonObject json)> Find(string coll, string? k1, string? k2, int offset, int limit, bool ascending = false)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        var where = Where(cmd, coll, k1, k2);
        var order = ascending ? "ORDER BY num ASC, rowid DESC" : "ORDER BY num DESC, rowid ASC";
        cmd.CommandText = "SELECT id, json FROM docs WHERE " + where + " " + order + " LIMIT $limit OFFSET $offset";
        cmd.Parameters.AddWithValue("$limit", limit);
        cmd.Parameters.AddWithValue("$offset", Math.Max(0, offset));
        var list = new List<(string, JsonObject)>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (JsonNode.Parse(r.GetString(1)) is JsonObject o) list.Add((r.GetString(0), o));
        return list;
    }

    /// <summary>How many documents <see cref="Find(string, string?, string?)"/> would give.</summary>
    public int Count(string coll, string? k1, string? k2 = null)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM docs WHERE " + Where(cmd, coll, k1, k2);
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Where(SqliteCommand cmd, string coll, string? k1, string? k2)
    {
        var where = "coll = $c";
        cmd.Parameters.AddWithValue("$c", coll);
        if (k1 != null)
        {
            where += " AND k1 = $k1";
            cmd.Parameters.AddWithValue("$k1", k1);
        }
        if (k2 != null)
        {
            where += " AND k2 = $k2";
            cmd.Parameters.AddWithValue("$k2", k2);
        }
        return where;
    }

    public bool Delete(string coll, string id)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM docs WHERE coll = $c AND id = $i";
        cmd.Parameters.AddWithValue("$c", coll);
        cmd.Parameters.AddWithValue("$i", id);
        return cmd.ExecuteNonQuery() > 0;
    }

    public int Count(string coll) => Count(coll, null);

    public void Dispose()
    {
        // Pooled connections keep the file open; let them go so the folder can be removed.
        using (var db = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(db);
    }
}
