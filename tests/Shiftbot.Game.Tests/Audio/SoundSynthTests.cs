/*
 * Measures the game's synthesised sounds through their samples: level, spectrum, onsets and
 * periodicity come from the helpers imported statically from AudioProbe, and most expectations are
 * ranges, so a sound may be retuned within them. The general theories draw their cases from the
 * synth's own list, filtered by its loop and music predicates, so a sound added to that list is
 * checked without editing the tests. Clip fetches from one shared synth, while the seed test
 * builds its own. The remaining tests check the character of single sounds.
 */
using Shiftbot.Engine.Audio;
using Shiftbot.Game.Audio;
using static Shiftbot.Game.Tests.Audio.AudioProbe;

namespace Shiftbot.Game.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Sharing one synth spares work, because it keeps each clip it makes and many tests ask for
    /// the same ones.
    /// </summary>
    static readonly SoundSynth Synth = SoundSynth.Shared;

    static AudioClip Clip(SoundId id) => Synth.Make(id);

    public static TheoryData<SoundId> AllSounds => new(SoundSynth.All);

    public static TheoryData<SoundId> Loops => new(SoundSynth.All.Where(SoundSynth.IsLoop));

    public static TheoryData<SoundId> Music => new(SoundSynth.All.Where(SoundSynth.IsMusic));

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EveryClipIsAudibleUnclippedAndWellFormed(SoundId id)
    {
        var clip = Clip(id);
        Assert.Equal(SoundSynth.NameOf(id), clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.True(clip.Frames > 0);
        // Length is in seconds, so 22050 frames must read as 1.0; the comparison allows for float
        // rounding.
        Assert.Equal(clip.Frames / 22050f, clip.Length, 5);
        Assert.Equal(SoundSynth.IsLoop(id), clip.IsLoop);

        var s = clip.Samples;
        int peak = 0, pinned = 0;
        foreach (var v in s)
        {
            // The sample is widened to int first because Math.Abs throws on a 16-bit value of
            // -32768, which has no positive counterpart in 16 bits.
            int a = Math.Abs((int)v);
            if (a > peak) peak = a;
            if (a >= 32000) pinned++;
        }
        // In sample units the peak must lie between about 9830 and 31784, which leaves some
        // headroom below full scale.
        Assert.InRange(peak, 0.3 * 32767, 0.97 * 32767);
        Assert.True(pinned <= s.Length / 1000, $"{pinned} samples at full scale");
        // A single loud spike in near silence would pass the peak check, so the average level of
        // the whole clip is tested too.
        Assert.True(Rms(ToFloat(clip)) > 0.03, "too quiet to hear");

        // Loops are exempt, since their last sample runs on into their first; the seam test covers
        // them instead.
        if (!clip.IsLoop)
        {
            // A one-shot starts and ends at rest, or it clicks when it starts or is cut off.
            Assert.InRange(Math.Abs((int)s[0]), 0, 1200);
            // The end is held to about 0.9% of full scale (300 of 32767), tighter than the 3.7%
            // allowed at the start.
            Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
        }
    }

    [Fact]
    public void ClipsAreMadeOnceAndDependOnlyOnTheSeed()
    {
        Assert.Same(Synth.Make(SoundId.Blast), Synth.Make(SoundId.Blast));

        // Separate synths are needed here: one synth would return its kept clip, and the
        // comparison would set that clip against itself.
        var a = new SoundSynth(7);
        var b = new SoundSynth(7);
        // Made in different orders, the same seed still gives the same samples.
        b.Make(SoundId.Spark);
        // Here a makes Blast first and b makes it after Spark, so a random stream shared between
        // sounds would show up as a difference.
        Assert.True(a.Make(SoundId.Blast).Samples.SequenceEqual(b.Make(SoundId.Blast).Samples));
        Assert.False(a.Make(SoundId.Blast).Samples.SequenceEqual(new SoundSynth(8).Make(SoundId.Blast).Samples));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutASeam(SoundId id)
    {
        var clip = Clip(id);
        Assert.InRange(SeamRatio(clip.Samples), 0, 1.0);
    }

    [Fact]
    public void SeamCheckCatchesALoopCutMidCycle()
    {
        // The same engine cut at an arbitrary length has a phase break at the join.
        var s = Clip(SoundId.CarEngine).Samples;
        // Tests the measure itself: a good loop scores at most 1.0 and this bad cut over 1.5, so
        // the seam test above is able to fail.
        Assert.True(SeamRatio(s[..15013]) > 1.5);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void MusicLoopsAreWholeBarsOfATuneWithAChordProgression(SoundId id)
    {
        var clip = Clip(id);
        int bpm = SoundSynth.TempoOf(id), beats = SoundSynth.BeatsOf(id);
        // The tempo must divide the samples in a minute exactly, or the integer division below
        // would truncate and the beats drift. At 120 bpm, 1323000 / 120 gives 11025 samples a
        // beat.
        Assert.Equal(0, 22050 * 60 % bpm);
        int beat = 22050 * 60 / bpm;
        Assert.Equal(0, beats % 4);
        Assert.Equal(beats * beat, clip.Frames);
        Assert.InRange(clip.Length, 6f, 30f);

        int bars = beats / 4;
        var roots = new HashSet<int>();
        for (int bar = 0; bar < bars; bar++)
        {
            // Converts samples to seconds. At 120 bpm bar 1 runs from 4 * 11025 / 22050 = 2.0 s to
            // 4.0 s.
            double start = bar * 4.0 * beat / 22050, end = start + 4.0 * beat / 22050;
            Assert.True(Rms(clip, start, end) > 0.04, $"bar {bar} is silent");
            // The bass holds the chord's root on the second eighth of every bar, clear of the downbeat's kick.
            double eighth = beat / 2.0 / 22050;
            // Trimming 20 ms from each side keeps the neighbouring notes out. At 120 bpm an eighth
            // lasts 0.25 s, so bar 0 is measured from 0.27 to 0.48 s.
            double bass = Dominant(clip, start + eighth + 0.02, start + 2 * eighth - 0.02, 65, 200);
            // Turns the frequency into a MIDI note number and drops the octave: 110 Hz gives 45
            // and 220 Hz gives 57, and both leave 9. The search floor of 65 Hz keeps the number
            // positive, so the remainder is too.
            roots.Add((int)Math.Round(12 * Math.Log2(bass / 440.0) + 69) % 12);
        }
        Assert.True(roots.Count >= 3, $"bass stays on {roots.Count} pitch classes");
    }

    [Fact]
    public void MusicTempoAndLengthAreZeroForEffects()
    {
        // Zero means the sound has no beat, so a caller must not divide by the tempo before
        // checking it.
        Assert.Equal(0, SoundSynth.TempoOf(SoundId.Blast));
        Assert.Equal(0, SoundSynth.BeatsOf(SoundId.Coin));
    }

    [Theory]
    [InlineData(SoundId.ButtonClick)]
    [InlineData(SoundId.Scroll)]
    public void ClicksAreShortBrightTicks(SoundId id)
    {
        var clip = Clip(id);
        Assert.True(clip.Length < 0.1f);
        Assert.True(Centroid(clip, 0, clip.Length) > 1500);
    }

    [Fact]
    public void BlastIsALongLowBoomThatDiesAway()
    {
        var clip = Clip(SoundId.Blast);
        Assert.True(clip.Length > 0.5f);
        Assert.True(EnergyBelow(clip, 300) > 0.6);
        double q = clip.Length / 4;
        // A fifth of the level is a twenty-fifth of the power, so the last quarter is close to
        // silence beside the first.
        Assert.True(Rms(clip, 3 * q, 4 * q) < 0.2 * Rms(clip, 0, q));
    }

    [Fact]
    public void EnemyShotIsASharpNoisyBurst()
    {
        var clip = Clip(SoundId.EnemyFire);
        Assert.True(clip.Length < 0.4f);
        // Loudest in the first 15 ms, then gone by the end.
        Assert.True(Rms(clip, 0, 0.015) > 3 * Rms(clip, 0.1, clip.Length));
        Assert.True(EnergyBelow(clip, 1000) < 0.7, "a shot is broadband, not a thud");
    }

    [Fact]
    public void MiniGunLoopIsRapidFire()
    {
        var clip = Clip(SoundId.MiniGunFire);
        // Dividing by the clip's length gives onsets per second, so the range holds whatever
        // length the loop has.
        double rate = Onsets(clip, 1500, 4, 0.02) / (double)clip.Length;
        Assert.InRange(rate, 15, 35);
    }

    [Fact]
    public void RocketIsAWhooshThatSwellsAndFallsAway()
    {
        var clip = Clip(SoundId.RocketFire);
        Assert.True(clip.Length > 0.8f);
        double early = Centroid(clip, 0.08, 0.2), peak = Centroid(clip, 0.4, 0.6), late = Centroid(clip, 1.2, 1.45);
        // The middle must be brighter than both ends, so a sound that only rises or only falls
        // fails.
        Assert.True(peak > 1.3 * early && peak > 1.3 * late, $"centroid {early:F0} -> {peak:F0} -> {late:F0} Hz");
        // Noise, not a tone: no 5 Hz band holds a sizeable share of the energy.
        var p = Power(ToFloat(clip), Frame(clip, 0.3), 8192);
        Assert.True(p.Max() < 0.02 * p.Sum());
    }

    [Fact]
    public void TransformIsARisingServoWithClanks()
    {
        var clip = Clip(SoundId.RobotTransform);
        double low = Dominant(clip, 0.2, 0.4, 100, 700), high = Dominant(clip, 1.0, 1.2, 100, 700);
        // A ratio of 1.4 is nearly six semitones, far more than a small wobble in pitch.
        Assert.True(high > 1.4 * low, $"servo {low:F0} -> {high:F0} Hz");
        Assert.True(Onsets(clip, 2500, 8, 0.1) >= 4);
    }

    [Theory]
    [InlineData(SoundId.CarEngine, 30, 120)]
    [InlineData(SoundId.BikeEngine, 60, 250)]
    public void EnginesAreSteadyPitchedBuzz(SoundId id, double minHz, double maxHz)
    {
        var clip = Clip(id);
        // The measured pitch also sets the period for the seam check: at 50 Hz one cycle is 22050
        // / 50 = 441 samples.
        var (pitch, corr) = Periodicity(clip);
        Assert.InRange(pitch, minHz, maxHz);
        Assert.True(corr > 0.6, $"periodicity {corr:F2}");
        // The firing cycle carries on through the loop point as it does anywhere else.
        Assert.InRange(PeriodicSeamRatio(clip.Samples, (int)Math.Round(clip.SampleRate / pitch)), 0, 1.5);
    }

    [Fact]
    public void CoinIsTwoRisingNotes()
    {
        var clip = Clip(SoundId.Coin);
        Assert.InRange(Dominant(clip, 0.005, 0.075, 500, 3000), 960, 1015);
        // The two accepted ranges do not overlap, so passing both checks also proves that the
        // second note is higher.
        Assert.InRange(Dominant(clip, 0.15, 0.4, 500, 3000), 1280, 1360);
    }

    [Theory]
    [InlineData(SoundId.LevelComplete, true)]
    [InlineData(SoundId.LevelFail, false)]
    public void LevelEndJinglesRiseOnAWinAndFallOnALoss(SoundId id, bool rises)
    {
        var clip = Clip(id);
        double first = Dominant(clip, 0.01, 0.09, 150, 2000);
        // The last note is located from the end of the clip, so the same window serves jingles of
        // different lengths.
        double last = Dominant(clip, clip.Length - 0.9, clip.Length - 0.3, 150, 2000);
        Assert.Equal(rises, last > first);
    }

    [Fact]
    public void WarningBeepIsAToneThatGoesOnAndOff()
    {
        var clip = Clip(SoundId.WarningBeep);
        Assert.InRange(Dominant(clip, 0.01, 0.15, 300, 3000), 980, 1020);
        // One hundredth of the tone's level is 40 dB down, so the gap counts as off without having
        // to be exactly zero.
        Assert.True(Rms(clip, 0.2, 0.5) < 0.01 * Rms(clip, 0.01, 0.15));
    }

    [Fact]
    public void WavExportHasAValidHeaderAndTheSamples()
    {
        var clip = Clip(SoundId.Coin);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In the plain 44-byte PCM header the sample rate sits at offset 24 and the data size at
        // 40. The size is two bytes a frame, because the clip is mono and 16-bit.
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(clip.Frames * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + clip.Frames * 2, wav.Length);
        // Dividing before doubling keeps the offset on a sample boundary: with 101 frames it reads
        // sample 50 at byte 144.
        Assert.Equal(clip.Samples[clip.Frames / 2], BitConverter.ToInt16(wav, 44 + clip.Frames / 2 * 2));
    }
}
