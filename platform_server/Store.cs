using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace RozOvudu.PlatformServer;

/// <summary>
/// The server's state: JSON documents by collection and id, with two lookup keys and a sort
/// number, in one SQLite database. All values go in as parameters.
/// </summary>
public sealed class Store : IDisposable
{
    private readonly SqliteConnection db;
    private readonly object gate = new();

    // Reads by id are served from memory; SQLite holds the state and answers the lookups by key.
    private readonly Dictionary<(string, string), string?> byId = new();

    public Store(string path)
    {
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("""
            CREATE TABLE IF NOT EXISTS docs (
                coll TEXT NOT NULL, id TEXT NOT NULL, k1 TEXT, k2 TEXT, num INTEGER NOT NULL DEFAULT 0, json TEXT NOT NULL,
                PRIMARY KEY (coll, id));
            CREATE INDEX IF NOT EXISTS docs_k1 ON docs (coll, k1);
            CREATE INDEX IF NOT EXISTS docs_k2 ON docs (coll, k2);
            """);
    }

    private void Exec(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Put(string coll, string id, JsonNode json, string? k1 = null, string? k2 = null, long num = 0)
    {
        lock (gate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO docs (coll, id, k1, k2, num, json) VALUES ($c, $i, $k1, $k2, $n, $j)";
            cmd.Parameters.AddWithValue("$c", coll);
            cmd.Parameters.AddWithValue("$i", id);
            cmd.Parameters.AddWithValue("$k1", (object?)k1 ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$k2", (object?)k2 ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$n", num);
            var text = json.ToJsonString();
            cmd.Parameters.AddWithValue("$j", text);
            cmd.ExecuteNonQuery();
            byId[(coll, id)] = text;
        }
    }

    public JsonObject? Get(string coll, string id) => GetRaw(coll, id) is string s ? JsonNode.Parse(s) as JsonObject : null;

    public string? GetRaw(string coll, string id)
    {
        lock (gate)
        {
            if (byId.TryGetValue((coll, id), out var cached)) return cached;
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT json FROM docs WHERE coll = $c AND id = $i";
            cmd.Parameters.AddWithValue("$c", coll);
            cmd.Parameters.AddWithValue("$i", id);
            var text = cmd.ExecuteScalar() as string;
            byId[(coll, id)] = text;
            return text;
        }
    }

    /// <summary>Documents of a collection whose first (or second) key has this value, by sort number, highest first.</summary>
    public List<(string id, JsonObject json)> Find(string coll, string? k1 = null, string? k2 = null)
    {
        lock (gate)
        {
            using var cmd = db.CreateCommand();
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
            cmd.CommandText = "SELECT id, json FROM docs WHERE " + where + " ORDER BY num DESC, rowid ASC";
            var list = new List<(string, JsonObject)>();
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (JsonNode.Parse(r.GetString(1)) is JsonObject o) list.Add((r.GetString(0), o));
            return list;
        }
    }

    public bool Delete(string coll, string id)
    {
        lock (gate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "DELETE FROM docs WHERE coll = $c AND id = $i";
            cmd.Parameters.AddWithValue("$c", coll);
            cmd.Parameters.AddWithValue("$i", id);
            byId[(coll, id)] = null;
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    public int Count(string coll)
    {
        lock (gate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM docs WHERE coll = $c";
            cmd.Parameters.AddWithValue("$c", coll);
            return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Dispose()
    {
        lock (gate) db.Dispose();
    }
}
