using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Shiftbot.Engine.Storage;

enum SettingKind : byte { Int = 0, Float = 1, Text = 2 }

/// <summary>One stored value. Floats are kept as their raw bits so NaN payloads and -0 survive.</summary>
readonly struct SettingValue
{
    public readonly SettingKind Kind;
    public readonly int Bits;
    public readonly string? Text;

    public SettingValue(SettingKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public bool SameAs(in SettingValue other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
}

/// <summary>The file format and the checks a settings database must pass before the game trusts it.</summary>
static class SettingsDatabase
{
    // "SBOT" in the header's application id, so a foreign SQLite file is told apart from ours.
    public const int ApplicationId = 0x53424F54;
    public const int SchemaVersion = 1;

    // Keys and texts are stored as their UTF-16 code units, not as SQLite text: text would pass
    // through UTF-8 and lose lone surrogates and, on some paths, embedded NULs.
    public const string CreateTableSql =
        "CREATE TABLE settings (" +
        "key BLOB NOT NULL PRIMARY KEY CHECK (length(key) % 2 = 0), " +
        "type INTEGER NOT NULL, " +
        "value ANY NOT NULL, " +
        "CHECK ((type IN (0, 1) AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647) " +
        "OR (type = 2 AND typeof(value) = 'blob' AND length(value) % 2 = 0))" +
        ") STRICT";

    public const string UpsertSql =
        "INSERT INTO settings (key, type, value) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    public static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    const int SqliteCorrupt = 11;
    const int SqliteNotADb = 26;

    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose and block moving it aside.
        Pooling = false,
    }.ToString();

    /// <summary>True when the error means the file is not a sound settings database (as opposed to unreachable).</summary>
    public static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb;

    /// <summary>
    /// Checks integrity and schema and reads every row into <paramref name="values"/>. Returns null when
    /// the database is ours and sound, else why it is not. Errors that do not mean damage are thrown.
    /// </summary>
    public static string? ValidateAndLoad(SqliteConnection connection, Dictionary<string, SettingValue> values)
    {
        values.Clear();
        try
        {
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                using var r = check.ExecuteReader();
                if (!r.Read()) return "integrity check gave no answer";
                var first = r.GetString(0);
                if (first != "ok") return "integrity check failed: " + OneLine(first);
            }

            if (ScalarLong(connection, "PRAGMA application_id") != ApplicationId)
                return "not a Shiftbot settings database";
            long version = ScalarLong(connection, "PRAGMA user_version");
            if (version != SchemaVersion)
                return "unknown settings format version " + version;
            using (var schema = connection.CreateCommand())
            {
                schema.CommandText = "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = $name";
                schema.Parameters.AddWithValue("$name", "settings");
                if (schema.ExecuteScalar() is not string sql || sql != CreateTableSql)
                    return "unexpected table layout";
            }

            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key, type, value FROM settings";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                var key = DecodeText(rows.GetFieldValue<byte[]>(0));
                var kind = (SettingKind)rows.GetInt64(1);
                values[key] = kind == SettingKind.Text
                    ? new SettingValue(kind, 0, DecodeText(rows.GetFieldValue<byte[]>(2)))
                    : new SettingValue(kind, (int)rows.GetInt64(2), null);
            }
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            values.Clear();
            return e.Message;
        }
        catch
        {
            values.Clear();
            throw;
        }
    }

    /// <summary>SQLite's integrity report spans lines; the log wants one short line.</summary>
    static string OneLine(string text)
    {
        var flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 200 ? flat : flat.Substring(0, 200) + "...";
    }

    static long ScalarLong(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L);
    }

    /// <summary>
    /// Builds an empty database under a temporary name and renames it into place, so a crash during
    /// creation never leaves a half-made file under the real name.
    /// </summary>
    public static void CreateFresh(string path)
    {
        var temp = path + ".new";
        // Only ever our own empty schema: safe to throw away after an interrupted creation.
        DeleteWithCompanions(temp);
        using (var c = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode = WAL");
            using var tx = c.BeginTransaction();
            Exec(c, CreateTableSql, tx);
            Exec(c, "PRAGMA application_id = " + ApplicationId, tx);
            Exec(c, "PRAGMA user_version = " + SchemaVersion, tx);
            tx.Commit();
        }
        // Closing the only connection checkpointed and removed the WAL; the file is complete on its own.
        File.Move(temp, path);
    }

    static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var s in CompanionSuffixes) File.Delete(path + s);
    }

    public static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>True when the database file is missing but files that belong to one are lying around.</summary>
    public static bool HasOrphanCompanions(string path)
    {
        foreach (var s in CompanionSuffixes)
            if (File.Exists(path + s)) return true;
        return false;
    }

    /// <summary>
    /// Renames the database and its journal files to a fresh "damaged" name (never deletes them). The
    /// pair keeps SQLite's naming, so the moved copy can still be opened as it was. Returns the new name.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = path + ".damaged-" + stamp;
        for (int n = 2; Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n;
        if (File.Exists(path)) File.Move(path, target);
        foreach (var s in CompanionSuffixes)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        return target;
    }

    static bool Exists(string target)
    {
        if (File.Exists(target)) return true;
        foreach (var s in CompanionSuffixes)
            if (File.Exists(target + s)) return true;
        return false;
    }

    /// <summary>The stored form of a text: its UTF-16 code units, little-endian.</summary>
    public static byte[] EncodeText(string s)
    {
        var bytes = MemoryMarshal.AsBytes(s.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian)
        {
            var units = MemoryMarshal.Cast<byte, ushort>(bytes.AsSpan());
            BinaryPrimitives.ReverseEndianness(units, units);
        }
        return bytes;
    }

    public static string DecodeText(byte[] bytes)
    {
        var chars = MemoryMarshal.Cast<byte, char>(bytes.AsSpan(0, bytes.Length & ~1));
        if (BitConverter.IsLittleEndian) return new string(chars);
        var copy = chars.ToArray();
        BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<char, ushort>(copy.AsSpan()), MemoryMarshal.Cast<char, ushort>(copy.AsSpan()));
        return new string(copy);
    }

    public static SqliteException Error(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string() ?? "SQLite error " + rc,
            rc, raw.sqlite3_extended_errcode(db));
}

/// <summary>
/// The background writer's side of the database: prepared statements bound straight from the values'
/// memory, so a frame's commit allocates nothing. Used by one thread at a time.
/// </summary>
sealed class SettingsWriterConnection : IDisposable
{
    readonly SqliteConnection _connection;
    readonly sqlite3 _db;
    sqlite3_stmt? _begin, _commit, _rollback, _upsert, _checkpoint;

    public SettingsWriterConnection(SqliteConnection connection, int busyTimeoutMs)
    {
        _connection = connection;
        _db = connection.Handle ?? throw new InvalidOperationException("settings connection is not open");
        SettingsDatabase.Exec(connection, "PRAGMA journal_mode = WAL");
        SettingsDatabase.Exec(connection, "PRAGMA synchronous = NORMAL");
        // Only this connection waits on a busy database, and it runs off the frame thread.
        raw.sqlite3_busy_timeout(_db, busyTimeoutMs);
    }

    public SqliteConnection Connection => _connection;

    sqlite3_stmt Prepare(ref sqlite3_stmt? slot, string sql)
    {
        if (slot != null) return slot;
        int rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) throw SettingsDatabase.Error(_db, rc);
        return slot = stmt;
    }

    void Run(sqlite3_stmt stmt)
    {
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE) throw SettingsDatabase.Error(_db, rc);
    }

    /// <summary>Writes every value of the batch in one transaction; on any error nothing of it is kept.</summary>
    public void Write(Dictionary<string, SettingValue> batch)
    {
        var upsert = Prepare(ref _upsert, SettingsDatabase.UpsertSql);
        Run(Prepare(ref _begin, "BEGIN IMMEDIATE"));
        try
        {
            foreach (var pair in batch)
            {
                BindText(upsert, 1, pair.Key);
                var v = pair.Value;
                raw.sqlite3_bind_int64(upsert, 2, (long)v.Kind);
                if (v.Kind == SettingKind.Text) BindText(upsert, 3, v.Text ?? "");
                else raw.sqlite3_bind_int64(upsert, 3, v.Bits);
                Run(upsert);
            }
            Run(Prepare(ref _commit, "COMMIT"));
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                try { Run(Prepare(ref _rollback, "ROLLBACK")); }
                catch (SqliteException) { /* the first error is the one worth reporting */ }
            }
            throw;
        }
    }

    static void BindText(sqlite3_stmt stmt, int index, string text)
    {
        // An empty span would bind NULL; an empty text is a zero-length blob.
        if (text.Length == 0) raw.sqlite3_bind_zeroblob(stmt, index, 0);
        // On little-endian machines the string's own memory is already the stored form.
        else if (BitConverter.IsLittleEndian) raw.sqlite3_bind_blob(stmt, index, MemoryMarshal.AsBytes(text.AsSpan()));
        else raw.sqlite3_bind_blob(stmt, index, SettingsDatabase.EncodeText(text));
    }

    /// <summary>Copies the WAL into the database file; with synchronous=NORMAL this is the step that syncs to disk.</summary>
    public void Checkpoint() => Run(Prepare(ref _checkpoint, "PRAGMA wal_checkpoint(PASSIVE)"));

    public void Dispose()
    {
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _checkpoint?.Dispose();
        _begin = _commit = _rollback = _upsert = _checkpoint = null;
        _connection.Dispose();
    }
}
