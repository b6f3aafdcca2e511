/*
 * Runs a local back-end inside a headless host, over a SQLite database in a temporary folder of
 * its own. Setup points the data folder there first, then logs a player in and fills the tables
 * through a separate connection. The two request benchmarks start a call and step the host once,
 * so their time includes that frame, and a reported error throws. Cleanup lets go of the database
 * before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Bench;

/// <summary>
/// The local back-end's cost per request on a busy install: the top-10 board among 5,000 players
/// of the current week, a ride-time submission, and checking a purchase receipt.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private HeadlessHost host = null!;
    private LocalGameBackend backend = null!;
    private string dataDir = "";
    private PurchaseReceipt receipt = null!;
    /// <summary>
    /// Grows by one per submission and is not reset, so the weekly values run 100000, 100001,
    /// 100002 and no two submissions send the same one.
    /// </summary>
    private int submitted;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "rz-bench-services-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dataDir);
        host = new HeadlessHost();
        backend = new LocalGameBackend();
        bool ready = false;
        backend.LoginWithCustomId("bench-player", true, _ => ready = true, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        host.RunUntil(() => ready);
        // The back-end's own period number, so the seeded rows belong to the week the board is
        // asked for.
        long week = backend.PeriodOf(BackendManager.WeeklyStatistic);
        using (var c = new SqliteConnection("Data Source=" + DataFolder.File(LocalGameBackend.DatabaseFile)))
        {
            c.Open();
            // One transaction covers all 10,000 inserts; without it each would commit on its own
            // and setup would be far slower.
            using var tx = c.BeginTransaction();
            // The fixed seed gives the same scores on every run, from 10,000 up to 899,999.
            var rnd = new System.Random(7);
            for (int i = 0; i < 5000; i++)
            {
                using var a = c.CreateCommand();
                a.Transaction = tx;
                a.CommandText = "INSERT INTO accounts (player_id, custom_id, display_name, created_utc) VALUES ($p, $c, $n, '2026-01-01')";
                a.Parameters.AddWithValue("$p", "P" + i);
                a.Parameters.AddWithValue("$c", "device-" + i);
                a.Parameters.AddWithValue("$n", "Rider " + i);
                a.ExecuteNonQuery();
                using var s = c.CreateCommand();
                s.Transaction = tx;
                s.CommandText = "INSERT INTO statistics (player_id, name, period, value, updated_utc) VALUES ($p, $s, $w, $v, '2026-01-01')";
                s.Parameters.AddWithValue("$p", "P" + i);
                s.Parameters.AddWithValue("$s", BackendManager.WeeklyStatistic);
                s.Parameters.AddWithValue("$w", week);
                s.Parameters.AddWithValue("$v", rnd.Next(10_000, 900_000));
                s.ExecuteNonQuery();
            }
            tx.Commit();
        }
        // Signed once here, so the benchmark times only the verification.
        receipt = ReceiptSigner.Sign("bench-transaction", "cash1", 1_700_000_000_000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Pooled connections can keep the database file open, which on some systems makes the
        // delete below fail; that failure is swallowed and leaves the folder behind.
        SqliteConnection.ClearAllPools();
        DataFolder.Use(null);
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A weekly board request answered (the answer arrives on the next frame).</summary>
    [Benchmark]
    public int WeeklyTop10Of5000()
    {
        // Stays -1 if no answer arrives, which tells that case from an empty board's 0.
        int rows = -1;
        backend.GetLeaderboard(BackendManager.WeeklyStatistic, 0, 10, r => rows = r.Count, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        host.Step();
        return rows;
    }

    [Benchmark]
    public bool SubmitRideTime()
    {
        bool done = false;
        backend.UpdatePlayerStatistics(new[] { (BackendManager.WeeklyStatistic, 100_000 + submitted++), (BackendManager.DailyStatistic, 100_000) }, () => done = true,
            e => throw new InvalidOperationException(e.GenerateErrorReport()));
        host.Step();
        return done;
    }

    [Benchmark]
    public bool VerifyReceipt() => ReceiptSigner.Verify(receipt);
}
