using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The game's key/value preference store: named 32-bit integers and strings in one SQLite file
/// (<see cref="FileName"/>) inside a data folder.
/// <para>
/// A key holds one value of one kind: setting a string on an integer key replaces the integer, and
/// reading a key as the other kind gives the default, as does reading a missing key (0 and "").
/// </para>
/// <para>
/// Reads are served from an in-memory copy loaded at open. Every write goes to the file at once as
/// its own committed transaction (WAL journal, <c>synchronous=NORMAL</c>), so a killed process loses
/// nothing that a write call had returned from. <see cref="Dispose"/> checkpoints the journal into
/// the main file.
/// </para>
/// <para>
/// Keys and values are stored exactly as given (bound as UTF-8). Text that is not well-formed
/// UTF-16 (a lone surrogate) has no exact stored form: such a write is refused with an error line.
/// </para>
/// <para>
/// No member throws. A corrupt store (not a database, truncated, failing <c>quick_check</c>, a
/// <c>prefs</c> object of another layout: other columns, a view, a virtual table, triggers) is put
/// aside as <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> together with its <c>-wal</c>/<c>-shm</c>
/// files, byte for byte as found, and a fresh one is started, with one warning line. A read-only
/// store (the file or its folder) is found at open: its values are read, the session runs from
/// memory (<see cref="IsPersistent"/> is false), with one error line. A store that cannot be
/// opened at all (locked, disk full, not a file) is left untouched and the session runs from
/// memory, with one error line. A write that fails logs an error; the in-memory copy keeps the
/// value for the rest of the session.
/// </para>
/// <para>
/// Meant for the main thread; calls from other threads are serialised by a lock.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindString = 1;

    private const string SchemaSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";
    // coalesce: an empty span is bound as NULL, yet "" is a valid key and a valid value.
    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES (coalesce(?1, ''), ?2, coalesce(?3, '')) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    private const string DeleteSql = "DELETE FROM prefs WHERE key = coalesce(?1, '')";
    private const string DeleteAllSql = "DELETE FROM prefs";
    private const string LoadSql = "SELECT key, kind, value FROM prefs";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    // Written through the raw statements, not SqliteCommand: binding an int or a span there
    // allocates nothing, while the ADO.NET path boxes the value and copies the strings.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private bool _disposed;
    // Reused UTF-8 buffers for binding, so that a write allocates nothing once they have grown.
    private byte[] _keyBytes = new byte[64];
    private byte[] _valueBytes = new byte[256];

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>, creating the folder if needed.</summary>
    public PreferenceStore(string folder)
    {
        try
        {
            FilePath = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, FileName));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            FilePath = FileName;
            Log.Error($"Preferences: bad data folder '{folder}' ({e.Message}); settings will not be kept after this session.");
            return;
        }
        Open();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values live only in memory for this session.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection != null; }
    }

    /// <summary>Set when a corrupt store was moved aside at open: the full path it was moved to.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null) return defaultValue;
        lock (_gate)
            return _cache.TryGetValue(key, out Entry e) && e.Text is null ? e.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null) return defaultValue;
        lock (_gate)
            return _cache.TryGetValue(key, out Entry e) && e.Text is not null ? e.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (_gate)
            return _cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (!IsUsable(key, "set")) return;
        lock (_gate)
        {
            if (IsClosed(key, "set")) return;
            if (!Encode(key, ref _keyBytes, out int keyLength, "set", key, "key")) return;
            _cache[key] = new Entry(value, null);
            if (_connection is null) return;
            var s = _upsert!;
            int rc = raw.sqlite3_bind_text(s, 1, _keyBytes.AsSpan(0, keyLength));
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 2, KindInt);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 3, value);
            Run(s, rc, "set", key);
        }
    }

    public void SetString(string key, string value)
    {
        if (!IsUsable(key, "set")) return;
        value ??= "";
        lock (_gate)
        {
            if (IsClosed(key, "set")) return;
            if (!Encode(key, ref _keyBytes, out int keyLength, "set", key, "key")) return;
            if (!Encode(value, ref _valueBytes, out int valueLength, "set", key, "value")) return;
            _cache[key] = new Entry(0, value);
            if (_connection is null) return;
            var s = _upsert!;
            int rc = raw.sqlite3_bind_text(s, 1, _keyBytes.AsSpan(0, keyLength));
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 2, KindString);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text(s, 3, _valueBytes.AsSpan(0, valueLength));
            Run(s, rc, "set", key);
        }
    }

    public void DeleteKey(string key)
    {
        if (!IsUsable(key, "delete")) return;
        lock (_gate)
        {
            if (IsClosed(key, "delete")) return;
            if (!Encode(key, ref _keyBytes, out int keyLength, "delete", key, "key")) return;
            _cache.Remove(key);
            if (_connection is null) return;
            var s = _delete!;
            Run(s, raw.sqlite3_bind_text(s, 1, _keyBytes.AsSpan(0, keyLength)), "delete", key);
        }
    }

    /// <summary>Deletes every key, in one transaction.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (IsClosed("*", "delete")) return;
            _cache.Clear();
            if (_connection is null) return;
            Run(_deleteAll!, raw.SQLITE_OK, "delete", "*");
        }
    }

    /// <summary>Checkpoints the journal into the main file and closes it. Later reads still see the last values; later writes are refused with an error line.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection is null) return;
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                // Nothing is lost: the journal is replayed at the next open.
                Log.Warning($"Preferences: checkpoint of {FilePath} failed at close: {e.Message}");
            }
            Close();
        }
    }

    private static bool IsUsable(string key, string what)
    {
        if (key is not null) return true;
        Log.Error($"Preferences: cannot {what} a null key.");
        return false;
    }

    // Without a connection but not disposed, the session runs from memory (reported once at open)
    // and writes still land in the cache; after Dispose they are refused.
    private bool IsClosed(string key, string what)
    {
        if (!_disposed) return false;
        Log.Error($"Preferences: cannot {what} '{key}': the store {FilePath} is closed.");
        return true;
    }

    /// <summary>
    /// The UTF-8 bytes of <paramref name="text"/> into <paramref name="buffer"/> (grown when short).
    /// Text is bound as UTF-8 because SQLite takes a leading U+FEFF or U+FFFE of UTF-16 text for a
    /// byte-order mark and drops it. A lone surrogate has no UTF-8 form: rather than store something
    /// else, the write is refused with an error line.
    /// </summary>
    private static bool Encode(string text, ref byte[] buffer, out int length, string what, string key, string part)
    {
        while (true)
        {
            OperationStatus status = Utf8.FromUtf16(text, buffer, out int read, out length, replaceInvalidSequences: false);
            if (status == OperationStatus.Done) return true;
            if (status == OperationStatus.DestinationTooSmall)
            {
                buffer = new byte[Math.Max(buffer.Length * 2, Encoding.UTF8.GetMaxByteCount(text.Length))];
                continue;
            }
            Log.Error($"Preferences: cannot {what} '{Printable(key)}': the {part} is not well-formed text (a lone surrogate at index {read}); nothing was stored.");
            return false;
        }
    }

    /// <summary>A key fit for a log line: lone surrogates and control characters shown as escapes.</summary>
    private static string Printable(string key)
    {
        var text = new StringBuilder(key.Length);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                text.Append(c).Append(key[++i]);
            else if (char.IsSurrogate(c) || char.IsControl(c))
                text.Append($"\\u{(int)c:x4}");
            else
                text.Append(c);
        }
        return text.ToString();
    }

    private void Run(sqlite3_stmt statement, int rc, string what, string key)
    {
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(statement);
        string? error = rc == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string();
        raw.sqlite3_reset(statement);
        if (error is not null)
            Log.Error($"Preferences: cannot {what} '{key}' in {FilePath}: {error} (code {rc}); the value lives in memory only.");
    }

    private void Open()
    {
        string? reason = TryOpen(out bool corrupt, out Snapshot? snapshot, out string? readOnly);
        if (reason is null)
        {
            if (readOnly is not null)
            {
                // Found now rather than by an error line on every write later.
                Log.Error($"Preferences: {FilePath} is read-only ({readOnly}); saved values are read, but changes will not be kept after this session.");
                Close();
            }
            return;
        }
        if (!corrupt)
        {
            Log.Error($"Preferences: cannot open {FilePath} ({reason}); settings will not be kept after this session.");
            return;
        }
        string? aside = MoveAside(snapshot, out string? moveError);
        if (aside is null)
        {
            Log.Error($"Preferences: {FilePath} is corrupt ({reason}) and cannot be moved aside ({moveError}); settings will not be kept after this session.");
            return;
        }
        MovedAsidePath = aside;
        string? again = TryOpen(out _, out _, out string? readOnlyAgain) ?? readOnlyAgain;
        if (again is null)
            Log.Warning($"Preferences: {FilePath} is corrupt ({reason}); moved it aside to {Path.GetFileName(aside)} and started a fresh store.");
        else
        {
            Close();
            Log.Error($"Preferences: {FilePath} is corrupt ({reason}) and was moved aside to {Path.GetFileName(aside)}, but a fresh store cannot be opened ({again}); settings will not be kept after this session.");
        }
    }

    /// <summary>
    /// Opens the file, checks it and loads the cache. Returns null on success, else the reason;
    /// <paramref name="corrupt"/> tells whether the file itself is bad, <paramref name="snapshot"/>
    /// holds the files as they were found, and <paramref name="readOnly"/> says why the store can
    /// be read but not written, when that is so.
    /// </summary>
    private string? TryOpen(out bool corrupt, out Snapshot? snapshot, out string? readOnly)
    {
        string? reason;
        snapshot = null;
        readOnly = null;
        try
        {
            reason = OpenChecked(out corrupt, out snapshot, out readOnly);
        }
        catch (SqliteException e)
        {
            corrupt = e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;
            reason = e.Message.TrimEnd('.');
        }
        catch (Exception e)
        {
            // Anything else (I/O, permissions, a native load failure) must not reach the game either.
            corrupt = false;
            reason = e.Message;
        }
        if (reason is not null) Close();
        return reason;
    }

    private string? OpenChecked(out bool corrupt, out Snapshot? snapshot, out string? readOnly)
    {
        corrupt = false;
        readOnly = null;
        string folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        if (!CanWriteIn(folder))
            readOnly = "the data folder is read-only";
        bool exists = File.Exists(FilePath);
        if (readOnly is not null && !exists)
        {
            snapshot = null;
            return readOnly;
        }
        // SQLite writes while it judges a file (a valid -wal is checkpointed into the main file at
        // close, a hot rollback journal is played back at the first read), so the bytes to keep
        // aside are taken before it opens anything.
        snapshot = exists ? Snapshot.Take(FilePath) : null;

        _connection = Connect(readOnly is not null);
        if (readOnly is null && raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            // SQLite quietly opens a file it cannot write for reading only.
            readOnly = "the file cannot be written";
            Close();
            _connection = Connect(readOnly: true);
        }
        // Until the verdict, closing must leave the files as they are.
        raw.sqlite3_db_config(_connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out int _);
        // Another running copy of the game may hold the write lock for a moment.
        Execute(_connection, "PRAGMA busy_timeout = 1000");
        // synchronous is per connection, not stored in the file. NORMAL in WAL mode syncs at
        // checkpoints only: a process kill loses nothing, a power cut may lose the last writes.
        Execute(_connection, "PRAGMA synchronous = NORMAL");

        // Judge the file before writing to it, so that a file moved aside is kept as it was found.
        string check = Scalar(_connection, "PRAGMA quick_check");
        if (check != "ok")
        {
            corrupt = true;
            return "quick_check: " + FirstFinding(check);
        }
        string? foreign = ForeignLayout(_connection, out bool existing);
        if (foreign is not null)
        {
            // A prefs object of another shape: not ours to repair.
            corrupt = true;
            return "unexpected table layout: " + foreign;
        }
        if (existing)
        {
            string? layout = PrepareStatements(_connection.Handle!);
            if (layout is not null)
            {
                corrupt = true;
                return "unexpected table layout: " + layout;
            }
        }
        if (readOnly is not null)
        {
            if (existing) LoadCache(_connection);
            return null;
        }
        raw.sqlite3_db_config(_connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out int _);

        string journal = Scalar(_connection, "PRAGMA journal_mode = WAL");
        if (journal != "wal")
            Log.Warning($"Preferences: {FilePath} cannot use a WAL journal (journal mode '{journal}'); writes stay durable but slower.");
        if (!existing)
        {
            Execute(_connection, SchemaSql);
            string? failed = PrepareStatements(_connection.Handle!);
            if (failed is not null)
                return failed;
        }
        LoadCache(_connection);
        return null;
    }

    private SqliteConnection Connect(bool readOnly)
    {
        // A read-only store is opened as immutable when it has no journal: SQLite then creates no
        // -shm file, which a read-only folder would refuse anyway.
        bool immutable = readOnly && !File.Exists(FilePath + "-wal");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? FileUri(FilePath) + "?immutable=1" : FilePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            // Seconds Microsoft.Data.Sqlite keeps retrying a busy statement at open (its default is 30).
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>A file: URI for SQLite, every byte outside the unreserved set and '/' percent-encoded.</summary>
    private static string FileUri(string path)
    {
        var uri = new StringBuilder("file:");
        foreach (byte b in Encoding.UTF8.GetBytes(path))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '.' or '_' or '~') uri.Append(c);
            else uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
    }

    /// <summary>Whether a file can be created in <paramref name="folder"/>: root ignores permission bits, so only a real write tells.</summary>
    private static bool CanWriteIn(string folder)
    {
        try
        {
            using (new FileStream(Path.Combine(folder, FileName + ".write-check-" + Environment.ProcessId), FileMode.Create,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Null when the schema has our prefs table (or none yet, <paramref name="exists"/> false); else what is foreign about it.</summary>
    private static string? ForeignLayout(SqliteConnection connection, out bool exists)
    {
        exists = false;
        using (var command = connection.CreateCommand())
        {
            // Names are case-insensitive in SQLite: "PREFS" is the same object.
            command.CommandText = "SELECT type, sql FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE";
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            exists = true;
            string type = reader.GetString(0);
            string sql = reader.IsDBNull(1) ? "" : reader.GetString(1);
            if (type != "table") return "prefs is a " + type;
            if (sql.StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase)) return "prefs is a virtual table";
        }
        // A trigger would make a write do more (or less) than the store asked for.
        if (Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'prefs' COLLATE NOCASE") != "0")
            return "prefs has triggers";
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(0) + (reader.GetInt64(1) != 0 ? " (key)" : ""));
        }
        string found = string.Join(", ", columns);
        return found == "key (key), kind, value" ? null : "columns " + found;
    }

    private string? PrepareStatements(sqlite3 db) =>
        Prepare(db, UpsertSql, out _upsert) ?? Prepare(db, DeleteSql, out _delete) ?? Prepare(db, DeleteAllSql, out _deleteAll);

    private static string? Prepare(sqlite3 db, string sql, out sqlite3_stmt? statement)
    {
        int rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out sqlite3_stmt s);
        if (rc == raw.SQLITE_OK)
        {
            statement = s;
            return null;
        }
        string message = raw.sqlite3_errmsg(db).utf8_to_string();
        s?.Dispose();
        statement = null;
        return message;
    }

    private void LoadCache(SqliteConnection connection)
    {
        _cache.Clear();
        using var command = connection.CreateCommand();
        command.CommandText = LoadSql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            if (kind == KindInt)
                _cache[key] = new Entry(unchecked((int)reader.GetInt64(2)), null);
            else if (kind == KindString)
                _cache[key] = new Entry(0, reader.GetString(2));
            // Rows of a kind this version does not know are left in the file untouched.
        }
    }

    private string? MoveAside(Snapshot? snapshot, out string? error)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; AnyExists(aside); n++)
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (snapshot is null)
            {
                File.Move(FilePath, aside);
                // The journal must go with it: a fresh file next to the old journal would replay it.
                foreach (string suffix in JournalSuffixes)
                {
                    if (File.Exists(FilePath + suffix))
                        File.Move(FilePath + suffix, aside + suffix);
                }
            }
            else
            {
                snapshot.WriteTo(aside);
                try
                {
                    // The main file first: while it is there, nothing is lost.
                    File.Delete(FilePath);
                }
                catch
                {
                    snapshot.DeleteCopies(aside);
                    throw;
                }
                foreach (string suffix in JournalSuffixes)
                    File.Delete(FilePath + suffix);
            }
            error = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool AnyExists(string path)
    {
        if (File.Exists(path)) return true;
        foreach (string suffix in JournalSuffixes)
        {
            if (File.Exists(path + suffix)) return true;
        }
        return false;
    }

    private static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>The store's files (main file and journals) as read before SQLite touched them.</summary>
    private sealed class Snapshot
    {
        // Larger stores are not ours (ours hold a few kilobytes); they are moved as they are.
        private const long MaxBytes = 64L << 20;
        private readonly List<(string Suffix, byte[] Bytes)> _files = new();

        public static Snapshot? Take(string file)
        {
            var snapshot = new Snapshot();
            try
            {
                foreach (string suffix in (ReadOnlySpan<string>)["", .. JournalSuffixes])
                {
                    var info = new FileInfo(file + suffix);
                    if (!info.Exists) continue;
                    if (info.Length > MaxBytes) return null;
                    snapshot._files.Add((suffix, File.ReadAllBytes(info.FullName)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            return snapshot;
        }

        public void WriteTo(string aside)
        {
            int written = 0;
            try
            {
                for (; written < _files.Count; written++)
                {
                    var (suffix, bytes) = _files[written];
                    using var stream = new FileStream(aside + suffix, FileMode.CreateNew, FileAccess.Write);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                // Only the copies made here: a file that was in the way is not ours to remove.
                DeleteCopies(aside, written);
                throw;
            }
        }

        public void DeleteCopies(string aside) => DeleteCopies(aside, _files.Count);

        private void DeleteCopies(string aside, int count)
        {
            for (int i = 0; i < count; i++)
            {
                try { File.Delete(aside + _files[i].Suffix); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The first finding of a quick_check report, past its "*** in database main ***" heading.</summary>
    private static string FirstFinding(string report)
    {
        foreach (string line in report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith("***", StringComparison.Ordinal)) return line;
        }
        return report;
    }

    /// <summary>A cached value: a string when <see cref="Text"/> is set, else the integer.</summary>
    private readonly struct Entry(int value, string? text)
    {
        public readonly int Int = value;
        public readonly string? Text = text;
    }
}
