using System.Diagnostics.Tracing;
using System.Globalization;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// Garbage per frame in every campaign mission and contract played by the autopilot, headless with a fixed
/// frame time: <c>--alloc-sweep [SECONDS] [MISSION...]</c> plays each mission twice (the first play warms what
/// is made once per process), leaves the first <see cref="WarmUpSeconds"/> of the second out (the opening), then
/// prints the bytes allocated per frame until the mission is decided or SECONDS of play, the frames that
/// allocated, and the types the runtime's allocation samples name (one sample per ~100 KB, so a long run names
/// the big sources). <c>ALLOC_COLD=1</c> measures the first play instead.
/// </summary>
public static class AllocSweep
{
    public const string Option = "--alloc-sweep";
    const float WarmUpSeconds = 3f;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 240f;
        var missions = new List<int>();
        for (int i = 2; i < args.Length; i++) missions.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (missions.Count == 0)
            for (int m = 0; m <= ContractTable.HighestMission; m++) missions.Add(m);

        using var samples = new AllocationSamples();
        bool clean = true;
        foreach (int m in missions)
        {
            if (Environment.GetEnvironmentVariable("ALLOC_COLD") != "1") Play(m, seconds, samples);
            samples.Clear();
            var (frames, bytes, dirty, outcome) = Play(m, seconds, samples);
            clean &= bytes == 0;
            Console.WriteLine("mission " + m + ": " + (frames == 0 ? 0 : (double)bytes / frames).ToString("F1", CultureInfo.InvariantCulture) +
                              " B/frame over " + frames + " frames, " + dirty + " frames allocated, " + outcome);
            foreach (var (type, n) in samples.Top(12)) Console.WriteLine("    " + n + " x " + type);
        }
        return clean ? 0 : 1;
    }

    static (int frames, long bytes, int dirty, string outcome) Play(int mission, float seconds, AllocationSamples samples)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, Math.Min(mission, GameConstants.TotalLevels));
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        host.RunFor(WarmUpSeconds);
        int frames = 0, dirty = 0;
        long bytes = 0;
        samples.Enabled = true;
        int limit = (int)(seconds * 60f);
        while (frames < limit && !MissionDecided())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += b;
            if (b > 0) dirty++;
            frames++;
        }
        samples.Enabled = false;
        string outcome = GameConstants.levelComplete ? "won" : GameConstants.levelFailed ? "lost" : "still playing";
        return (frames, bytes, dirty, outcome + " at " + Shiftbot.Engine.Core.Time.time.ToString("F0", CultureInfo.InvariantCulture) + " s");
    }

    // The mission's end is decided: won, lost, or a campaign kill target reached (its slow motion, end
    // camera and dialogue come once, not frame after frame of fighting).
    static bool MissionDecided()
    {
        if (GameConstants.levelComplete || GameConstants.levelFailed) return true;
        var gm = GamePlayManager.instance;
        return gm != null && GameConstants.currentLevel <= GameConstants.TotalLevels && gm.totalEnemiesToKill > 0 && gm.enemiesKilledSoFar >= gm.totalEnemiesToKill;
    }

    /// <summary>The runtime's allocation ticks, counted by type while enabled.</summary>
    sealed class AllocationSamples : EventListener
    {
        readonly Dictionary<string, int> _byType = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // the GC keyword at verbose level carries the allocation ticks
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }

        public void Clear() { lock (_byType) _byType.Clear(); }

        public List<(string, int)> Top(int n)
        {
            lock (_byType) return _byType.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
