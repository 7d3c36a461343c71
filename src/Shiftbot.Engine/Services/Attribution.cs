using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Services;

/// <summary>
/// The attribution layer's level counting. <see cref="CurrentLevel"/> is 0 at the start of every run;
/// each <see cref="LevelCompleted"/> sets it to the stored "CurrentLevel" plus one, raises
/// <see cref="EndOfLevel"/> (the ad policy's end-of-level hook) and then stores the new value.
/// </summary>
public interface IAttribution
{
    int CurrentLevel { get; }
    void LevelCompleted();
    event Action? EndOfLevel;
}

/// <summary>The counter persisted in the settings store (through <see cref="Prefs"/>).</summary>
public sealed class LocalAttribution : IAttribution
{
    public const string LevelKey = "CurrentLevel";

    public int CurrentLevel { get; private set; }
    public event Action? EndOfLevel;

    public void LevelCompleted()
    {
        int level = Prefs.GetInt(LevelKey, 0) + 1;
        CurrentLevel = level;
        Log.Info("attribution: level completed, level " + level);
        EndOfLevel?.Invoke();
        Prefs.SetInt(LevelKey, level);
    }
}

/// <summary>Attribution for tests: same counting, with the stored value in memory where the test sets it.</summary>
public sealed class FakeAttribution : IAttribution
{
    public int CurrentLevel { get; set; }

    /// <summary>Stands for the stored "CurrentLevel".</summary>
    public int StoredLevel { get; set; }

    public int Completions { get; private set; }
    public event Action? EndOfLevel;

    public void LevelCompleted()
    {
        Completions++;
        CurrentLevel = StoredLevel + 1;
        EndOfLevel?.Invoke();
        StoredLevel = CurrentLevel;
    }
}
