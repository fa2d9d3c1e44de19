using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zov.Engine.Storage;

/// <summary>
/// A persistent store of integers, floats and strings under string keys, kept in one SQLite file.
/// Reads and writes work on memory; <see cref="Save"/> writes every change since the last save in
/// one transaction, so the file always holds the state of one finished save.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string DefaultFileName = "prefs.sqlite";
    const string DamagedInfix = ".damaged-";

    enum Kind : byte { Int = 0, Float = 1, String = 2 }

    readonly struct Entry : IEquatable<Entry>
    {
        public readonly Kind kind;
        public readonly long integer;
        public readonly double real;
        public readonly string? text;

        Entry(Kind kind, long integer, double real, string? text)
        {
            this.kind = kind;
            this.integer = integer;
            this.real = real;
            this.text = text;
        }

        public static Entry Of(int v) => new(Kind.Int, v, 0, null);
        public static Entry Of(float v) => new(Kind.Float, 0, v, null);
        public static Entry Of(string v) => new(Kind.String, 0, 0, v);

        public bool Equals(Entry o) =>
            kind == o.kind && integer == o.integer && real.Equals(o.real) && string.Equals(text, o.text, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is Entry e && Equals(e);
        public override int GetHashCode() => HashCode.Combine(kind, integer, real, text);
    }

    readonly object mGate = new();
    readonly Dictionary<string, Entry> mValues = new(StringComparer.Ordinal);
    // Changes since the last save; null marks a deleted key.
    readonly Dictionary<string, Entry?> mPending = new(StringComparer.Ordinal);
    readonly Action<string> mReport;
    bool mPendingDeleteAll;
    string? mSaveProblem;
    SqliteConnection? mConnection;
    bool mDisposed;

    /// <summary>The store file (it may not exist while the store runs in memory only).</summary>
    public string FilePath { get; }

    /// <summary>What went wrong while opening, for the game to show; null when the store opened cleanly.</summary>
    public string? StartupProblem { get; private set; }

    /// <summary>The same as a text with {0}, {1}... and its arguments (paths, causes), for a caller that translates it.</summary>
    public (string Format, string[] Arguments)? StartupProblemParts { get; private set; }

    /// <summary>The texts of the start-up problems.</summary>
    public const string kDamagedKept = "The save file was damaged and has been kept as {0}; a new save was started.";
    public const string kDamagedNotMoved = "The save file {0} is damaged ({1}) and could not be moved aside ({2}); progress will not be kept.";
    public const string kCannotOpen = "The save file {0} cannot be opened ({1}); progress will not be kept.";
    public const string kCannotCreate = "A new save file {0} cannot be created ({1}); progress will not be kept.";

    /// <summary>Where a damaged store file was moved, when one was found at start.</summary>
    public string? DamagedFilePath { get; private set; }

    /// <summary>
    /// Why the last save failed (a full disk, a file that became read-only) while its changes are
    /// held for the next one; null once a save goes through.
    /// </summary>
    public string? SaveProblem
    {
        get { lock (mGate) return mSaveProblem; }
    }

    /// <summary>False when no file could be opened and changes are kept in memory only.</summary>
    public bool IsPersistent => mConnection != null;

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (mGate) return mPendingDeleteAll || mPending.Count > 0; }
    }

    KeyValueStore(string filePath, Action<string> report)
    {
        FilePath = filePath;
        mReport = report;
    }

    /// <summary>
    /// Opens (or creates) the store file in <paramref name="directory"/>. A damaged file is moved
    /// aside as "NAME.damaged-TIMESTAMP" and a fresh store is started; the move is reported through
    /// <paramref name="report"/> and <see cref="StartupProblem"/>.
    /// </summary>
    /// <summary>
    /// Loads the database engine and runs a first open and query on a database in memory, so that the
    /// save's own open later finds that code ready. Touches no file; a failure is left for the real
    /// open to meet and report, so nothing is reported here.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value); SELECT key, kind, value FROM kv;";
            using var reader = command.ExecuteReader();
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException or TypeInitializationException)
        {
        }
    }

    public static KeyValueStore Open(string directory, string fileName = DefaultFileName,
        Action<string>? report = null, Func<DateTime>? clock = null)
    {
        report ??= static _ => { };
        string path = Path.Combine(Path.GetFullPath(directory), fileName);
        var store = new KeyValueStore(path, report);
        store.OpenFile(clock ?? (() => DateTime.Now));
        return store;
    }

    /// <summary>
    /// Copies the store file of one folder into another, never writing to the source: the copy holds
    /// its last finished save, or nothing when the source folder has no store. Returns what went wrong
    /// (the copy is then left out), or null.
    /// </summary>
    public static string? CopyStore(string fromDirectory, string toDirectory, string fileName = DefaultFileName)
    {
        string from = Path.Combine(Path.GetFullPath(fromDirectory), fileName);
        string to = Path.Combine(Path.GetFullPath(toDirectory), fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            DeleteStoreFiles(to);
            if (!File.Exists(from))
                return null;
            // A closed store is one self-contained file; an open one (its log beside it) is read
            // through SQLite, which sees its last finished save.
            if (!File.Exists(from + "-wal"))
            {
                File.Copy(from, to);
                return null;
            }
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = from,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = to,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            source.Open();
            target.Open();
            source.BackupDatabase(target);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            try { DeleteStoreFiles(to); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    static void DeleteStoreFiles(string path)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            File.Delete(path + suffix);
    }

    /// <summary>A store kept in memory only, touching no file (<see cref="Save"/> keeps nothing).</summary>
    public static KeyValueStore InMemory(Action<string>? report = null) => new("", report ?? (static _ => { }));

    void OpenFile(Func<DateTime> clock)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RunInMemory($"The save folder cannot be created ({e.Message}); progress will not be kept.");
            return;
        }

        try
        {
            mConnection = Connect();
            ReadAll(mConnection);
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            string reason = e.Message;
            if (!TryMoveAside(clock(), out string movedTo, out string? moveError))
            {
                RunInMemory(kDamagedNotMoved, FilePath, reason, moveError ?? "");
                return;
            }
            DamagedFilePath = movedTo;
            SetStartupProblem(kDamagedKept, movedTo);
            mReport($"Save store {FilePath} is damaged ({reason}); kept as {movedTo}, starting a new one.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            RunInMemory(kCannotOpen, FilePath, e.Message);
            return;
        }

        try
        {
            mConnection = Connect();
            ReadAll(mConnection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            RunInMemory(kCannotCreate, FilePath, e.Message);
        }
    }

    void RunInMemory(string format, params string[] arguments)
    {
        mValues.Clear();
        SetStartupProblem(format, arguments);
        mReport(StartupProblem!);
    }

    void SetStartupProblem(string format, params string[] arguments)
    {
        StartupProblemParts = (format, arguments);
        StartupProblem = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arguments);
    }

    static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        // SQLITE_CORRUPT, SQLITE_FORMAT, SQLITE_NOTADB
        SqliteException s => (s.SqliteErrorCode & 0xff) is 11 or 24 or 26,
        _ => false,
    };

    SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            CheckSchema(connection);
            // No separate integrity pass: ReadAll walks every page of the only table, so a
            // damaged file fails there (SQLITE_CORRUPT / NOTADB) and is kept aside.
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void CheckSchema(SqliteConnection connection)
    {
        sqlite3 db = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(db, "SELECT name FROM pragma_table_info('kv') ORDER BY cid;", out sqlite3_stmt stmt), db);
        var columns = new List<string>(3);
        try
        {
            while (raw.sqlite3_step(stmt) == raw.SQLITE_ROW)
                columns.Add(raw.sqlite3_column_text(stmt, 0).utf8_to_string());
        }
        finally
        {
            raw.sqlite3_finalize(stmt);
        }
        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "kind" || columns[2] != "value")
            throw new InvalidDataException("unexpected table layout: " + string.Join(",", columns));
    }

    // The bulk read and write go straight to the SQLite statement API: the ADO.NET reader and
    // command cost several microseconds a row, which a save of thousands of keys feels.
    void ReadAll(SqliteConnection connection)
    {
        mValues.Clear();
        mValues.EnsureCapacity(4096);
        sqlite3 db = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(db, "SELECT key, kind, value FROM kv;", out sqlite3_stmt stmt), db);
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
            {
                string key = raw.sqlite3_column_text(stmt, 0).utf8_to_string();
                long kind = raw.sqlite3_column_int64(stmt, 1);
                int type = raw.sqlite3_column_type(stmt, 2);
                if (type == raw.SQLITE_NULL)
                    continue;
                // Rows of kinds this version does not know are left in the file untouched.
                switch (kind)
                {
                    case (long)Kind.Int:
                        long v = raw.sqlite3_column_int64(stmt, 2);
                        if (v is >= int.MinValue and <= int.MaxValue)
                            mValues[key] = Entry.Of((int)v);
                        break;
                    case (long)Kind.Float:
                        // SQLite has no NaN: it is kept as text.
                        mValues[key] = Entry.Of(type == raw.SQLITE_TEXT ? float.NaN : (float)raw.sqlite3_column_double(stmt, 2));
                        break;
                    case (long)Kind.String:
                        mValues[key] = Entry.Of(raw.sqlite3_column_text(stmt, 2).utf8_to_string());
                        break;
                }
            }
            if (rc != raw.SQLITE_DONE)
                Check(rc, db);
        }
        finally
        {
            raw.sqlite3_finalize(stmt);
        }
    }

    static void Check(int rc, sqlite3 db)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            SqliteException.ThrowExceptionForRC(rc, db);
    }

    /// <summary>A free name beside <paramref name="path"/> for keeping a damaged file: "NAME.damaged-TIMESTAMP".</summary>
    public static string DamagedCopyPath(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + DamagedInfix + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + DamagedInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    bool TryMoveAside(DateTime now, out string movedTo, out string? error)
    {
        SqliteConnection.ClearAllPools();
        movedTo = DamagedCopyPath(FilePath, now);
        try
        {
            File.Move(FilePath, movedTo);
            // The journal files belong to the damaged file; keep them beside it under its new name.
            foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, movedTo + suffix);
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- reads and writes (memory) ----

    public void SetInt(string key, int value) => Set(key, Entry.Of(value));
    public void SetFloat(string key, float value) => Set(key, Entry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Entry.Of(value));
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mGate)
        {
            ThrowIfDisposed();
            if (mValues.TryGetValue(key, out Entry current) && current.Equals(entry))
                return;
            mValues[key] = entry;
            mPending[key] = entry;
        }
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (mGate)
            return mValues.TryGetValue(key, out Entry e) && e.kind == Kind.Int ? (int)e.integer : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (mGate)
            return mValues.TryGetValue(key, out Entry e) && e.kind == Kind.Float ? (float)e.real : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (mGate)
            return mValues.TryGetValue(key, out Entry e) && e.kind == Kind.String ? e.text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (mGate)
            return mValues.ContainsKey(key);
    }

    public int Count
    {
        get { lock (mGate) return mValues.Count; }
    }

    public void DeleteKey(string key)
    {
        lock (mGate)
        {
            ThrowIfDisposed();
            if (!mValues.Remove(key) && !mPending.ContainsKey(key))
                return;
            mPending[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (mGate)
        {
            ThrowIfDisposed();
            mValues.Clear();
            mPending.Clear();
            mPendingDeleteAll = true;
        }
    }

    // ---- flush ----

    /// <summary>
    /// Writes every change since the last save as one transaction. Returns false (and keeps the
    /// changes for the next try) when the file cannot be written.
    /// </summary>
    public bool Save()
    {
        lock (mGate)
        {
            ThrowIfDisposed();
            if (!mPendingDeleteAll && mPending.Count == 0)
                return true;
            if (mConnection == null)
                return false;
            try
            {
                WritePending(mConnection);
            }
            catch (SqliteException e)
            {
                // Told once per stretch of failures (a full disk fails every save until space returns).
                if (mSaveProblem == null)
                    mReport($"Saving to {FilePath} failed ({e.Message}); the changes are kept for the next save.");
                mSaveProblem = Describe(e);
                return false;
            }
            mPending.Clear();
            mPendingDeleteAll = false;
            mSaveProblem = null;
            return true;
        }
    }

    void WritePending(SqliteConnection connection)
    {
        sqlite3 db = connection.Handle!;
        Check(raw.sqlite3_exec(db, "BEGIN IMMEDIATE;"), db);
        sqlite3_stmt? upsert = null, delete = null;
        try
        {
            if (mPendingDeleteAll)
                Check(raw.sqlite3_exec(db, "DELETE FROM kv;"), db);
            // Keys in order: neighbouring rows share b-tree pages, which a save of thousands of keys feels.
            var keys = new string[mPending.Count];
            mPending.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var change = mPending[key];
                if (change is not Entry e)
                {
                    if (delete == null)
                        Check(raw.sqlite3_prepare_v2(db, "DELETE FROM kv WHERE key = ?1;", out delete), db);
                    Check(raw.sqlite3_bind_text(delete, 1, key), db);
                    Check(raw.sqlite3_step(delete), db);
                    raw.sqlite3_reset(delete);
                    continue;
                }
                if (upsert == null)
                    Check(raw.sqlite3_prepare_v2(db, "INSERT INTO kv(key, kind, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", out upsert), db);
                Check(raw.sqlite3_bind_text(upsert, 1, key), db);
                Check(raw.sqlite3_bind_int64(upsert, 2, (long)e.kind), db);
                switch (e.kind)
                {
                    case Kind.Int: Check(raw.sqlite3_bind_int64(upsert, 3, e.integer), db); break;
                    case Kind.Float when double.IsNaN(e.real): Check(raw.sqlite3_bind_text(upsert, 3, "NaN"), db); break;
                    case Kind.Float: Check(raw.sqlite3_bind_double(upsert, 3, e.real), db); break;
                    default: Check(raw.sqlite3_bind_text(upsert, 3, e.text), db); break;
                }
                Check(raw.sqlite3_step(upsert), db);
                raw.sqlite3_reset(upsert);
            }
            Check(raw.sqlite3_exec(db, "COMMIT;"), db);
        }
        catch
        {
            raw.sqlite3_exec(db, "ROLLBACK;");
            throw;
        }
        finally
        {
            if (upsert != null) raw.sqlite3_finalize(upsert);
            if (delete != null) raw.sqlite3_finalize(delete);
        }
    }

    /// <summary>The causes of a failed save told in the player's words (the game translates them).</summary>
    public const string kDiskFull = "the disk is full";
    public const string kFileReadOnly = "the save file is read-only";
    public const string kFileNotWritable = "the save file cannot be written";

    // In the player's words where the cause is known.
    static string Describe(SqliteException e) => (e.SqliteErrorCode & 0xff) switch
    {
        13 => kDiskFull,
        8 => kFileReadOnly,
        10 or 14 => kFileNotWritable,
        _ => e.Message,
    };

    /// <summary>Caps the file at its present size in pages, so a test sees the disk run full.</summary>
    internal void LimitToCurrentSize(bool limit)
    {
        lock (mGate)
        {
            if (mConnection == null)
                return;
            Execute(mConnection, limit ? "PRAGMA max_page_count = 1;" : "PRAGMA max_page_count = 4294967294;");
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(mDisposed, this);

    void CloseConnection()
    {
        mConnection?.Dispose();
        mConnection = null;
    }

    /// <summary>Closes the file. Changes not saved are dropped.</summary>
    public void Dispose()
    {
        lock (mGate)
        {
            if (mDisposed)
                return;
            mDisposed = true;
            CloseConnection();
        }
    }
}
