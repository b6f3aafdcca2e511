/*
 * Keeps the game's accounts, statistics and leaderboards in an SQLite file and answers with them
 * as a server would. A call goes through its operation's script, whose success branch checks the
 * input, opens a connection, does the SQL work and ends in `ok` or `failed`. Login has to come
 * first: it stores the player id that the name, statistics and leaderboard calls check and use.
 * Login also hands out the title data, read from a JSON file apart from the database. The
 * statistic definitions, read once at construction, decide which period a value is filed under and
 * how it merges with the value already there.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

/// <summary>
/// `error` is a fixed code that callers can branch on, such as "NotAuthenticated" or
/// "InvalidParams"; `errorMessage` is text for people and may carry an exception's message.
/// </summary>
public sealed record BackendError(string error, string errorMessage)
{
    public string GenerateErrorReport() => $"{error}: {errorMessage}";
}

/// <summary>
/// `displayName` is null until a name has been stored, so it is null whenever `newlyCreated` is
/// true.
/// </summary>
public sealed record BackendLogin(string playerId, bool newlyCreated, string? displayName, IReadOnlyDictionary<string, string> titleData);

/// <summary>
/// `position` counts from zero, so the leader of a board has position 0. `displayName` is empty,
/// not null, for a player without a name.
/// </summary>
public sealed record LeaderboardEntry(int position, string playerId, string displayName, int statValue);

/// <summary>
/// The online game back-end as the game uses it: custom-id login with account creation returning the
/// profile and the title data, display names, statistics and leaderboards. Calls after the login act
/// for the logged-in player only. Answers arrive on the main thread a frame or more later.
/// </summary>
public interface IOnlineBackend : IBackendService
{
    /// <summary>
    /// With `createAccount` false an unknown id ends in `failed` with "AccountNotFound" and nothing
    /// is written.
    /// </summary>
    void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> ok, Action<BackendError> failed);
    /// <summary>
    /// `ok` receives the name exactly as it was stored; no trimming or other change is applied on
    /// the way.
    /// </summary>
    void UpdateUserTitleDisplayName(string displayName, Action<string> ok, Action<BackendError> failed);
    /// <summary>
    /// The list is stored as a whole or not at all: one failing entry undoes those before it.
    /// </summary>
    void UpdatePlayerStatistics(IReadOnlyList<(string name, int value)> statistics, Action ok, Action<BackendError> failed);
    /// <summary>
    /// `startPosition` counts from zero and `maxResults` must be 1 to 100; anything else fails with
    /// "InvalidParams". A start beyond the end of the board gives `ok` an empty list.
    /// </summary>
    void GetLeaderboard(string statistic, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> ok, Action<BackendError> failed);
}

/// <summary>
/// A back-end on this machine, no server: accounts keyed by the install's random id, statistics
/// and their weekly and daily boards in an SQLite file in the data folder, and the title data in an
/// editable JSON file there, seeded from assets/services/title_data.json on first use. Every query
/// is parameterised; names are stored and handed back as plain text.
/// </summary>
public sealed class LocalGameBackend : IOnlineBackend
{
    public const string DatabaseFile = "services/backend.db";
    /// <summary>
    /// The same relative path as the seed below, but resolved in the data folder, where it can be
    /// edited; the seed is looked up among the shipped resources.
    /// </summary>
    public const string TitleDataFile = "services/title_data.json";
    public const string TitleDataSeed = "services/title_data.json";
    public const string SettingsAsset = "services/backend.json";

    /// <summary>
    /// Both limits are inclusive and count UTF-16 units, as `string.Length` does.
    /// </summary>
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;

    /// <summary>
    /// How often a board starts afresh. The member names are also the words accepted for "reset" in
    /// the settings asset, in any letter case, so renaming one changes what that asset may say.
    /// </summary>
    public enum ResetPeriod
    {
        Never = 0,
        Day = 1,
        Week = 2,
    }

    /// <summary>
    /// How a new value joins the one already stored for the same player, statistic and period. With
    /// 40 stored and 25 submitted, Last gives 25, Max keeps 40 and Sum gives 65. The first value of
    /// a period is stored as it is.
    /// </summary>
    public enum Aggregation
    {
        Last = 0,
        Max = 1,
        Sum = 2,
    }

    public sealed record StatisticDefinition(string name, ResetPeriod reset, Aggregation aggregation);

    /// <summary>
    /// Filled only by the constructor. Names are compared ordinally, so a statistic whose name
    /// differs in letter case does not find the definition and gets the fallback of `Definition`.
    /// </summary>
    private readonly Dictionary<string, StatisticDefinition> statistics = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a login succeeds; a later failed lookup or rejected id leaves the earlier player
    /// logged in. The other operations test it when their answer runs, not when they are called, so
    /// a login answered in between counts.
    /// </summary>
    private string? sessionPlayerId;

    /// <summary>
    /// One script per operation, so a test can make the leaderboard fail while logins still work.
    /// The reason given to a failure branch becomes the message of a "ServiceUnavailable" error.
    /// </summary>
    public ServiceScript LoginScript { get; } = new() { FailureReason = "The back-end could not be reached" };
    public ServiceScript NameScript { get; } = new() { FailureReason = "The back-end could not be reached" };
    public ServiceScript StatisticsScript { get; } = new() { FailureReason = "The back-end could not be reached" };
    public ServiceScript LeaderboardScript { get; } = new() { FailureReason = "The back-end could not be reached" };

    /// <summary>The back-end's clock (UTC); tests move it to see the boards reset.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public string? LoggedInPlayerId => sessionPlayerId;

    /// <summary>Title data to answer with instead of the data folder's file (tests); null uses the file.</summary>
    public Dictionary<string, string>? TitleData { get; set; }

    /// <summary>When false every login fails (shorthand for the login script).</summary>
    public bool Succeeds
    {
        // Shares one outcome with `Answers`, so the last setter used decides. A silent script also
        // reads as true here, since only Fail counts as not succeeding.
        get => LoginScript.Outcome != ScriptedOutcome.Fail;
        set => LoginScript.Outcome = value ? ScriptedOutcome.Succeed : ScriptedOutcome.Fail;
    }

    /// <summary>When false logins are never answered (shorthand for the login script).</summary>
    public bool Answers
    {
        // Setting this to true selects Succeed, which also replaces a Fail set through `Succeeds`.
        get => LoginScript.Outcome != ScriptedOutcome.Silent;
        set => LoginScript.Outcome = value ? ScriptedOutcome.Succeed : ScriptedOutcome.Silent;
    }

    /// <summary>Logins asked for so far.</summary>
    public int LoginCount => LoginScript.Calls;

    /// <summary>
    /// Definitions are indexed by name; when the settings list a name twice, the later entry wins.
    /// </summary>
    public LocalGameBackend()
    {
        foreach (var d in ReadDefinitions()) statistics[d.name] = d;
    }

    private static string DatabasePath => DataFolder.File(DatabaseFile);

    // SQLite's codes for a file that is damaged or is not a database at all.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Opens a fresh connection for one operation; the caller disposes it. Only the two damage
    /// codes lead to a new file. Other SQLite errors, and a failure of the second attempt, go to
    /// the caller, which turns them into "ServiceUnavailable". A replacement file holds no
    /// accounts, so the next login with `createAccount` makes a new player.
    /// </summary>
    private static SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        try
        {
            return OpenWithSchema();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            // Keep the damaged file for inspection and start a new one, so the game can still log in.
            SqliteConnection.ClearAllPools();
            var aside = DatabasePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Debug.LogError($"LocalGameBackend: the back-end's database is damaged ({ex.Message}); kept as {Path.GetFileName(aside)}, a new one is started");
            // The pools have to be cleared before this move, because a pooled connection can keep
            // the file open, and an open file cannot be moved on some systems.
            File.Move(DatabasePath, aside, true);
            return OpenWithSchema();
        }
    }

    /// <summary>
    /// Opens the file, creating it if missing, and makes sure the tables exist. Running the schema
    /// here also makes SQLite read the file, so damage tends to surface where `Open` can react to
    /// it.
    /// </summary>
    private static SqliteConnection OpenWithSchema()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        c.Open();
        try
        {
            CreateSchema(c);
        }
        catch
        {
            // Ownership passes to the caller only on success. Disposing first lets go of the file,
            // which `Open` may be about to move aside.
            c.Dispose();
            throw;
        }
        return c;
    }

    /// <summary>
    /// Runs at each opening, so its statements must stay repeatable; IF NOT EXISTS leaves present
    /// tables untouched, which also means that editing a column here does not alter an existing
    /// database. The statistics key of player, name and period is the conflict target of the upsert
    /// in `UpdatePlayerStatistics`, and the index serves the filter and first sort key of
    /// `GetLeaderboard`.
    /// </summary>
    private static void CreateSchema(SqliteConnection c)
    {
        using var schema = c.CreateCommand();
        // The write-ahead log keeps a ride's submission from waiting on a full sync of the file.
        schema.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
            CREATE TABLE IF NOT EXISTS accounts (
                player_id TEXT PRIMARY KEY,
                custom_id TEXT NOT NULL UNIQUE,
                display_name TEXT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS statistics (
                player_id TEXT NOT NULL,
                name TEXT NOT NULL,
                period INTEGER NOT NULL,
                value INTEGER NOT NULL,
                updated_utc TEXT NOT NULL,
                PRIMARY KEY (player_id, name, period)
            );
            CREATE INDEX IF NOT EXISTS statistics_board ON statistics (name, period, value DESC);
            """;
        schema.ExecuteNonQuery();
    }

    /// <summary>
    /// Builds a command that the caller disposes. Values belong in `args`, not in `sql`. A null
    /// becomes `DBNull`, since the library rejects a parameter without a value.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    // ---- login ----

    public void Login(string customId, Action<BackendLoginResult> done) =>
        LoginWithCustomId(customId, true,
            r => done(new BackendLoginResult(true, r.playerId, r.titleData)),
            _ => done(new BackendLoginResult(false, "", new Dictionary<string, string>())));

    /// <summary>
    /// Finds the account of this custom id or creates one, then makes it the session's player. The
    /// public player id is separate from the custom id, so boards can show the former without
    /// giving away the latter.
    /// </summary>
    public void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> ok, Action<BackendError> failed)
    {
        LoginScript.Answer(() =>
        {
            // Checked before the database is opened, so a bad id creates neither a file nor an
            // account.
            if (string.IsNullOrWhiteSpace(customId) || customId.Length > 100)
            {
                failed(new BackendError("InvalidParams", "the custom id is missing or too long"));
                return;
            }
            try
            {
                using var c = Open();
                string? playerId = null, name = null;
                // The braces close the reader and its command before the insert below uses the
                // same connection.
                using (var find = Command(c, "SELECT player_id, display_name FROM accounts WHERE custom_id = $custom", ("$custom", customId)))
                using (var r = find.ExecuteReader())
                {
                    if (r.Read())
                    {
                        playerId = r.GetString(0);
                        name = r.IsDBNull(1) ? null : r.GetString(1);
                    }
                }
                bool created = false;
                if (playerId == null)
                {
                    if (!createAccount)
                    {
                        failed(new BackendError("AccountNotFound", "no account for this id"));
                        return;
                    }
                    // Eight random bytes become 16 hexadecimal characters. The id is not derived
                    // from the custom id, and the primary key would reject a repeat.
                    playerId = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
                    using var insert = Command(c, "INSERT INTO accounts (player_id, custom_id, display_name, created_utc) VALUES ($id, $custom, NULL, $now)",
                        ("$id", playerId), ("$custom", customId), ("$now", UtcNow().ToString("O", CultureInfo.InvariantCulture)));
                    insert.ExecuteNonQuery();
                    created = true;
                }
                // Set before `ok` runs, so the callback can already call the operations that need
                // a login.
                sessionPlayerId = playerId;
                // The override is copied, so a receiver changing its dictionary does not change
                // `TitleData`. Without an override the file is read at each login, so an edit
                // shows at the next one.
                ok(new BackendLogin(playerId, created, name, TitleData != null ? new Dictionary<string, string>(TitleData) : ReadTitleData()));
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                failed(new BackendError("ServiceUnavailable", "the back-end's database is unusable: " + ex.Message));
            }
        }, reason => failed(new BackendError("ServiceUnavailable", reason)));
    }

    // ---- display names ----

    /// <summary>Null when the name can be a display name; otherwise why not.</summary>
    public static string? CheckDisplayName(string? name)
    {
        if (name == null) return "the name is missing";
        if (name.Length < MinNameLength || name.Length > MaxNameLength) return $"the name must have {MinNameLength} to {MaxNameLength} characters";
        // Only the ends are tested: " Ada" has 4 characters but 3 after trimming and is refused,
        // while "Ada B" passes.
        if (name.Trim().Length != name.Length) return "the name may not start or end with a blank";
        // Letters and digits of any script pass, such as "é". The test goes by single UTF-16
        // units, so characters stored as surrogate pairs, emoji among them, are refused; so is a
        // tab, as only the plain space is allowed.
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.'))
                return "the name may hold only letters, digits, blanks, '_', '-' and '.'";
        return null;
    }

    /// <summary>
    /// Stores the name on the logged-in player's account. The table puts no unique constraint on
    /// names, so two players may share one; the player id tells them apart.
    /// </summary>
    public void UpdateUserTitleDisplayName(string displayName, Action<string> ok, Action<BackendError> failed)
    {
        NameScript.Answer(() =>
        {
            if (sessionPlayerId == null)
            {
                failed(new BackendError("NotAuthenticated", "log in first"));
                return;
            }
            var problem = CheckDisplayName(displayName);
            if (problem != null)
            {
                failed(new BackendError("InvalidDisplayName", problem));
                return;
            }
            Run(failed, c =>
            {
                using var cmd = Command(c, "UPDATE accounts SET display_name = $name WHERE player_id = $id", ("$name", displayName), ("$id", sessionPlayerId));
                cmd.ExecuteNonQuery();
                ok(displayName);
            });
        }, reason => failed(new BackendError("ServiceUnavailable", reason)));
    }

    // ---- statistics and boards ----

    /// <summary>The number of the statistic's current period: boards show only this period's values.</summary>
    public long PeriodOf(string statistic) => PeriodAt(Definition(statistic).reset, UtcNow());

    /// <summary>
    /// Maps a moment to a period number that is equal for moments in the same day or week and grows
    /// by one at each reset. Nothing is deleted at a reset: new values get a new number and the old
    /// rows stop matching. The time must already be UTC, as no conversion happens here.
    /// </summary>
    public static long PeriodAt(ResetPeriod reset, DateTime utc)
    {
        // Whole days since 1970-01-01, which is day 0. Adding 3 for weeks puts the step on Monday:
        // Sunday 4 January is day 3, (3 + 3) / 7 floors to 0, and Monday 5 January is day 4, (4 +
        // 3) / 7 = 1. Floor, unlike integer division, keeps this right for days before 1970.
        long days = (long)Math.Floor((utc.Date - DateTime.UnixEpoch.Date).TotalDays);
        return reset switch
        {
            ResetPeriod.Day => days,
            // Weeks start on Monday at 00:00 UTC; 1970-01-01 was a Thursday.
            ResetPeriod.Week => (long)Math.Floor((days + 3) / 7.0),
            _ => 0,
        };
    }

    /// <summary>
    /// A statistic without a definition is still accepted: it never resets and keeps the last
    /// value. The fallback is not added to the dictionary.
    /// </summary>
    private StatisticDefinition Definition(string name) =>
        statistics.TryGetValue(name, out var d) ? d : new StatisticDefinition(name, ResetPeriod.Never, Aggregation.Last);

    /// <summary>
    /// Files each value under the statistic's current period and merges it by the statistic's rule.
    /// An empty list writes nothing and still succeeds.
    /// </summary>
    public void UpdatePlayerStatistics(IReadOnlyList<(string name, int value)> stats, Action ok, Action<BackendError> failed)
    {
        StatisticsScript.Answer(() =>
        {
            if (sessionPlayerId == null)
            {
                failed(new BackendError("NotAuthenticated", "log in first"));
                return;
            }
            // The whole list is checked before the first write, so a bad name rejects the
            // submission without touching the database.
            if (stats.Any(s => string.IsNullOrWhiteSpace(s.name) || s.name.Length > 50))
            {
                failed(new BackendError("InvalidParams", "a statistic name is missing or too long"));
                return;
            }
            Run(failed, c =>
            {
                // If anything throws before the commit, disposing the transaction rolls back the
                // entries already written.
                using var tx = c.BeginTransaction();
                foreach (var (name, value) in stats)
                {
                    var def = Definition(name);
                    // In the upsert, `value` is the stored number and `excluded.value` the
                    // submitted one. Entries run in list order, so a Sum statistic listed twice
                    // with 5 and 7 adds 12.
                    string merge = def.aggregation switch
                    {
                        Aggregation.Max => "MAX(value, excluded.value)",
                        Aggregation.Sum => "value + excluded.value",
                        _ => "excluded.value",
                    };
                    // The merge rule is one of three fixed texts; every value goes in as a parameter.
                    using var cmd = Command(c,
                        "INSERT INTO statistics (player_id, name, period, value, updated_utc) VALUES ($id, $name, $period, $value, $now) " +
                        $"ON CONFLICT (player_id, name, period) DO UPDATE SET value = {merge}, updated_utc = excluded.updated_utc",
                        ("$id", sessionPlayerId), ("$name", name), ("$period", PeriodAt(def.reset, UtcNow())), ("$value", value),
                        ("$now", UtcNow().ToString("O", CultureInfo.InvariantCulture)));
                    // The library refuses to run a command whose transaction differs from the one
                    // open on its connection.
                    cmd.Transaction = tx;
                    cmd.ExecuteNonQuery();
                }
                // The commit comes before `ok`, so a callback that reads the board finds the new
                // values.
                tx.Commit();
                ok();
            });
        }, reason => failed(new BackendError("ServiceUnavailable", reason)));
    }

    /// <summary>
    /// Reads one page of the board for the statistic's current period. Past periods stay in the
    /// table but cannot be asked for here.
    /// </summary>
    public void GetLeaderboard(string statistic, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> ok, Action<BackendError> failed)
    {
        LeaderboardScript.Answer(() =>
        {
            if (sessionPlayerId == null)
            {
                failed(new BackendError("NotAuthenticated", "log in first"));
                return;
            }
            if (startPosition < 0 || maxResults < 1 || maxResults > 100)
            {
                failed(new BackendError("InvalidParams", "the start position or the count is out of range"));
                return;
            }
            Run(failed, c =>
            {
                // The left join keeps a row even when no account matches, and COALESCE turns a
                // missing name into empty text, which `GetString` needs. Equal values are ranked
                // by the earlier update time, then by player id, so pages keep a fixed order. The
                // times are stored in the fixed-width "O" format, so comparing them as text
                // compares them as times.
                using var cmd = Command(c, """
                    SELECT s.player_id, COALESCE(a.display_name, ''), s.value
                    FROM statistics s LEFT JOIN accounts a ON a.player_id = s.player_id
                    WHERE s.name = $name AND s.period = $period
                    ORDER BY s.value DESC, s.updated_utc ASC, s.player_id ASC
                    LIMIT $count OFFSET $start
                    """, ("$name", statistic), ("$period", PeriodOf(statistic)), ("$count", maxResults), ("$start", startPosition));
                var list = new List<LeaderboardEntry>();
                using var r = cmd.ExecuteReader();
                // Numbering continues from the requested start: a start of 10 with three rows
                // gives 10, 11 and 12. Tied players get different positions.
                int position = startPosition;
                while (r.Read()) list.Add(new LeaderboardEntry(position++, r.GetString(0), r.GetString(1), (int)r.GetInt64(2)));
                ok(list);
            });
        }, reason => failed(new BackendError("ServiceUnavailable", reason)));
    }

    /// <summary>
    /// Gives `work` a connection of its own and reports database and file errors through `failed`;
    /// other exceptions pass on to the caller. The connection stays open until `work` returns,
    /// including while `work` calls `ok`.
    /// </summary>
    private static void Run(Action<BackendError> failed, Action<SqliteConnection> work)
    {
        try
        {
            using var c = Open();
            work(c);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            failed(new BackendError("ServiceUnavailable", "the back-end's database is unusable: " + ex.Message));
        }
    }

    // ---- title data ----

    /// <summary>The title data: the editable file in the data folder, made from the shipped seed when missing.</summary>
    public static Dictionary<string, string> ReadTitleData()
    {
        var path = DataFolder.File(TitleDataFile);
        // The seed is copied only when the file is missing, so a shipped seed that changes later
        // does not replace an existing file.
        if (!File.Exists(path))
        {
            var seed = Resources.LoadText(TitleDataSeed);
            if (seed == null) return new Dictionary<string, string>();
            try
            {
                AtomicFile.WriteAllText(path, seed);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"LocalGameBackend: cannot write {TitleDataFile} ({ex.Message}); the shipped title data is used");
                // Without a writable file the seed answers directly, and the next call tries to
                // write it again.
                return ParseTitleData(seed) ?? new Dictionary<string, string>();
            }
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            Debug.LogError($"LocalGameBackend: cannot read {TitleDataFile} ({ex.Message})");
            // An unreadable file gives empty title data, whereas a readable file with broken JSON
            // falls back to the seed below.
            return new Dictionary<string, string>();
        }
        var parsed = ParseTitleData(text);
        if (parsed != null) return parsed;
        // An edit broke the file: say so, leave the file for fixing, and answer with the shipped data.
        Debug.LogError($"LocalGameBackend: {TitleDataFile} is not a JSON object; the shipped title data is used until it is fixed");
        return ParseTitleData(Resources.LoadText(TitleDataSeed)) ?? new Dictionary<string, string>();
    }

    /// <summary>Title data as key to text: string values as they are, other values as their JSON text. Null when not a JSON object.</summary>
    public static Dictionary<string, string>? ParseTitleData(string? text)
    {
        // Null, empty and blank text count as "not an object", so callers can pass a missing
        // resource straight in.
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // For example {"a": "x", "b": 5, "c": [1]} gives "x", "5" and "[1]". A repeated key
            // keeps its last value. The texts are strings of their own, so they outlive the
            // document disposed on return.
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the statistics from the settings asset. A list with at least one usable entry replaces
    /// the defaults entirely, so it must name the weekly and daily statistics too if they are to
    /// keep their resets.
    /// </summary>
    private static IEnumerable<StatisticDefinition> ReadDefinitions()
    {
        var defaults = new[]
        {
            new StatisticDefinition(BackendManager.WeeklyStatistic, ResetPeriod.Week, Aggregation.Max),
            new StatisticDefinition(BackendManager.DailyStatistic, ResetPeriod.Day, Aggregation.Max),
        };
        var text = Resources.Exists(SettingsAsset) ? Resources.LoadText(SettingsAsset) : null;
        if (text == null) return defaults;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // A root that is not an object makes `TryGetProperty` throw
            // `InvalidOperationException`, which is why the catch below names that type beside
            // `JsonException`.
            if (!doc.RootElement.TryGetProperty("statistics", out var list) || list.ValueKind != JsonValueKind.Array) return defaults;
            var read = new List<StatisticDefinition>();
            foreach (var s in list.EnumerateArray())
            {
                // An entry without a text name is skipped and the rest of the list still counts.
                if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) continue;
                // A missing or unknown word means Never, and for the aggregation Last. A value of
                // another JSON type, such as a number, makes `GetString` throw, and then the
                // defaults replace the whole list.
                var reset = s.TryGetProperty("reset", out var r) && Enum.TryParse<ResetPeriod>(r.GetString(), true, out var rp) ? rp : ResetPeriod.Never;
                var agg = s.TryGetProperty("aggregation", out var a) && Enum.TryParse<Aggregation>(a.GetString(), true, out var ag) ? ag : Aggregation.Last;
                read.Add(new StatisticDefinition(n.GetString()!, reset, agg));
            }
            // A list that is empty or holds no usable entry counts as no settings, so the default
            // boards still reset.
            return read.Count > 0 ? read : defaults;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"LocalGameBackend: {SettingsAsset} is unreadable ({ex.Message}); the default statistics apply");
            return defaults;
        }
    }
}
