using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Storage;

/// <summary>Knobs tests turn to make the disk misbehave; the game always uses the defaults.</summary>
sealed class SettingsStoreOptions
{
    /// <summary>How long the background writer waits on a database another process holds busy.</summary>
    public int BusyTimeoutMs { get; init; } = 5000;

    /// <summary>Runs on the writer thread before each transaction.</summary>
    public Action<SqliteConnection>? BeforeWrite { get; init; }
}

/// <summary>
/// The game's settings store: typed ints, floats and texts under text keys, in a SQLite database in
/// the data folder.
///
/// Reads and writes go to an in-memory dictionary and never touch the disk. The frame loop calls
/// <see cref="CommitFrame"/> once per frame: the keys changed in that frame are handed to a
/// background writer, which commits them in one transaction (WAL, synchronous=NORMAL). A killed
/// process therefore loses at most the frames not yet committed, and the file stays sound.
/// <see cref="Flush"/> (and <see cref="Dispose"/>, at quit) waits until everything written so far is
/// on disk.
///
/// Nothing the disk does reaches the game as an exception: a damaged or foreign database is moved
/// aside and the store starts from defaults; an unwritable folder, a full disk or a second running
/// copy of the game (which finds the folder's lock taken) leave the store working in memory, each
/// with a log line. A second copy reads the first one's saved values but never writes them.
///
/// Like the rest of the game, a store is used from the frame thread only.
/// </summary>
public sealed class SettingsStore : IKeyValueStore, ISavedValueList, IDisposable
{
    public const string DatabaseFileName = "settings.db";
    public const string LockFileName = "settings.lock";

    /// <summary>Longest key or text value, in UTF-16 code units (stored at two bytes each, well inside SQLite's limit).</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;

    const int LogKeyLength = 80;

    readonly SettingsStoreOptions _options;
    readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    // Hand-over between the frame thread and the writer; everything below is guarded by _gate.
    readonly object _gate = new();
    Dictionary<string, SettingValue> _pending = new(StringComparer.Ordinal);
    Dictionary<string, SettingValue> _batch = new(StringComparer.Ordinal);
    long _submitted, _taken, _flushRequests, _flushesDone;
    bool _stopping, _writerExited;

    Thread? _writer;
    SettingsWriterConnection? _connection;
    FileStream? _lock;
    volatile bool _persistent;
    bool _disposed, _warnedClosed;

    // Writer thread only.
    bool _saveFailing, _warnedSaveFailure;

    /// <summary>The data folder this store was opened on.</summary>
    public string Directory { get; }

    public string DatabasePath { get; }

    /// <summary>False when the store runs in memory only (the reason is in the log).</summary>
    public bool IsPersistent => _persistent;

    SettingsStore(string directory, SettingsStoreOptions options)
    {
        Directory = directory;
        DatabasePath = Path.Combine(directory, DatabaseFileName);
        _options = options;
    }

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>. Never throws for disk trouble.</summary>
    public static SettingsStore Open(string directory) => Open(directory, new SettingsStoreOptions());

    internal static SettingsStore Open(string directory, SettingsStoreOptions options)
    {
        string full;
        try { full = Path.GetFullPath(string.IsNullOrEmpty(directory) ? DataFolder.Default() : directory); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            var memoryOnly = new SettingsStore(directory ?? "", options);
            Log.Warning("settings store: the data folder \"" + directory + "\" is not a usable path (" + e.Message +
                        "); settings are kept in memory only and will not be saved");
            return memoryOnly;
        }
        var store = new SettingsStore(full, options);
        store.Start();
        return store;
    }

    void Start()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            _lock = new FileStream(Path.Combine(Directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockHeld(e))
        {
            Log.Warning("settings store: another running copy of the game is using the data folder \"" + Directory +
                        "\"; this copy keeps its settings in memory only and will not save them");
            LoadSnapshot();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnUnwritable(e.Message);
            LoadSnapshot();
            return;
        }

        var connection = OpenDatabase();
        if (connection == null) return;
        try
        {
            _connection = new SettingsWriterConnection(connection, _options.BusyTimeoutMs);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            WarnUnwritable(e.Message);
            return;
        }
        _persistent = true;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
        _writer.Start();
    }

    // flock reports EWOULDBLOCK; a Windows-style sharing violation is 32.
    static bool IsLockHeld(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;

    void WarnUnwritable(string reason) =>
        Log.Warning("settings store: cannot write to the data folder \"" + Directory + "\" (" + reason +
                    "); settings are kept in memory only and will not be saved");

    /// <summary>Opens the database ready for writing, moving an unusable one aside first. Null: memory only (logged).</summary>
    SqliteConnection? OpenDatabase()
    {
        for (int attempt = 0; ; attempt++)
        {
            string? problem;
            SqliteConnection? c = null;
            try
            {
                if (!File.Exists(DatabasePath))
                {
                    // Journal files without their database (a crash while moving one aside) must not be
                    // replayed onto the new file.
                    if (SettingsDatabase.HasOrphanCompanions(DatabasePath))
                    {
                        var moved = SettingsDatabase.MoveAside(DatabasePath);
                        Log.Error("settings store: journal files without their database lay beside \"" + DatabasePath +
                                  "\"; moved them to \"" + moved + "-*\"");
                    }
                    SettingsDatabase.CreateFresh(DatabasePath);
                }
                if (new FileInfo(DatabasePath).Length == 0)
                {
                    // SQLite would take an empty file as a new database; ours are never empty.
                    problem = "the file is empty";
                }
                else
                {
                    c = new SqliteConnection(SettingsDatabase.ConnectionString(DatabasePath, SqliteOpenMode.ReadWrite));
                    c.Open();
                    problem = SettingsDatabase.ValidateAndLoad(c, _values);
                    if (problem == null) return c;
                }
            }
            catch (SqliteException e) when (SettingsDatabase.IsDamage(e))
            {
                problem = e.Message;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                c?.Dispose();
                _values.Clear();
                Log.Warning("settings store: cannot open \"" + DatabasePath + "\" (" + e.Message +
                            "); settings are kept in memory only and will not be saved");
                return null;
            }
            c?.Dispose();
            _values.Clear();
            if (attempt > 0)
            {
                Log.Error("settings store: a newly made \"" + DatabasePath + "\" failed its check (" + problem +
                          "); settings are kept in memory only and will not be saved");
                return null;
            }
            try
            {
                var moved = SettingsDatabase.MoveAside(DatabasePath);
                Log.Error("settings store: \"" + DatabasePath + "\" could not be used (" + problem + "); moved it to \"" +
                          moved + "\" and started from defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("settings store: \"" + DatabasePath + "\" could not be used (" + problem +
                          ") and could not be moved aside (" + e.Message + "); settings are kept in memory only and will not be saved");
                return null;
            }
        }
    }

    /// <summary>
    /// Memory-only stores still start from what was saved, when it can be read. A read-only folder cannot even be
    /// read in place (SQLite needs to create the write-ahead log's index beside the file), so the database and its
    /// log are then copied to a private temporary folder and read there.
    /// </summary>
    void LoadSnapshot()
    {
        if (!File.Exists(DatabasePath)) return;
        string? problem;
        try
        {
            problem = ReadSnapshot(DatabasePath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            problem = ReadCopy(out var copyError) ?? (copyError == null ? null : e.Message + "; a copy failed too: " + copyError);
            if (problem == null && copyError == null) return;
        }
        if (problem != null) Log.Warning("settings store: saved settings not read (" + problem + "); starting from defaults");
    }

    string? ReadSnapshot(string path)
    {
        using var c = new SqliteConnection(SettingsDatabase.ConnectionString(path, SqliteOpenMode.ReadOnly));
        c.Open();
        return SettingsDatabase.ValidateAndLoad(c, _values);
    }

    /// <summary>Reads a copy of the database (and its log). Returns the database's problem; <paramref name="error"/> is set when no copy could be read.</summary>
    string? ReadCopy(out string? error)
    {
        error = null;
        string? temp = null;
        try
        {
            temp = System.IO.Directory.CreateTempSubdirectory("shiftbot-settings-").FullName;
            var copy = Path.Combine(temp, DatabaseFileName);
            File.Copy(DatabasePath, copy);
            if (File.Exists(DatabasePath + "-wal")) File.Copy(DatabasePath + "-wal", copy + "-wal");
            return ReadSnapshot(copy);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            error = e.Message;
            return null;
        }
        finally
        {
            if (temp != null)
            {
                try { System.IO.Directory.Delete(temp, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    // ---- reads and writes: memory only ----

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == SettingKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == SettingKind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == SettingKind.Text ? v.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key ?? "");

    public void CopyValuesTo(List<SavedValue> into)
    {
        int start = into.Count;
        foreach (var (key, v) in _values) into.Add(new SavedValue(key, (SavedValueKind)v.Kind, v.Bits, v.Text));
        into.Sort(start, into.Count - start, SavedValueOrder.Instance);
    }

    public void SetInt(string key, int value) => Put(key, new SettingValue(SettingKind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Put(key, new SettingValue(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        value ??= "";
        if (value.Length > MaxTextLength)
        {
            Log.Error("settings store: the value for \"" + ForLog(key ?? "") + "\" is " + value.Length +
                      " characters long, over the limit of " + MaxTextLength + "; the old value is kept");
            return;
        }
        Put(key, new SettingValue(SettingKind.Text, 0, value));
    }

    void Put(string? key, in SettingValue value)
    {
        key ??= "";
        if (key.Length > MaxTextLength)
        {
            Log.Error("settings store: a key of " + key.Length + " characters is over the limit of " + MaxTextLength +
                      "; the write is ignored");
            return;
        }
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value)) return;
        slot = value;
        if (_disposed)
        {
            if (!_warnedClosed)
            {
                _warnedClosed = true;
                Log.Warning("settings store: \"" + ForLog(key) + "\" was changed after the store was closed; the change is not saved");
            }
            return;
        }
        if (_persistent) _dirty.Add(key);
    }

    static string ForLog(string key) => key.Length <= LogKeyLength ? key : key.Substring(0, LogKeyLength) + "...";

    // ---- hand-over to the writer ----

    /// <summary>
    /// Called by the frame loop once per frame: hands the keys changed since the last call to the
    /// background writer and returns at once. Allocates nothing in steady play.
    /// </summary>
    public void CommitFrame()
    {
        if (_dirty.Count == 0) return;
        if (!_persistent)
        {
            _dirty.Clear();
            return;
        }
        lock (_gate)
        {
            foreach (var key in _dirty) _pending[key] = _values[key];
            _submitted++;
            Monitor.PulseAll(_gate);
        }
        _dirty.Clear();
    }

    /// <summary>Commits what is pending and waits until every write made so far is on disk (or its failure logged).</summary>
    public void Flush()
    {
        CommitFrame();
        if (_writer == null) return;
        lock (_gate)
        {
            if (_writerExited) return;
            long ticket = ++_flushRequests;
            Monitor.PulseAll(_gate);
            while (_flushesDone < ticket && !_writerExited) Monitor.Wait(_gate);
        }
    }

    /// <summary>Flushes, stops the writer and releases the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_writer != null)
        {
            Flush();
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _writer.Join();
            if (_pending.Count > 0)
                Log.Error("settings store: " + _pending.Count + " changed settings could not be saved to \"" + DatabasePath + "\"");
        }
        _disposed = true;
        _persistent = false;
        _dirty.Clear();
        _lock?.Dispose();
        _lock = null;
    }

    void WriterLoop()
    {
        try
        {
            while (true)
            {
                long flushTicket;
                bool checkpoint, stopping;
                lock (_gate)
                {
                    while (_submitted == _taken && _flushRequests == _flushesDone && !_stopping) Monitor.Wait(_gate);
                    _taken = _submitted;
                    (_pending, _batch) = (_batch, _pending);
                    flushTicket = _flushRequests;
                    checkpoint = flushTicket != _flushesDone;
                    stopping = _stopping;
                }

                bool written = _batch.Count == 0 || TryWrite();
                if (!written)
                {
                    // Keep the values for the next try; anything the game changed since is newer and wins.
                    lock (_gate)
                        foreach (var pair in _batch) _pending.TryAdd(pair.Key, pair.Value);
                }
                _batch.Clear();
                if (checkpoint && written) TryCheckpoint();

                lock (_gate)
                {
                    _flushesDone = flushTicket;
                    Monitor.PulseAll(_gate);
                }
                if (stopping) return;
            }
        }
        catch (Exception e)
        {
            _persistent = false;
            Log.Error("settings store: the background writer stopped (" + e + "); settings are kept in memory only from now on");
        }
        finally
        {
            try { _connection?.Dispose(); }
            catch (SqliteException e) { Log.Warning("settings store: closing \"" + DatabasePath + "\" failed (" + e.Message + ")"); }
            lock (_gate)
            {
                _writerExited = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    bool TryWrite()
    {
        try
        {
            _options.BeforeWrite?.Invoke(_connection!.Connection);
            _connection!.Write(_batch);
            SaveSucceeded();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return false;
        }
    }

    void TryCheckpoint()
    {
        try
        {
            _connection!.Checkpoint();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
        }
    }

    void SaveSucceeded()
    {
        if (!_saveFailing) return;
        _saveFailing = false;
        Log.Info("settings store: saving to \"" + DatabasePath + "\" again");
    }

    void SaveFailed(Exception e)
    {
        _saveFailing = true;
        if (_warnedSaveFailure) return;
        _warnedSaveFailure = true;
        Log.Warning("settings store: cannot save settings to \"" + DatabasePath + "\" (" + e.Message +
                    "); keeping them in memory and trying again on the next change");
    }
}
