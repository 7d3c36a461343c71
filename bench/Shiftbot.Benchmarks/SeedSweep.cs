using System.Diagnostics;
using System.Globalization;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// Every campaign mission and contract played by the autopilot on many seeds of the game's random numbers (the
/// enemies' aim, waves, spawn points and damage rolls): a mission won only on lucky seeds is unfair or the
/// autopilot is wrong. <c>--seed-sweep [SEEDS] [MISSION...]</c> runs each mission in a child process of its own
/// (the game's statics allow one game per process), a few at a time, prints a table and exits 1 when a mission
/// loses more than one seed in 40. Headless, with a fixed frame time: the same seed gives the same game.
/// <c>SWEEP_TRACE=1 ... --seed-sweep-mission M N [FIRST]</c> plays one mission on seeds FIRST (1)..N and prints, every second of
/// game time, the robot's health, the autopilot's activity, the aim and the living enemies.
/// </summary>
public static class SeedSweep
{
    public const string Option = "--seed-sweep";
    const string ChildOption = "--seed-sweep-mission";
    public const int DefaultSeeds = 40;

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == ChildOption)
            return Child(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1);

        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultSeeds;
        var missions = new List<int>();
        for (int i = 2; i < args.Length; i++) missions.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (missions.Count == 0)
            for (int m = 0; m <= ContractTable.HighestMission; m++) missions.Add(m);

        var results = new SortedDictionary<int, string>();
        int parallel = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var gate = new SemaphoreSlim(parallel);
        var tasks = missions.Select(async m =>
        {
            await gate.WaitAsync();
            try
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                // Started as "dotnet Shiftbot.Benchmarks.dll" the child needs the assembly; the app host needs none.
                // (File names are compared whole: "Shiftbot.Benchmarks" has no extension to strip.)
                if (Path.GetFileName(Environment.ProcessPath!) is "dotnet" or "dotnet.exe")
                    psi.ArgumentList.Add(typeof(SeedSweep).Assembly.Location);
                psi.ArgumentList.Add(ChildOption);
                psi.ArgumentList.Add(m.ToString(CultureInfo.InvariantCulture));
                psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
                using var p = Process.Start(psi)!;
                var output = await p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync();
                lock (results) results[m] = output.Trim();
                Console.WriteLine(output.Trim());
            }
            finally { gate.Release(); }
        }).ToArray();
        Task.WaitAll(tasks);

        Console.WriteLine();
        Console.WriteLine("mission  won/" + seeds);
        bool sound = true;
        foreach (var (m, line) in results)
        {
            var first = line.Split('\n')[0];
            var won = first.Split(' ').FirstOrDefault(w => w.Contains('/', StringComparison.Ordinal)) ?? "?";
            Console.WriteLine(m.ToString(CultureInfo.InvariantCulture).PadLeft(7) + "  " + won);
            if (!first.Contains(" sound", StringComparison.Ordinal)) sound = false;
        }
        return sound ? 0 : 1;
    }

    /// <summary>
    /// One mission on seeds <paramref name="first"/>..<paramref name="last"/>: "mission M: W/N sound|unsound", then each loss.
    /// A first seed other than 1 replays the losing seeds of a sweep without the ones before them.
    /// </summary>
    static int Child(int mission, int last, int first)
    {
        Autopilot.Enabled = true;
        var losses = new List<string>();
        for (int seed = first; seed <= last; seed++)
            if (Play(mission, seed) is { } why) losses.Add("  seed " + seed + ": " + why);
        int played = Math.Max(0, last - first + 1);
        int won = played - losses.Count;
        bool sound = losses.Count * 40 <= played;
        Console.WriteLine("mission " + mission + ": " + won + "/" + played + (sound ? " sound" : " unsound"));
        foreach (var l in losses) Console.WriteLine(l);
        return 0;
    }

    /// <summary>Plays <paramref name="mission"/> on <paramref name="seed"/> with the autopilot; null when won, else how it ended.</summary>
    public static string? Play(int mission, int seed)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f, Seed = seed });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, Math.Min(mission, GameConstants.TotalLevels));
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        float limit = (mission > 13 ? 2f : 1f) * MissionTuning.MissionSeconds + 60f;
        if (Environment.GetEnvironmentVariable("SWEEP_TRACE") == "1")
        {
            for (float t = 0; t < limit && !(GameConstants.levelComplete || GameConstants.levelFailed); t += 1f)
            {
                host.RunFor(1f);
                var hero = scene.Manager.playerControllerExtension!;
                var rp = scene.Player.Robot.transform.position;
                string near = "";
                var jet = scene.Manager.jet;
                if (jet != null && jet.activeInHierarchy)
                {
                    rp = jet.transform.position;
                    near += " jet " + rp.ToString("F0", CultureInfo.InvariantCulture) + " jetfire " + scene.Hud.JetFireButton.isHeld;
                    foreach (var d in host.FindComponents<Shiftbot.Game.Kits.Flight.FlightDamage>())
                        if (d.gameObject.activeInHierarchy && d.hitPoints > 0f && d.gameObject != jet)
                            near += " drone@" + System.Numerics.Vector3.Distance(d.transform.position, rp).ToString("F0", CultureInfo.InvariantCulture) + "/" +
                                    (d.transform.position.Y - rp.Y).ToString("F0", CultureInfo.InvariantCulture) + ":" + d.hitPoints.ToString("F0", CultureInfo.InvariantCulture);
                }
                foreach (var e in Shiftbot.Game.Kits.Enemies.CharacterDamage.Living)
                    near += " " + e.gameObject.name + "@" + System.Numerics.Vector3.Distance(e.transform.position, rp).ToString("F0", CultureInfo.InvariantCulture) + ":" + e.hitPoints.ToString("F0", CultureInfo.InvariantCulture);
                Console.WriteLine(t.ToString("F0", CultureInfo.InvariantCulture) + "s hp " + hero.healthLeft.ToString("F0", CultureInfo.InvariantCulture) + " " + scene.Autopilot!.activity + " robot " + rp.ToString("F0", CultureInfo.InvariantCulture) + " red " + scene.Manager.miniGunFireHandler!.redCrossHair!.activeSelf + " fire " + scene.Manager.miniGunFireHandler.gunStartFiring + " aim " + System.Numerics.Vector3.Distance(scene.Manager.miniGunFireHandler.crosshairAim!.aimPoint, rp).ToString("F1", CultureInfo.InvariantCulture) + " assist " + (scene.Manager.miniGunFireHandler.crosshairAim.assisted != null) + " cam " + System.Numerics.Vector3.Distance(scene.Player.PlayerCam.transform.position, rp).ToString("F1", CultureInfo.InvariantCulture) + " |" + near);
            }
        }
        host.RunUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, limit);
        if (GameConstants.levelComplete && !GameConstants.levelFailed) return null;
        return (GameConstants.levelFailed ? (GameConstants.reasonOfFailure == 0 ? "timer ran out" : "robot destroyed") : "no outcome") +
               " while " + scene.Autopilot!.activity;
    }
}
