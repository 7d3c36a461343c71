using Microsoft.Data.Sqlite;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Storage;

/// <summary>Store tests read the shared engine log, so they run apart from tests that might clear it.</summary>
[CollectionDefinition("Settings store", DisableParallelization = true)]
public sealed class SettingsStoreCollection { }

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public sealed class StoreDir : IDisposable
{
    public StoreDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shiftbot-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Database => System.IO.Path.Combine(Path, SettingsStore.DatabaseFileName);

    public string[] MovedAside() => Directory.GetFiles(Path, SettingsStore.DatabaseFileName + ".damaged-*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A plain connection beside the store's, as another program would open the file.</summary>
    public static SqliteConnection Connect(string file, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static string IntegrityCheck(string file)
    {
        using var c = Connect(file, SqliteOpenMode.ReadWrite);
        return Scalar(c, "PRAGMA integrity_check")?.ToString() ?? "";
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The stored int of <paramref name="key"/> as another connection sees it, or null.</summary>
    public static long? StoredInt(SqliteConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $key AND type = 0";
        cmd.Parameters.AddWithValue("$key", System.Runtime.InteropServices.MemoryMarshal.AsBytes(key.AsSpan()).ToArray());
        return cmd.ExecuteScalar() is long v ? v : null;
    }
}
