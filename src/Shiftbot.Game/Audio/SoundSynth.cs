namespace Shiftbot.Game.Audio;

/// <summary>
/// Makes every sound of the game from oscillators, noise, envelopes and simple filters: nothing is
/// loaded from disk. Each clip is made on first request and cached, so asking again is free and every
/// source shares one clip. The seed fixes the noise, so the same seed always gives the same samples.
/// </summary>
public sealed partial class SoundSynth
{
    public const int DefaultSeed = 0x5B07;

    static readonly string[] Names = Enum.GetNames<SoundId>();
    static readonly SoundId[] Ids = Enum.GetValues<SoundId>();

    /// <summary>The game's synth; its clips are pure functions of the seed, so one cache serves every run.</summary>
    public static SoundSynth Shared { get; } = new(DefaultSeed);

    readonly AudioClip?[] _cache = new AudioClip?[Names.Length];
    readonly object _gate = new();

    public SoundSynth(int seed = DefaultSeed) => Seed = seed;

    public int Seed { get; }

    public static IReadOnlyList<SoundId> All => Ids;

    /// <summary>The clip's name, as the log and the host see it.</summary>
    public static string NameOf(SoundId id) => Names[Index(id)];

    /// <summary>True for the sounds made to loop seamlessly: music, engines, held guns, beeps and crackles.</summary>
    public static bool IsLoop(SoundId id) => id switch
    {
        SoundId.MainMenuMusic or SoundId.SelectionMusic or SoundId.GameplayMusic => true,
        SoundId.MiniGunFire or SoundId.Spark or SoundId.WarningBeep => true,
        SoundId.CarEngine or SoundId.BikeEngine or SoundId.JetEngine or SoundId.IgnitionFailure => true,
        _ => false,
    };

    public static bool IsMusic(SoundId id) => SongOf(id) != null;

    /// <summary>Tempo of a music loop in beats per minute; 0 for a sound effect.</summary>
    public static int TempoOf(SoundId id) => SongOf(id)?.Bpm ?? 0;

    /// <summary>Length of a music loop in beats; 0 for a sound effect.</summary>
    public static int BeatsOf(SoundId id) => SongOf(id) is { } s ? s.Chords.Length * 4 : 0;

    /// <summary>The clip for <paramref name="id"/>, made on the first call and cached.</summary>
    public AudioClip Make(SoundId id)
    {
        int i = Index(id);
        var clip = Volatile.Read(ref _cache[i]);
        if (clip != null) return clip;
        lock (_gate)
        {
            clip = _cache[i];
            if (clip == null)
            {
                clip = Build(id);
                Volatile.Write(ref _cache[i], clip);
            }
        }
        return clip;
    }

    /// <summary>Makes every clip now, e.g. behind a loading screen, so no first play stalls a frame.</summary>
    public void MakeAll()
    {
        foreach (var id in Ids) Make(id);
    }

    static int Index(SoundId id)
    {
        int i = (int)id;
        if ((uint)i >= (uint)Names.Length) throw new ArgumentOutOfRangeException(nameof(id), id, "unknown sound");
        return i;
    }

    AudioClip Build(SoundId id)
    {
        // Each sound's noise is seeded from the synth's seed and the sound alone.
        var rng = new Rng((uint)(Seed * 0x9E3779B1 + (int)id * 0x85EBCA77 + 1));
        string name = NameOf(id);
        if (SongOf(id) is { } song) return MakeSong(name, song, ref rng);
        return id switch
        {
            SoundId.ButtonClick => ButtonClick(name, ref rng),
            SoundId.Scroll => Scroll(name, ref rng),
            SoundId.DialogueBox => DialogueBox(name),
            SoundId.Coin => Coin(name),
            SoundId.ClaimReward => ClaimReward(name, ref rng),
            SoundId.Stamp => Stamp(name, ref rng),
            SoundId.LevelComplete => LevelComplete(name, ref rng),
            SoundId.LevelFail => LevelFail(name),
            SoundId.MiniGunFire => MiniGunFire(name, ref rng),
            SoundId.RocketFire => RocketFire(name, ref rng),
            SoundId.Blast => Blast(name, ref rng),
            SoundId.EnemyFire => EnemyFire(name, ref rng),
            SoundId.RobotTransform => RobotTransform(name, ref rng),
            SoundId.RobotStep => RobotStep(name, ref rng),
            SoundId.Metal => Metal(name, ref rng),
            SoundId.RobotDeath => RobotDeath(name, ref rng),
            SoundId.RobotOff => RobotOff(name, ref rng),
            SoundId.Spark => Spark(name, ref rng),
            SoundId.WarningBeep => WarningBeep(name),
            SoundId.CarEngine => CarEngine(name, ref rng),
            SoundId.BikeEngine => BikeEngine(name, ref rng),
            SoundId.JetEngine => JetEngine(name, ref rng),
            SoundId.IgnitionFailure => IgnitionFailure(name, ref rng),
            SoundId.CarCrash => CarCrash(name, ref rng),
            SoundId.Horn => Horn(name),
            SoundId.Boost => Boost(name, ref rng),
            SoundId.FlyTakeOff => FlyTakeOff(name, ref rng),
            SoundId.Ouch => Ouch(name, ref rng),
            SoundId.EnemyDie => EnemyDie(name, ref rng),
            SoundId.PickUp => PickUp(name),
            SoundId.Checkpoint => Checkpoint(name, ref rng),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no recipe"),
        };
    }
}
