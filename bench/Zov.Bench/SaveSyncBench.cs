using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zov.Bench;

/// <summary>
/// Where a save of every value goes: the same number of rows as a full progress written in one
/// transaction of the store's table, three ways (one statement prepared per save and reused for every
/// row, as the store does; one multi-row upsert per 100 rows; the statements alone, rolled back), each with
/// the store's synchronous=FULL and with NORMAL (which a power loss could undo, so the store keeps FULL).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class SaveSyncBench
{
    private const int Rows = 2600;
    private SqliteConnection mConnection = null!;
    private string mDir = "";
    private int mRound;

    [Params("FULL", "NORMAL")]
    public string Synchronous { get; set; } = "FULL";

    [GlobalSetup]
    public void Setup()
    {
        mDir = Path.Combine(Path.GetTempPath(), "zov_bench_sync_" + Environment.ProcessId + "_" + Synchronous);
        Directory.CreateDirectory(mDir);
        mConnection = new SqliteConnection("Data Source=" + Path.Combine(mDir, "prefs.sqlite") + ";Pooling=False");
        mConnection.Open();
        Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=" + Synchronous + ";");
        Exec("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        PreparedPerRow(commit: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mConnection.Dispose();
        Directory.Delete(mDir, true);
    }

    private void Exec(string sql)
    {
        using var c = mConnection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static void Check(int rc, sqlite3 db)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
    }

    /// <summary>The store's way: one upsert statement, bound and stepped once per row.</summary>
    [Benchmark(Baseline = true)]
    public void PreparedStatementPerRow() => PreparedPerRow(commit: true);

    /// <summary>The same statements, rolled back: the time that is not the commit's disk sync.</summary>
    [Benchmark]
    public void StatementsWithoutCommit() => PreparedPerRow(commit: false);

    /// <summary>One statement inserting 100 rows at a time.</summary>
    [Benchmark]
    public void MultiRowUpsert()
    {
        var db = mConnection.Handle!;
        mRound++;
        Check(raw.sqlite3_exec(db, "BEGIN IMMEDIATE;"), db);
        const int perStatement = 100;
        var sql = "INSERT INTO kv(key, kind, value) VALUES " + string.Join(",", Enumerable.Range(0, perStatement).Select(i => $"(?{3 * i + 1}, ?{3 * i + 2}, ?{3 * i + 3})"))
            + " ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        Check(raw.sqlite3_prepare_v2(db, sql, out var stmt), db);
        try
        {
            for (var start = 0; start < Rows; start += perStatement)
            {
                for (var i = 0; i < perStatement; i++)
                {
                    Check(raw.sqlite3_bind_text(stmt, 3 * i + 1, "zov_key_" + (start + i)), db);
                    Check(raw.sqlite3_bind_int64(stmt, 3 * i + 2, 1), db);
                    Check(raw.sqlite3_bind_int64(stmt, 3 * i + 3, mRound + start + i), db);
                }
                Check(raw.sqlite3_step(stmt), db);
                raw.sqlite3_reset(stmt);
            }
        }
        finally
        {
            raw.sqlite3_finalize(stmt);
        }
        Check(raw.sqlite3_exec(db, "COMMIT;"), db);
    }

    private void PreparedPerRow(bool commit)
    {
        var db = mConnection.Handle!;
        mRound++;
        Check(raw.sqlite3_exec(db, "BEGIN IMMEDIATE;"), db);
        Check(raw.sqlite3_prepare_v2(db, "INSERT INTO kv(key, kind, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", out var stmt), db);
        try
        {
            for (var i = 0; i < Rows; i++)
            {
                Check(raw.sqlite3_bind_text(stmt, 1, "zov_key_" + i), db);
                Check(raw.sqlite3_bind_int64(stmt, 2, 1), db);
                Check(raw.sqlite3_bind_int64(stmt, 3, mRound + i), db);
                Check(raw.sqlite3_step(stmt), db);
                raw.sqlite3_reset(stmt);
            }
        }
        finally
        {
            raw.sqlite3_finalize(stmt);
        }
        Check(raw.sqlite3_exec(db, commit ? "COMMIT;" : "ROLLBACK;"), db);
    }
}
