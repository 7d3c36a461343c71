using Microsoft.Data.Sqlite;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Storage;

/// <summary>Bad files, bad disks and a second copy of the game: the store carries on and says so.</summary>
[Collection("Settings store")]
public sealed class SettingsStoreTroubleTests : IDisposable
{
    readonly StoreDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A real store with enough data to span many pages, closed cleanly.</summary>
    void WriteRealStore()
    {
        using var store = SettingsStore.Open(_dir.Path);
        store.SetInt("coins", 500);
        for (int i = 0; i < 200; i++) store.SetString("note" + i, new string((char)('a' + i % 26), 1000));
    }

    public static TheoryData<string> BadFiles => new()
    {
        "text", "zeroed", "empty", "truncated", "corrupt page", "row breaking the format",
        "foreign schema", "foreign settings table", "newer format",
    };

    void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(_dir.Database, "coins=500\nlevel=3\n");
                break;
            case "zeroed":
                File.WriteAllBytes(_dir.Database, new byte[16384]);
                break;
            case "empty":
                File.WriteAllBytes(_dir.Database, Array.Empty<byte>());
                break;
            case "truncated":
            {
                WriteRealStore();
                using var f = new FileStream(_dir.Database, FileMode.Open);
                f.SetLength(f.Length / 2);
                break;
            }
            case "corrupt page":
            {
                WriteRealStore();
                var bytes = File.ReadAllBytes(_dir.Database);
                var rng = new Random(7);
                for (int i = 0; i < 600; i++) bytes[bytes.Length / 2 + i] = (byte)rng.Next(256);
                File.WriteAllBytes(_dir.Database, bytes);
                break;
            }
            case "row breaking the format":
            {
                // Another tool wrote an int row holding text: only the integrity check sees it.
                WriteRealStore();
                using var c = StoreDir.Connect(_dir.Database, SqliteOpenMode.ReadWrite);
                StoreDir.Exec(c, "PRAGMA ignore_check_constraints = 1");
                StoreDir.Exec(c, "INSERT INTO settings (key, type, value) VALUES (x'6c00', 0, 'not a number')");
                break;
            }
            case "foreign schema":
            {
                using var c = StoreDir.Connect(_dir.Database);
                StoreDir.Exec(c, "CREATE TABLE scores (name TEXT, points INTEGER)");
                StoreDir.Exec(c, "INSERT INTO scores VALUES ('ann', 10)");
                break;
            }
            case "foreign settings table":
            {
                using var c = StoreDir.Connect(_dir.Database);
                StoreDir.Exec(c, "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT)");
                StoreDir.Exec(c, "INSERT INTO settings VALUES ('coins', '500')");
                break;
            }
            case "newer format":
            {
                WriteRealStore();
                using var c = StoreDir.Connect(_dir.Database, SqliteOpenMode.ReadWrite);
                StoreDir.Exec(c, "PRAGMA user_version = 2");
                break;
            }
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnusableFileIsMovedAsideUntouchedAndTheStoreStartsFromDefaults(string kind)
    {
        MakeBadFile(kind);
        var original = File.ReadAllBytes(_dir.Database);

        var store = SettingsStore.Open(_dir.Path);
        Assert.True(store.IsPersistent);
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.False(store.HasKey("note0"));

        var moved = Assert.Single(_dir.MovedAside());
        Assert.Equal(original, File.ReadAllBytes(moved));
        var line = Assert.Single(Log.Captured(), e => e.Message.Contains(moved, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("started from defaults", line.Message);
        Assert.DoesNotContain('\n', line.Message);

        store.SetInt("coins", 7);
        store.Dispose();
        store = SettingsStore.Open(_dir.Path);
        Assert.Equal(7, store.GetInt("coins"));
        store.Dispose();
        Assert.Single(_dir.MovedAside());
        Assert.Equal("ok", StoreDir.IntegrityCheck(_dir.Database));
    }

    [Fact]
    public void JournalFilesWithoutTheirDatabaseAreMovedAsideNotReplayedOntoANewOne()
    {
        using var elsewhere = new StoreDir();
        var live = SettingsStore.Open(elsewhere.Path);
        live.SetInt("coins", 999);
        live.Flush();
        File.Copy(elsewhere.Database + "-wal", _dir.Database + "-wal");
        live.Dispose();

        var store = SettingsStore.Open(_dir.Path);
        Assert.True(store.IsPersistent);
        Assert.False(store.HasKey("coins"));
        Assert.True(File.Exists(Assert.Single(_dir.MovedAside())));
        store.SetInt("level", 2);
        store.Dispose();
        Assert.Equal("ok", StoreDir.IntegrityCheck(_dir.Database));
        using var again = SettingsStore.Open(_dir.Path);
        Assert.Equal(2, again.GetInt("level"));
        Assert.False(again.HasKey("coins"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheGameRunningInMemoryWithOneWarning()
    {
        var blocker = Path.Combine(_dir.Path, "a file");
        File.WriteAllText(blocker, "in the way");
        var folder = Path.Combine(blocker, "shiftbot");

        var store = SettingsStore.Open(folder);
        Assert.False(store.IsPersistent);
        for (int frame = 0; frame < 5; frame++)
        {
            store.SetInt("coins", frame);
            store.CommitFrame();
        }
        store.Flush();
        Assert.Equal(4, store.GetInt("coins"));
        store.Dispose();

        var line = Assert.Single(Log.Captured(), e => e.Message.Contains(folder, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("in memory only", line.Message);
    }

    /// <summary>
    /// A data folder where nothing can be made, as a read-only one (which a test running as root cannot make with
    /// permissions): the lock is a folder, and the write-ahead log's index is a link into nowhere, so SQLite cannot
    /// open the database in place even to read it.
    /// </summary>
    [Fact]
    public void AReadOnlyFolderStillReadsTheSavedProfileAndWarnsThatNothingWillBeSaved()
    {
        using (var store = SettingsStore.Open(_dir.Path))
        {
            store.SetInt("coins", 777);
            store.SetString("sysString", "-8584");
        }
        File.Delete(Path.Combine(_dir.Path, SettingsStore.LockFileName));
        Directory.CreateDirectory(Path.Combine(_dir.Path, SettingsStore.LockFileName));
        File.CreateSymbolicLink(_dir.Database + "-shm", Path.Combine(_dir.Path, "nowhere", "index"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Log.ClearCapture();
        try
        {
            using var readOnly = SettingsStore.Open(_dir.Path);
            Assert.False(readOnly.IsPersistent);
            Assert.Equal(777, readOnly.GetInt("coins"));
            Assert.Equal("-8584", readOnly.GetString("sysString"));
            var line = Assert.Single(Log.Captured(), e => e.Message.Contains("will not be saved", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.DoesNotContain(Log.Captured(), e => e.Message.Contains("not read", StringComparison.Ordinal));
        }
        finally
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public enum DiskFault { ReadOnly, Full }

    /// <summary>Makes the writer's connection fail as a read-only or full disk would, while <c>Failing</c> is set.</summary>
    sealed class FaultyDisk
    {
        readonly DiskFault _fault;
        volatile bool _failing;

        public FaultyDisk(DiskFault fault) => _fault = fault;

        public bool Failing { set => _failing = value; }

        public void BeforeWrite(SqliteConnection c)
        {
            if (_fault == DiskFault.ReadOnly)
            {
                StoreDir.Exec(c, _failing ? "PRAGMA query_only = 1" : "PRAGMA query_only = 0");
                return;
            }
            var pages = Convert.ToInt64(StoreDir.Scalar(c, "PRAGMA page_count"));
            StoreDir.Exec(c, "PRAGMA max_page_count = " + (_failing ? pages : 1_000_000_000L));
        }
    }

    [Theory]
    [InlineData(DiskFault.ReadOnly)]
    [InlineData(DiskFault.Full)]
    public void ADiskThatStopsTakingWritesKeepsTheGameInMemoryWarnsOnceAndCatchesUpWhenItRecovers(DiskFault fault)
    {
        var disk = new FaultyDisk(fault);
        var store = SettingsStore.Open(_dir.Path, new SettingsStoreOptions { BeforeWrite = disk.BeforeWrite });
        store.SetInt("before", 1);
        store.Flush();

        disk.Failing = true;
        for (int frame = 0; frame < 5; frame++)
        {
            store.SetString("big" + frame, new string('b', 50_000));
            store.SetInt("frame", frame);
            store.CommitFrame();
            store.Flush();
        }
        Assert.True(store.IsPersistent);
        Assert.Equal(4, store.GetInt("frame"));
        Assert.Equal(1, Log.Count("cannot save settings to \"" + _dir.Database + "\""));
        using (var other = StoreDir.Connect(_dir.Database, SqliteOpenMode.ReadOnly))
            Assert.Null(StoreDir.StoredInt(other, "frame"));

        disk.Failing = false;
        store.SetInt("after", 2);
        store.Flush();
        Assert.Equal(1, Log.Count("saving to \"" + _dir.Database + "\" again"));
        store.Dispose();
        Assert.Equal(1, Log.Count("cannot save settings to \"" + _dir.Database + "\""));

        using var reopened = SettingsStore.Open(_dir.Path);
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal(4, reopened.GetInt("frame"));
        Assert.Equal(2, reopened.GetInt("after"));
        for (int frame = 0; frame < 5; frame++) Assert.Equal(50_000, reopened.GetString("big" + frame).Length);
    }

    [Fact]
    public void ASecondCopyRunsInMemoryAndCannotOverwriteTheFirstOnesData()
    {
        var first = SettingsStore.Open(_dir.Path);
        first.SetInt("coins", 100);
        first.Flush();

        var second = SettingsStore.Open(_dir.Path);
        Assert.False(second.IsPersistent);
        var line = Assert.Single(Log.Captured(), e => e.Message.Contains("another running copy", StringComparison.Ordinal)
                                                      && e.Message.Contains(_dir.Path, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(100, second.GetInt("coins")); // it sees what was saved...
        second.SetInt("coins", 1);                 // ...but its changes stay its own
        second.SetInt("second only", 1);
        second.Flush();
        second.Dispose();

        first.SetInt("gems", 3);
        first.Dispose();

        using var next = SettingsStore.Open(_dir.Path);
        Assert.True(next.IsPersistent);
        Assert.Equal(100, next.GetInt("coins"));
        Assert.Equal(3, next.GetInt("gems"));
        Assert.False(next.HasKey("second only"));
    }

    [Fact]
    public void ABusyDatabaseNeverHoldsUpAFrame()
    {
        // A writer waiting this long on the frame thread would hang the test, not just slow it.
        var store = SettingsStore.Open(_dir.Path, new SettingsStoreOptions { BusyTimeoutMs = 120_000 });
        store.SetInt("coins", 1);
        store.Flush();

        using var other = StoreDir.Connect(_dir.Database, SqliteOpenMode.ReadWrite);
        StoreDir.Exec(other, "BEGIN IMMEDIATE");
        for (int frame = 2; frame <= 4; frame++)
        {
            store.SetInt("coins", frame);
            store.CommitFrame();
            Assert.Equal(frame, store.GetInt("coins"));
        }
        Assert.Equal(1, StoreDir.StoredInt(other, "coins"));
        StoreDir.Exec(other, "ROLLBACK");

        store.Flush();
        Assert.Equal(4, StoreDir.StoredInt(other, "coins"));
        store.Dispose();
        Assert.DoesNotContain(Log.Captured(), e => e.Message.Contains(_dir.Path, StringComparison.Ordinal));
    }
}
