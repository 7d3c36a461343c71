using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Profile;

/// <summary>Every test starts like a fresh install: an empty store and the holders' initial values.</summary>
public abstract class ProfileTestBase
{
    static ProfileTestBase()
    {
        // The reset list is built from the assemblies loaded at its first use; make sure the game's
        // holders are among them even when no game type has been touched yet.
        _ = typeof(GameConstants).Assembly;
        AppStart.Rediscover();
    }

    protected ProfileTestBase()
    {
        Prefs.Install(new MemoryKeyValueStore());
        AppStart.ResetAllStatics();
    }

    /// <summary>From here on, keeps a list of the keys written to the current store.</summary>
    protected static RecordingStore RecordWrites()
    {
        var recorder = new RecordingStore(Prefs.Store);
        Prefs.Install(recorder);
        return recorder;
    }
}

/// <summary>Passes everything to another store and remembers which keys were written, in order.</summary>
public sealed class RecordingStore(IKeyValueStore inner) : IKeyValueStore
{
    public List<string> Written { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Written.Add(key); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) { Written.Add(key); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Written.Add(key); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
}
