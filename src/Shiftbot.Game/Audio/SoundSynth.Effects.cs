/*
 * Builds the game's sound effects in code, with one method per sound that returns a finished
 * AudioClip. Each of these methods makes a Mix, adds layers of tone and noise to its sample array
 * D, then hands it to Finish with a level and a loop flag; Mix.OneShot goes with false, Mix.Loop
 * with true. LowPass changes whatever its mix holds so far, so its place among the layers matters.
 * Sounds with randomness draw from a generator passed by ref, so adding or moving a draw shifts
 * the random values of the layers after it.
 */
using static Shiftbot.Engine.Audio.Dsp;

namespace Shiftbot.Game.Audio;

public sealed partial class SoundSynth
{
    // ---- Menus and dialogues ------------------------------------------------------------------

    static AudioClip ButtonClick(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.045f);
        // The three lists run in parallel: 2400 Hz pairs with strength 0.8 and fade 0.007, 4800 Hz
        // with 0.35 and 0.003. A new partial needs an entry in each.
        Partials(m, 0f, [2400f, 4800f], [0.8f, 0.35f], [0.007f, 0.003f], 1f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.0012f, 0f, 2000f, 0.6f);
        return Finish(name, m, 0.8f, false);
    }

    /// <summary>
    /// Built from the same two layers as ButtonClick, but shorter, lower in pitch and finished at
    /// 0.55 instead of 0.8.
    /// </summary>
    static AudioClip Scroll(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.03f);
        Partials(m, 0f, [1500f, 3100f], [0.7f, 0.2f], [0.005f, 0.002f], 1f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.0008f, 0f, 1500f, 0.4f);
        return Finish(name, m, 0.55f, false);
    }

    static AudioClip DialogueBox(string name)
    {
        var m = Mix.OneShot(0.25f);
        Tone(m, 0f, 0.075f, 660f, Wave.Triangle, 0.003f, 0.08f, 0.8f);
        // The second note starts at 0.075 s, just as the first ends, and is a fifth higher (990 /
        // 660 = 1.5). It ends at 0.245 s, inside the 0.25 s clip.
        Tone(m, 0.075f, 0.17f, 990f, Wave.Triangle, 0.003f, 0.06f, 0.8f);
        Tone(m, 0.075f, 0.17f, 1980f, Wave.Sine, 0.003f, 0.03f, 0.15f);
        return Finish(name, m, 0.7f, false);
    }

    static AudioClip Coin(string name)
    {
        // Two-note chime, B5 then E6: the classic coin up-step.
        var m = Mix.OneShot(0.55f);
        Tone(m, 0f, 0.09f, 987.8f, Wave.Chime, 0.002f, 0.2f, 0.8f);
        // Starts 0.01 s before the first note ends, so there is no gap between them, and its 0.47
        // s runs exactly to the clip's end at 0.55 s.
        Tone(m, 0.08f, 0.47f, 1318.5f, Wave.Chime, 0.002f, 0.15f, 0.9f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip ClaimReward(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.95f);
        ReadOnlySpan<float> arp = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < arp.Length; i++)
        {
            float t0 = i * 0.08f;
            // Notes enter 0.08 s apart but share one end: the third starts at 0.16 s and lasts
            // 0.79 s. The last one gets the longer fade, so the top note rings out over the
            // others.
            Tone(m, t0, 0.95f - t0, arp[i], Wave.Chime, 0.002f, i == arp.Length - 1 ? 0.3f : 0.16f, 0.6f);
        }
        // Ten faint sparkles at random pitches. They begin after the last arpeggio note has
        // entered at 0.24 s, and the latest ends at 0.8 + 0.09 = 0.89 s, before the clip does.
        for (int i = 0; i < 10; i++)
            Tone(m, rng.Range(0.3f, 0.8f), 0.09f, rng.Range(2600f, 4200f), Wave.Sine, 0.002f, 0.03f, 0.12f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip Stamp(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.35f);
        // The falling thump gives the weight of the blow; the two noise bursts at the same instant
        // add the slap and a fainter, shorter click.
        Thump(m, 0f, 140f, 55f, 0.03f, 0.06f, 1f);
        NoiseBurst(m, ref rng, 0f, 0.0005f, 0.018f, 900f, 0f, 1.2f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.006f, 0f, 2000f, 0.3f);
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip LevelComplete(string name, ref Rng rng)
    {
        // Rising fanfare G4 C5 E5 G5, then a held C major chord.
        var m = Mix.OneShot(1.9f);
        ReadOnlySpan<int> run = [67, 72, 76, 79];
        // Note takes its start and length in frames, while Tone takes seconds, hence the Frames
        // calls. Notes are 0.11 s apart and 0.09 s long, which leaves 0.02 s of silence between
        // them.
        for (int i = 0; i < run.Length; i++)
            Note(m, Frames(i * 0.11f), Frames(0.09f), MidiHz(run[i]), Inst.Brass, 0.5f);
        ReadOnlySpan<int> chord = [72, 76, 79, 84];
        // The run ends at 0.42 s and the chord enters at 0.46 s. Its four notes sound together, so
        // each gets less gain than a note of the run; they stop at 1.66 s, leaving room for a
        // tail.
        foreach (int n in chord) Note(m, Frames(0.46f), Frames(1.2f), MidiHz(n), Inst.Brass, 0.35f, 0.004f);
        NoiseBurst(m, ref rng, 0.46f, 0.002f, 0.35f, 0f, 4000f, 0.15f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip LevelFail(string name)
    {
        // The sad trombone: three falling steps and a long wobbling last note.
        var m = Mix.OneShot(2.0f);
        ReadOnlySpan<int> steps = [67, 66, 65];
        // The notes start at 0, 0.35 and 0.7 s and last 0.3 s each, so a short gap separates the
        // steps.
        for (int i = 0; i < steps.Length; i++)
            Note(m, Frames(i * 0.35f), Frames(0.3f), MidiHz(steps[i]), Inst.Brass, 0.6f);
        // One more semitone down, doubled an octave lower by the next line. The final argument is
        // the vibrato depth, three times that of the LevelComplete chord, and makes the wobble.
        // Both notes end at 1.9 s, inside the 2 s clip.
        Note(m, Frames(1.05f), Frames(0.85f), MidiHz(64), Inst.Brass, 0.6f, 0.012f);
        Note(m, Frames(1.05f), Frames(0.85f), MidiHz(52), Inst.Brass, 0.3f, 0.012f);
        return Finish(name, m, 0.75f, false);
    }

    // ---- Weapons ------------------------------------------------------------------------------

    static AudioClip EnemyFire(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.32f);
        NoiseBurst(m, ref rng, 0f, 0.0003f, 0.03f, 0f, 800f, 1f);
        NoiseBurst(m, ref rng, 0f, 0.001f, 0.05f, 700f, 0f, 0.8f);
        Thump(m, 0f, 150f, 60f, 0.02f, 0.04f, 0.35f);
        // A late burst at a quarter of the first one's gain, 0.09 s after the shot, heard as a
        // short echo.
        NoiseBurst(m, ref rng, 0.09f, 0.005f, 0.05f, 1500f, 0f, 0.25f);
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip MiniGunFire(string name, ref Rng rng)
    {
        // 25 shots a second over a 0.4 s loop, with the barrel motor's whirr underneath.
        var m = Mix.Loop(Frames(0.4f));
        // At 22050 Hz the loop has 8820 frames, so shots fall 882 frames (0.04 s) apart, and the
        // gap from the last shot to the loop point equals the others.
        int shot = m.Length / 10;
        for (int i = 0; i < 10; i++)
        {
            float t0 = i * shot * Dt;
            // One random strength per shot, shared by its three layers, so that shots differ while
            // the balance within a shot stays the same.
            float g = rng.Range(0.85f, 1f);
            NoiseBurst(m, ref rng, t0, 0.0003f, 0.006f, 0f, 1200f, 0.9f * g);
            NoiseBurst(m, ref rng, t0, 0.0005f, 0.014f, 900f, 0f, 1.4f * g);
            Thump(m, t0, 200f, 90f, 0.01f, 0.012f, 0.4f * g);
        }
        // The whirr has its own mix so that the low-pass dulls the motor but not the shots. Its
        // 100 Hz saw makes 40 whole cycles in 0.4 s and so joins up at the loop point.
        var whirr = Mix.Loop(m.Length);
        for (int k = 0; k < whirr.Length; k++) whirr.D[k] = Saw(100.0 * k * Dt) + 0.5f * rng.Noise();
        LowPass(whirr, 600f);
        m.AddMix(whirr, 0.12f);
        return Finish(name, m, 0.8f, true);
    }

    static AudioClip RocketFire(string name, ref Rng rng)
    {
        var m = Mix.OneShot(1.5f);
        NoiseBurst(m, ref rng, 0f, 0.001f, 0.03f, 2000f, 0f, 0.9f);
        Thump(m, 0f, 120f, 50f, 0.04f, 0.08f, 0.5f);
        // Whoosh: noise through a band-pass that climbs as the rocket leaves, then falls away.
        Svf band = default;
        // The default filter structs start from silence and carry their state from sample to
        // sample, so they must live outside the loop.
        OnePole rumble = default;
        float ra = OnePole.Coef(250f);
        int n = m.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * Dt;
            // The centre climbs from 400 to 2600 Hz (400 x 6.5) in the first 0.5 s, then falls to
            // 900 Hz at 1.5 s. Both branches give 2600 at 0.5 s; change one end and the other must
            // follow, or the pitch jumps.
            float hz = t < 0.5f ? 400f * MathF.Pow(6.5f, t / 0.5f) : 2600f * MathF.Pow(900f / 2600f, (t - 0.5f) / 1.0f);
            // Fades in over 0.12 s, then out to zero at 1.5 s. The 1.5 inside the division must
            // cover the clip's length: past it the base turns negative, and MathF.Pow returns NaN
            // for a negative base with exponent 1.5.
            float env = t < 0.12f ? t / 0.12f : MathF.Pow(1f - (t - 0.12f) / (1.5f - 0.12f), 1.5f);
            float x = rng.Noise();
            // Both filters receive the same noise sample, so the whoosh and the rumble are two
            // parts of one sound.
            m.D[k] += env * (1.1f * band.Band(x, hz, 0.7f) + 1.2f * rumble.Low(x, ra));
        }
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip Blast(string name, ref Rng rng)
    {
        // Noisy low boom: most of the energy sits under 300 Hz, with a short crack on top.
        var m = Mix.OneShot(1.9f);
        // So narrow a low band holds little of the noise's energy, hence a gain of 5 against 0.35
        // for the crack.
        NoiseBurst(m, ref rng, 0f, 0.004f, 0.45f, 160f, 0f, 5f);
        Thump(m, 0f, 90f, 32f, 0.12f, 0.5f, 0.9f);
        NoiseBurst(m, ref rng, 0f, 0.0005f, 0.012f, 3000f, 0f, 0.35f);
        // Enters 0.08 s late with a slow 0.05 s onset, so it follows the boom as a rolling tail
        // instead of thickening the first hit.
        NoiseBurst(m, ref rng, 0.08f, 0.05f, 0.5f, 350f, 0f, 1.2f);
        return Finish(name, m, 0.9f, false);
    }

    // ---- The robot ----------------------------------------------------------------------------

    static AudioClip RobotTransform(string name, ref Rng rng)
    {
        // A servo whine climbing from 150 to 510 Hz with clanks along the way and a final lock.
        var m = Mix.OneShot(2.1f);
        double ph = 0;
        OnePole l1 = default, l2 = default;
        float a = OnePole.Coef(1600f);
        // The whine stops at 1.75 s, just before the final lock at 1.78 s. The fade inside the
        // loop ends at the same moment, so the two 1.75 values must change together.
        int n = Frames(1.75f);
        for (int k = 0; k < n; k++)
        {
            float t = k * Dt;
            float f = 150f * MathF.Pow(3.4f, MathF.Min(t, 1.7f) / 1.7f) * (1f + 0.025f * Sine(11.0 * t));
            // Because the pitch moves, phase is summed step by step. Computing it as f * t would
            // make the phase leap each time f changed.
            ph += f * Dt;
            float x = Square(ph, 0.35) + 0.3f * Saw(2 * ph);
            float env = Attack(t, 0.05f) * (0.75f + 0.25f * Sine(30.0 * t));
            // Starts at (1.75 - 1.6) / 0.15 = 1 and reaches 0 at 1.75 s, so the fade begins
            // without a step and the whine ends without a click.
            if (t > 1.6f) env *= (1.75f - t) / 0.15f;
            // Two one-pole filters in series cut the highs more steeply than one. Each needs its
            // own state, hence l1 and l2.
            m.D[k] += 0.5f * env * l2.Low(l1.Low(x, a), a);
        }
        ReadOnlySpan<float> clanks = [0.1f, 0.5f, 0.9f, 1.3f];
        foreach (float t0 in clanks) Clank(m, ref rng, t0, 0.5f);
        Clank(m, ref rng, 1.78f, 0.85f);
        Thump(m, 1.78f, 120f, 60f, 0.03f, 0.06f, 0.5f);
        NoiseBurst(m, ref rng, 1.8f, 0.01f, 0.12f, 0f, 2500f, 0.2f);
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip RobotStep(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.32f);
        Thump(m, 0f, 95f, 45f, 0.04f, 0.07f, 1f);
        NoiseBurst(m, ref rng, 0f, 0.001f, 0.03f, 500f, 0f, 1.5f);
        // A brief ring of two partials that are not multiples of one another, which reads as metal
        // under the thud.
        Partials(m, 0f, [1750f, 2630f], [0.3f, 0.2f], [0.04f, 0.03f], 1f);
        NoiseBurst(m, ref rng, 0.05f, 0.01f, 0.05f, 0f, 3000f, 0.1f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip Metal(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.6f);
        // The upper partials are not whole multiples of 523 Hz (1307 / 523 is about 2.5), which
        // gives a clang instead of a clear note. Higher ones fade sooner, as in struck metal.
        Partials(m, 0f, [523f, 1307f, 1871f, 2689f, 3541f], [1f, 0.6f, 0.45f, 0.3f, 0.2f], [0.35f, 0.22f, 0.16f, 0.1f, 0.07f], 0.7f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.002f, 0f, 2000f, 0.5f);
        Thump(m, 0f, 180f, 120f, 0.02f, 0.03f, 0.3f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip RobotDeath(string name, ref Rng rng)
    {
        var m = Mix.OneShot(2.4f);
        Thump(m, 0f, 110f, 35f, 0.1f, 0.35f, 0.9f);
        NoiseBurst(m, ref rng, 0f, 0.003f, 0.3f, 300f, 0f, 3f);
        // Power draining away: a saw sinking from 260 to 25 Hz.
        double ph = 0;
        OnePole lp = default;
        float a = OnePole.Coef(1200f);
        int n = Frames(2.0f);
        for (int k = 0; k < n; k++)
        {
            float t = k * Dt;
            // The pitch starts at 25 + 235 = 260 Hz and sinks towards 25; when the loop stops at 2
            // s it is still about 33 Hz.
            ph += (25f + 235f * MathF.Exp(-t / 0.6f)) * Dt;
            // Reaches zero at 2 s, the same length as n, so the saw is silent when the closing
            // clang and thump land.
            float env = Attack(t, 0.05f) * (1f - t / 2.0f);
            m.D[k] += 0.45f * env * lp.Low(Saw(ph), a);
        }
        // Twenty crackles at random times up to 1.5 s, while the saw is still sinking.
        for (int i = 0; i < 20; i++)
            NoiseBurst(m, ref rng, rng.Range(0.05f, 1.5f), 0.0002f, 0.004f, 0f, 2000f, rng.Range(0.15f, 0.4f));
        Partials(m, 2.0f, [260f, 640f, 1010f], [1f, 0.6f, 0.4f], [0.3f, 0.2f, 0.12f], 0.5f);
        Thump(m, 2.0f, 80f, 40f, 0.03f, 0.1f, 0.7f);
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip RobotOff(string name, ref Rng rng)
    {
        var m = Mix.OneShot(1.3f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.002f, 0f, 2000f, 0.5f);
        double ph = 0;
        for (int k = 0; k < m.Length; k++)
        {
            float t = k * Dt;
            ph += (40f + 800f * MathF.Exp(-t / 0.35f)) * Dt;
            // Used squared below, so the level drops quickly at first and eases to zero at the
            // clip's end: halfway, at 0.65 s, it is 0.5 x 0.5 = 0.25.
            float e = 1f - t / 1.3f;
            // Halving the phase puts the saw exactly an octave below the sine throughout the fall
            // from 840 Hz.
            m.D[k] += 0.6f * Attack(t, 0.01f) * e * e * (Sine(ph) + 0.25f * Saw(0.5 * ph));
        }
        return Finish(name, m, 0.75f, false);
    }

    static AudioClip Spark(string name, ref Rng rng)
    {
        // Electric crackle over a faint arc buzz; a 1 s loop.
        var m = Mix.Loop(Rate);
        for (int i = 0; i < 16; i++)
        {
            float t0 = rng.Range(0f, 1f);
            NoiseBurst(m, ref rng, t0, 0.0002f, rng.Range(0.002f, 0.008f), 0f, 2500f, rng.Range(0.3f, 1f));
            // Gives 3 to 6 follow-up ticks for a Unit value from 0 up to but not including 1.
            int ticks = 3 + (int)(rng.Unit() * 4);
            for (int j = 0; j < ticks; j++)
                NoiseBurst(m, ref rng, t0 + rng.Range(0.003f, 0.03f), 0.0001f, 0.0015f, 0f, 3000f, rng.Range(0.2f, 0.6f));
        }
        // Kept apart from the sparks so that the low-pass softens only the buzz. Its 120 Hz wave
        // and 3 Hz swell both make whole cycles in the 1 s loop.
        var buzz = Mix.Loop(m.Length);
        for (int k = 0; k < buzz.Length; k++)
            buzz.D[k] = Square(120.0 * k * Dt) * (0.6f + 0.4f * Sine(3.0 * k * Dt));
        LowPass(buzz, 2000f);
        m.AddMix(buzz, 0.07f);
        return Finish(name, m, 0.75f, true);
    }

    static AudioClip WarningBeep(string name)
    {
        // 1 kHz beep, 0.16 s on in every half second.
        var m = Mix.Loop(Frames(0.5f));
        // Only the first 0.16 s of the loop is filled; the remaining 0.34 s is the pause before
        // the beep returns. The sine on the next line adds the octave.
        Tone(m, 0f, 0.16f, 1000f, Wave.Square, 0.002f, 10f, 0.5f);
        Tone(m, 0f, 0.16f, 2000f, Wave.Sine, 0.002f, 10f, 0.2f);
        return Finish(name, m, 0.6f, true);
    }

    // ---- Vehicles -----------------------------------------------------------------------------

    // Engine loops use whole-hertz oscillators over whole-second loops, so every partial completes
    // a whole number of cycles and the loop point is invisible.

    static AudioClip CarEngine(string name, ref Rng rng)
    {
        var m = Mix.Loop(Rate);
        var grit = Mix.Loop(m.Length);
        for (int k = 0; k < m.Length; k++)
        {
            // The double keeps the phase products precise; at float precision the error would grow
            // with t.
            double t = k * (double)Dt;
            float firing = 0.5f + 0.5f * Sine(46.0 * t);
            // Assigns instead of adding, so this pass must run before anything else is mixed into
            // m.
            m.D[k] = (0.6f * Saw(46.0 * t) + 0.3f * Square(92.0 * t, 0.3) + 0.35f * Sine(46.0 * t)) * (0.9f + 0.1f * Sine(4.0 * t));
            grit.D[k] = rng.Noise() * firing;
        }
        // Grit is filtered alone first, then again with the engine tone after mixing. The two
        // passes at 900 Hz make the cut steeper.
        LowPass(grit, 800f);
        m.AddMix(grit, 0.5f);
        LowPass(m, 900f);
        LowPass(m, 900f);
        return Finish(name, m, 0.75f, true);
    }

    static AudioClip BikeEngine(string name, ref Rng rng)
    {
        var m = Mix.Loop(Rate);
        var grit = Mix.Loop(m.Length);
        for (int k = 0; k < m.Length; k++)
        {
            double t = k * (double)Dt;
            // The narrow 0.18 pulse and the saw an octave up (176 = 2 x 88) give a thinner,
            // sharper tone than the car's. The 7 Hz swell moves the level between 0.7 and 1.
            m.D[k] = (0.7f * Square(88.0 * t, 0.18) + 0.4f * Saw(176.0 * t)) * (0.85f + 0.15f * Sine(7.0 * t));
            grit.D[k] = rng.Noise() * (0.5f + 0.5f * Sine(88.0 * t));
        }
        LowPass(grit, 1500f);
        m.AddMix(grit, 0.4f);
        LowPass(m, 2200f);
        return Finish(name, m, 0.75f, true);
    }

    static AudioClip JetEngine(string name, ref Rng rng)
    {
        // Turbine whine over a roar; 2 s loop, whine partials whole multiples of 0.5 Hz.
        var m = Mix.Loop(2 * Rate);
        var roar = Mix.Loop(m.Length);
        var hiss = Mix.Loop(m.Length);
        for (int k = 0; k < m.Length; k++)
        {
            // Roar and hiss use separate draws, so they are independent noises that can be
            // filtered and weighted apart.
            roar.D[k] = rng.Noise();
            hiss.D[k] = rng.Noise();
        }
        LowPass(roar, 500f);
        LowPass(roar, 500f);
        var hissLow = Mix.Loop(m.Length);
        // LowPass works in place, so a copy is filtered and hiss keeps the full noise. Subtracting
        // the copy further down leaves just the part above about 3000 Hz.
        Array.Copy(hiss.D, hissLow.D, hiss.Length);
        LowPass(hissLow, 3000f);
        for (int k = 0; k < m.Length; k++)
        {
            double t = k * (double)Dt;
            float swell = 0.85f + 0.15f * Sine(1.0 * t);
            // The 1725.5 Hz partial needs the 2 s loop: it makes 3451 whole cycles there, but in 1
            // s it would stop half a cycle short and click.
            m.D[k] = swell * (2.2f * roar.D[k] + 0.25f * (hiss.D[k] - hissLow.D[k])
                + 0.18f * Sine(1150.0 * t) + 0.06f * Sine(2300.0 * t) + 0.04f * Sine(1725.5 * t));
        }
        return Finish(name, m, 0.75f, true);
    }

    static AudioClip IgnitionFailure(string name, ref Rng rng)
    {
        // A starter cranking an engine that will not catch: five strokes a second, a sputter on each.
        const float loop = 1.2f;
        // Other numbers depend on this length: 2.5 Hz gives 3 whole cycles and 330 Hz gives 396. A
        // new length must keep these whole and match the number of sputters.
        var m = Mix.Loop(Frames(loop));
        double ph = 0;
        for (int k = 0; k < m.Length; k++)
        {
            double t = k * (double)Dt;
            float stroke = Sine(2.5 * t);
            stroke *= stroke; // sin² at 5 strokes/s; its mean of ½ keeps the pitch's cycle count whole
            // The mean pitch is 95 + 12.5 = 107.5 Hz, which over 1.2 s comes to 129 whole cycles,
            // so the phase joins up at the loop point.
            ph += (95.0 + 25.0 * stroke) * Dt;
            m.D[k] = (0.55f + 0.45f * stroke) * (Saw(ph) + 0.5f * Square(2 * ph, 0.3)) + 0.1f * Saw(330.0 * t);
        }
        // The bursts at 0.1, 0.3 up to 1.1 s fall on the peaks of stroke: at 0.1 s the sine has
        // turned 0.25 of a cycle. Six of them fill the 1.2 s at five a second.
        for (int i = 0; i < 6; i++)
            NoiseBurst(m, ref rng, 0.1f + i * 0.2f, 0.002f, 0.02f, 1500f, 0f, 0.9f);
        LowPass(m, 1800f);
        return Finish(name, m, 0.75f, true);
    }

    static AudioClip CarCrash(string name, ref Rng rng)
    {
        var m = Mix.OneShot(1.3f);
        Thump(m, 0f, 110f, 45f, 0.05f, 0.1f, 0.8f);
        // Crunch: low-passed noise chopped into random 8 ms grains.
        OnePole l1 = default, l2 = default;
        float a = OnePole.Coef(1800f);
        // Multiplying env by step once per frame gives an exponential fall, to about 37% every
        // 0.25 s, without an Exp call for each sample.
        float env = 1f, step = MathF.Exp(-Dt / 0.25f), grain = 1f;
        int grainLen = Frames(0.008f);
        for (int k = 0; k < m.Length; k++)
        {
            if (k % grainLen == 0)
            {
                grain = rng.Unit();
                // Cubes the value, so most grains are weak and a few stand out: 0.5 becomes 0.125.
                // The 0.3 added below keeps weak grains from going silent.
                grain *= grain * grain;
            }
            m.D[k] += 1.4f * env * (0.3f + grain) * l2.Low(l1.Low(rng.Noise(), a), a);
            env *= step;
        }
        Partials(m, 0f, [311f, 743f, 1231f, 1877f, 2609f], [0.5f, 0.45f, 0.35f, 0.3f, 0.2f], [0.5f, 0.35f, 0.3f, 0.25f, 0.18f], 0.35f);
        // A second, smaller impact at 0.18 s, made of this ring and the noise burst on the next
        // line.
        Partials(m, 0.18f, [415f, 990f, 1630f], [0.5f, 0.4f, 0.3f], [0.3f, 0.25f, 0.2f], 0.3f);
        NoiseBurst(m, ref rng, 0.18f, 0.001f, 0.05f, 2000f, 0f, 0.4f);
        // Scattered high tinkles, like falling glass. The latest ends at 0.9 + 0.12 = 1.02 s, well
        // inside the clip.
        for (int i = 0; i < 12; i++)
            Tone(m, rng.Range(0.1f, 0.9f), 0.12f, rng.Range(3000f, 5000f), Wave.Sine, 0.001f, 0.02f, 0.08f);
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip Horn(string name)
    {
        var m = Mix.OneShot(0.75f);
        // Two square waves about a major third apart (523 / 415 = 1.26) make the two-tone horn.
        // The low-pass comes after both, so it rounds them together.
        Tone(m, 0f, 0.7f, 415f, Wave.Square, 0.01f, 10f, 0.5f);
        Tone(m, 0f, 0.7f, 523f, Wave.Square, 0.01f, 10f, 0.45f);
        LowPass(m, 2500f);
        return Finish(name, m, 0.75f, false);
    }

    static AudioClip Boost(string name, ref Rng rng)
    {
        var m = Mix.OneShot(1.1f);
        Thump(m, 0f, 100f, 40f, 0.05f, 0.09f, 0.8f);
        NoiseBurst(m, ref rng, 0f, 0.02f, 0.45f, 1500f, 0f, 1.6f);
        NoiseBurst(m, ref rng, 0f, 0.02f, 0.3f, 0f, 3000f, 0.2f);
        double ph = 0;
        float env = 1f, step = MathF.Exp(-Dt / 0.4f);
        for (int k = 0; k < m.Length; k++)
        {
            float t = k * Dt;
            // Rises one octave, from 700 to 1400 Hz, in 0.6 s; the Min then holds it there while
            // env goes on fading.
            ph += (700f + 700f * MathF.Min(t / 0.6f, 1f)) * Dt;
            m.D[k] += 0.2f * Attack(t, 0.02f) * env * Sine(ph);
            env *= step;
        }
        return Finish(name, m, 0.85f, false);
    }

    static AudioClip FlyTakeOff(string name, ref Rng rng)
    {
        // Jets spooling up: a band of noise and a whine both climbing, then settling.
        var m = Mix.OneShot(1.7f);
        Svf band = default;
        OnePole rumble = default;
        float ra = OnePole.Coef(200f);
        double ph = 0;
        for (int k = 0; k < m.Length; k++)
        {
            float t = k * Dt;
            float rise = MathF.Min(t / 1.2f, 1f);
            // The noise band climbs tenfold, from 300 to 3000 Hz, by 1.2 s, while the whine takes
            // until 1.4 s to go from 350 to 1500 Hz.
            float hz = 300f * MathF.Pow(10f, rise);
            ph += 350f * MathF.Pow(1500f / 350f, MathF.Min(t / 1.4f, 1f)) * Dt;
            // Fades in over the first 0.35 s and out over the last 0.35 s. The 1.7 repeats the
            // clip's length, so the fade reaches zero right at its end.
            float env = (t < 0.35f ? t / 0.35f : 1f) * (t > 1.35f ? (1.7f - t) / 0.35f : 1f);
            float x = rng.Noise();
            // The rumble drops to 40% as the band climbs, so the sound grows thinner as it rises.
            float low = rumble.Low(x, ra) * (1f - 0.6f * rise);
            m.D[k] += env * (1.2f * band.Band(x, hz, 0.6f) + 1.5f * low + 0.25f * Sine(ph));
        }
        return Finish(name, m, 0.85f, false);
    }

    // ---- People and pick-ups ------------------------------------------------------------------

    /// <summary>A voiced cry: a saw gliding in pitch through two vowel formants that move from "ah" to "oo".</summary>
    static void Voice(Mix m, ref Rng rng, float dur, float f0, float f1, float fmA, float fmB, float fnA, float fnB, float gain)
    {
        Svf formant1 = default, formant2 = default;
        double ph = 0;
        // Stops at the end of the mix when dur is longer, which would cut the fade short; callers
        // keep dur within the clip.
        int n = Math.Min(m.Length, Frames(dur));
        for (int k = 0; k < n; k++)
        {
            float t = k * Dt;
            float u = t / dur;
            // The exponent makes the glide start slowly: halfway through Ouch the pitch is about
            // 273 Hz, where a straight line would give 265. The noise term adds a slight roughness
            // to the pitch.
            float f = f0 + (f1 - f0) * MathF.Pow(u, 1.2f) + 3f * rng.Noise();
            ph += f * Dt;
            float src = Saw(ph) + 0.05f * rng.Noise();
            float y = formant1.Band(src, fmA + (fmB - fmA) * u, 0.25f) + 0.6f * formant2.Band(src, fnA + (fnB - fnA) * u, 0.2f);
            // Full level until halfway, then a straight fade to zero at dur.
            float env = Attack(t, 0.02f) * (u > 0.5f ? (1f - u) / 0.5f : 1f);
            m.D[k] += gain * env * y;
        }
    }

    static AudioClip Ouch(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.42f);
        Voice(m, ref rng, 0.42f, 330f, 200f, 800f, 450f, 1250f, 850f, 1f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip EnemyDie(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.8f);
        Voice(m, ref rng, 0.55f, 210f, 110f, 700f, 500f, 1100f, 900f, 1f);
        // The body lands at 0.5 s, when the 0.55 s cry has faded to about 18%, so the thud is
        // heard over it.
        Thump(m, 0.5f, 90f, 50f, 0.03f, 0.07f, 0.8f);
        NoiseBurst(m, ref rng, 0.5f, 0.001f, 0.03f, 600f, 0f, 1f);
        return Finish(name, m, 0.8f, false);
    }

    static AudioClip PickUp(string name)
    {
        var m = Mix.OneShot(0.3f);
        double ph = 0;
        float env = 1f, step = MathF.Exp(-Dt / 0.08f);
        for (int k = 0; k < m.Length; k++)
        {
            float t = k * Dt;
            ph += (t < 0.07f ? 600f + 800f * (t / 0.07f) : 1400f) * Dt;
            float e = Attack(t, 0.003f) * (t < 0.07f ? 1f : env);
            // Decay starts only after the 0.07 s glide, with env still at 1, so the change from
            // rising to fading makes no jump in level.
            if (t >= 0.07f) env *= step;
            m.D[k] += e * (Sine(ph) + 0.25f * Sine(2 * ph));
        }
        return Finish(name, m, 0.75f, false);
    }

    static AudioClip Checkpoint(string name, ref Rng rng)
    {
        var m = Mix.OneShot(0.45f);
        // The partials are 1, 2, 1.5 and 3 times 1568 Hz, simple ratios that blend into a clear
        // bell, unlike the clang of Metal.
        Partials(m, 0f, [1568f, 3136f, 2352f, 4704f], [1f, 0.35f, 0.25f, 0.12f], [0.3f, 0.15f, 0.12f, 0.06f], 0.8f);
        NoiseBurst(m, ref rng, 0f, 0.0002f, 0.001f, 0f, 3000f, 0.3f);
        return Finish(name, m, 0.75f, false);
    }
}
