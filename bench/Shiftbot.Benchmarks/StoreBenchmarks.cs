using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The settings store's per-frame cost: a frame that changed ten keys (five ints, five floats) and
/// hands them to the writer. Flush shows what the background writer spends on the same frame when
/// it is waited for, which the frame thread normally never does.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreBenchmarks
{
    static readonly string[] IntKeys = { "Coins", "CurrentLevel", "Pistol3", "RobotUnlocked2", "ChapterLevel" };
    static readonly string[] FloatKeys = { "MusicVolume", "SoundVolume", "TotalDistance", "Fuel", "Sensitivity" };

    string _dir = "";
    SettingsStore _store = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "shiftbot-store-bench", Guid.NewGuid().ToString("N"));
        _store = SettingsStore.Open(_dir);
        if (!_store.IsPersistent) throw new InvalidOperationException("benchmark store fell back to memory: " + _dir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    void ChangeTenKeys()
    {
        int f = ++_frame;
        for (int i = 0; i < IntKeys.Length; i++) _store.SetInt(IntKeys[i], f + i);
        for (int i = 0; i < FloatKeys.Length; i++) _store.SetFloat(FloatKeys[i], f * 0.25f + i);
    }

    [Benchmark(Description = "frame thread: 10 changed keys + CommitFrame")]
    public void CommitFrameOfTenChangedKeys()
    {
        ChangeTenKeys();
        _store.CommitFrame();
    }

    [Benchmark(Description = "10 changed keys + Flush (waits for the disk)")]
    public void FlushOfTenChangedKeys()
    {
        ChangeTenKeys();
        _store.Flush();
    }
}
