/*
 * Renders the three background tunes into looping clips from short text scores. SongOf maps a
 * sound id to its Song, and MakeSong turns that into one Mix.Loop: the melody first, then bass,
 * arpeggio and drums bar by bar, before Finish makes the clip. Pitches pass through MIDI numbers,
 * with ParseNote and ParseChord reading the text and NoteName writing it. Layers are placed on one
 * eighth-note grid counted in frames, so they stay aligned.
 */
using static Shiftbot.Engine.Audio.Dsp;

namespace Shiftbot.Game.Audio;

public sealed partial class SoundSynth
{
    /// <summary>
    /// A loop written on an eighth-note grid, eight steps a bar. Chords name one per bar ("Am", "F", "E7"
    /// reads as E major). Melody tokens: a note ("C#5"), "-" holds the previous note, "." rests.
    /// Bass tokens per step: "R" root, "O" root an octave up, "5" the fifth, "-" hold, "." rest.
    /// Drum rows mark hits with "x".
    /// </summary>
    sealed record Song(
        int Bpm,
        string[] Chords,
        string Melody,
        Inst Lead,
        float LeadGain,
        string Bass,
        float BassGain,
        string? Arp,
        float ArpGain,
        string Kick,
        string Snare,
        string Hat);

    // Beats per minute are picked so a beat is a whole number of frames at 22050 Hz, which makes the
    // loop a whole number of beats exactly.

    static readonly Song MainMenuSong = new(
        Bpm: 120,
        Chords: ["Am", "F", "C", "G", "Am", "F", "G", "E"],
        Melody:
            "A4 - C5 - E5 - - - " +
            "F5 - E5 - C5 - A4 - " +
            "G4 - C5 - E5 - G5 - " +
            "D5 - - - B4 - - - " +
            "A4 - C5 - E5 - A5 - " +
            "C6 - A5 - F5 - A5 - " +
            "B5 - G5 - D5 - B4 - " +
            "G#4 - B4 - E5 - - -",
        Lead: Inst.Lead,
        LeadGain: 0.28f,
        Bass: "R - - - - - 5 -",
        BassGain: 0.55f,
        Arp: "0 1 2 3 2 1 0 1",
        ArpGain: 0.16f,
        Kick: "x . . . x . . .",
        Snare: ". . x . . . x .",
        Hat: ". x . x . x . x");

    /// <summary>
    /// Four bars, so the melody needs 32 tokens. At 105 bpm a beat is 12600 frames and the loop
    /// lasts about 9.1 s.
    /// </summary>
    static readonly Song SelectionSong = new(
        Bpm: 105,
        Chords: ["C", "Am", "F", "G"],
        Melody:
            "E5 - D5 - C5 - G4 - " +
            "A4 - C5 - E5 - - - " +
            "F5 - E5 - C5 - A4 - " +
            "B4 - D5 - G5 - - -",
        Lead: Inst.Pluck,
        LeadGain: 0.3f,
        Bass: "R - R - 5 - R -",
        BassGain: 0.5f,
        Arp: "0 2 1 3 0 2 1 2",
        ArpGain: 0.14f,
        Kick: "x . . . . . . .",
        Snare: ". . . . x . . .",
        Hat: ". x . x . x . x");

    /// <summary>
    /// The Arp of null makes MakeSong skip the arpeggio. At 140 bpm a beat is 9450 frames, so the
    /// eight bars last about 13.7 s.
    /// </summary>
    static readonly Song GameplaySong = new(
        Bpm: 140,
        Chords: ["Em", "C", "G", "D", "Em", "C", "D", "B"],
        Melody:
            "E5 - G5 - B5 A5 G5 F#5 " +
            "E5 - - - G5 - E5 - " +
            "D5 - G5 - B5 - D6 - " +
            "A5 - F#5 - D5 - F#5 - " +
            "E5 - G5 - B5 A5 G5 B5 " +
            "C6 - B5 - A5 - G5 - " +
            "F#5 - A5 - D6 - C6 B5 " +
            "B5 - - - D#5 - F#5 -",
        Lead: Inst.Lead,
        LeadGain: 0.26f,
        Bass: "R R O R R R O 5",
        BassGain: 0.5f,
        Arp: null,
        ArpGain: 0f,
        Kick: "x . . x x . . .",
        Snare: ". . x . . . x .",
        Hat: "x x x x x x x x");

    /// <summary>
    /// Null marks an id that is not music.
    /// </summary>
    static Song? SongOf(SoundId id) => id switch
    {
        SoundId.MainMenuMusic => MainMenuSong,
        SoundId.SelectionMusic => SelectionSong,
        SoundId.GameplayMusic => GameplaySong,
        _ => null,
    };

    /// <summary>
    /// Integer division: 22050 * 60 / 120 = 11025. A tempo that does not divide evenly loses the
    /// remainder and plays slightly fast.
    /// </summary>
    static int FramesPerBeat(int bpm) => Rate * 60 / bpm;

    static AudioClip MakeSong(string name, Song song, ref Rng rng)
    {
        int beat = FramesPerBeat(song.Bpm);
        int bars = song.Chords.Length;
        var m = Mix.Loop(bars * 4 * beat);
        // Multiplies before halving, so an odd beat does not drift: with 11025, step 1 is frame
        // 5512 and step 2 is 11025 again.
        int StepFrame(int step) => (int)((long)step * beat / 2);

        // Melody.
        var tokens = song.Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A miscounted melody would slide against the chords or run off the loop, so it stops here
        // with the song's name.
        if (tokens.Length != bars * 8) throw new InvalidOperationException(name + ": melody has " + tokens.Length + " steps, not " + bars * 8);
        RenderLine(m, tokens, StepFrame, song.Lead, song.LeadGain, song.Lead == Inst.Lead ? 0.004f : 0f);

        // Bass and arpeggio follow the chord of each bar.
        var bass = song.Bass.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var arp = song.Arp?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int bar = 0; bar < bars; bar++)
        {
            ParseChord(song.Chords[bar], out int pc, out bool minor);
            // Adding 12 before the remainder keeps it from going negative. For A, 40 + (9 - 4 +
            // 12) % 12 = 45, which is A2.
            int bassRoot = 40 + (pc - 4 + 12) % 12;     // E2..D#3
            int chordRoot = 55 + (pc - 7 + 12) % 12;    // G3..F#4
            // Chord degrees become note names so that RenderLine can treat holds and rests as it
            // does for the melody.
            var bassLine = new string[8];
            for (int s = 0; s < 8; s++)
                bassLine[s] = bass[s] switch
                {
                    "R" => NoteName(bassRoot),
                    "O" => NoteName(bassRoot + 12),
                    "5" => NoteName(bassRoot + 7),
                    var other => other,
                };
            // Each bar is rendered alone, so a bass note cannot be held over the bar line.
            RenderLine(m, bassLine, s => StepFrame(bar * 8 + s), Inst.Bass, song.BassGain, 0f);
            if (arp != null)
            {
                // Arp digits 0 to 3 pick root, third, fifth and octave; other characters index out
                // of range. Am gives 57, 60, 64 and 69.
                ReadOnlySpan<int> tones = [0, minor ? 3 : 4, 7, 12];
                for (int s = 0; s < 8; s++)
                {
                    int tone = chordRoot + tones[arp[s][0] - '0'];
                    int at = StepFrame(bar * 8 + s);
                    Note(m, at, StepFrame(bar * 8 + s + 1) - at, MidiHz(tone), Inst.Pluck, song.ArpGain);
                }
            }
            // Drums.
            for (int s = 0; s < 8; s++)
            {
                // Thump and NoiseBurst take seconds, so the frame is converted back.
                float t0 = StepFrame(bar * 8 + s) * Dt;
                if (Hit(song.Kick, s))
                {
                    Thump(m, t0, 130f, 50f, 0.02f, 0.08f, 0.6f);
                    NoiseBurst(m, ref rng, t0, 0.0002f, 0.002f, 0f, 2000f, 0.15f);
                }
                if (Hit(song.Snare, s))
                {
                    NoiseBurst(m, ref rng, t0, 0.0005f, 0.06f, 0f, 1000f, 0.45f);
                    Thump(m, t0, 220f, 180f, 0.02f, 0.04f, 0.3f);
                }
                // Odd steps, between the beats, are louder.
                if (Hit(song.Hat, s))
                    NoiseBurst(m, ref rng, t0, 0.0002f, 0.012f, 0f, 6000f, s % 2 == 0 ? 0.12f : 0.18f);
            }
        }
        return Finish(name, m, 0.7f, true);
    }

    /// <summary>
    /// Relies on single spaces: step 3 is character 6.
    /// </summary>
    static bool Hit(string row, int step) => row[step * 2] == 'x';

    /// <summary>Renders one melodic line: notes last until the next note or rest.</summary>
    static void RenderLine(Mix m, string[] tokens, Func<int, int> stepFrame, Inst inst, float gain, float vibrato)
    {
        int i = 0;
        while (i < tokens.Length)
        {
            string tok = tokens[i];
            // Reached by rests, and by a hold with no note before it, which therefore stays
            // silent.
            if (tok == "." || tok == "-")
            {
                i++;
                continue;
            }
            // Swallows the holds, so end is the step where the next note or rest begins, or the
            // end of the line.
            int end = i + 1;
            while (end < tokens.Length && tokens[end] == "-") end++;
            int at = stepFrame(i);
            // A short gap before the next note keeps repeated notes articulated.
            int len = stepFrame(end) - at - Frames(0.02f);
            // The floor of 0.03 s keeps the length positive if the step is shorter than the gap.
            Note(m, at, Math.Max(len, Frames(0.03f)), MidiHz(ParseNote(tok)), inst, gain, vibrato);
            i = end;
        }
    }

    static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// Inverse of ParseNote for non-negative numbers: 69 gives index 9 and octave 5 - 1, so "A4".
    /// </summary>
    static string NoteName(int midi) => PitchNames[midi % 12] + (midi / 12 - 1);

    static int PitchClass(char letter) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new FormatException("not a note letter: " + letter),
    };

    /// <summary>"A4" is MIDI 69; sharps with "#", flats with "b".</summary>
    internal static int ParseNote(string token)
    {
        // "C#5" gives 0 + 1 = 1, then (5 + 1) * 12 + 1 = 73. A flat may take pc to -1, which
        // correctly lands in the octave below.
        int pc = PitchClass(token[0]);
        int i = 1;
        if (i < token.Length && token[i] == '#') { pc++; i++; }
        else if (i < token.Length && token[i] == 'b') { pc--; i++; }
        int octave = int.Parse(token.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + pc;
    }

    static void ParseChord(string chord, out int pitchClass, out bool minor)
    {
        int pc = PitchClass(chord[0]);
        int i = 1;
        if (i < chord.Length && chord[i] == '#') { pc++; i++; }
        else if (i < chord.Length && chord[i] == 'b') { pc--; i++; }
        // Wraps the accidental: "Cb" gives -1, which becomes 11.
        pitchClass = (pc + 12) % 12;
        // Looks only at the character after the root, so "F#m" is minor and the 7 of "E7" has no
        // effect.
        minor = i < chord.Length && chord[i] == 'm';
    }
}
