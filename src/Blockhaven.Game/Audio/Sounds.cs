/*
 * Builds the game's sound effects as raw float samples from the Synth generators, filters and
 * envelopes. The private helpers make reusable parts such as a thud, a crunch or a latch; the
 * public methods layer parts at chosen offsets, and SoundBank.Build hands each result to Finish
 * for levelling. Synth's shapers overwrite the buffer they are given, so a part that feeds two
 * chains is cloned first. Mix drops whatever runs past the target's end, so a part's offset plus
 * its length has to fit the clip's length to be heard whole. Nothing is kept between calls: each
 * one returns a new buffer, which Finish then changes in place.
 */
using static Blockhaven.Game.Audio.Synth;

namespace Blockhaven.Game.Audio;

/// <summary>
/// The recipe of each sound. Parts are normalised to 1 before mixing so the gains read as their share of the mix;
/// the bank levels and fades the result. Seeds are fixed so every build sounds the same.
/// </summary>
static class Sounds
{
    // ---- families shared by several sounds ----

    /// <summary>Soft thud: dull noise that closes quickly, over a low falling body tone.</summary>
    static float[] Thud(double seconds, uint seed, double bodyFrom, double bodyTo, double decay)
    {
        // The cutoff reaches 180 Hz after twice the decay time and then holds: with Place's decay
        // of 0.035 s, that is at 0.07 s.
        var dull = WhiteNoise(seconds, seed)
            .LowPass(Sweep(900, 180, decay * 2))
            .LowPass(700)
            .Envelope(Percussive(0.004, decay))
            .Normalize(1);
        var body = Tone(seconds, Wave.Sine, Sweep(bodyFrom, bodyTo, decay * 2))
            .Envelope(Percussive(0.003, decay * 1.3))
            .Normalize(1);
        // The shares add up to 1.3, so the peak can pass 1; float samples hold that unclipped
        // until Finish scales the whole clip.
        return Silence(seconds).Mix(body, 0, 0.75).Mix(dull, 0, 0.55);
    }

    /// <summary>Crunch: grainy noise, low-passed so it is gritty but not hissy.</summary>
    static float[] Crunch(double seconds, uint seed, double grain, double cutoff, double decay) =>
        Crackle(seconds, seed, grain, 0.7)
            .HighPass(250)
            .LowPass(Sweep(cutoff, cutoff * 0.45, seconds))
            .LowPass(cutoff * 1.5)
            .LowPass(cutoff * 2)
            .Envelope(Percussive(0.004, decay))
            .Normalize(1);

    /// <summary>Creak: stick-slip pulses ringing two wooden modes.</summary>
    static float[] Creak(double seconds, uint seed, Func<double, double> rate, double lowMode, double highMode)
    {
        // The jitter of 0.3 moves the pulse rate by up to 30 % either way and keeps pulse heights
        // between 0.7 and 1, so the creak does not settle into a steady buzz.
        var pulses = Impulses(seconds, seed, rate, 0.3);
        // Short rings give broad modes, so the pulse rate is heard as the creak's pitch.
        var low = ((float[])pulses.Clone()).Resonate(lowMode, 0.005).Normalize(1);
        // This chain may overwrite pulses because the low mode rang a clone; without that clone,
        // the high mode would be fed the low mode's ringing instead of the bare pulses.
        var high = pulses.Resonate(highMode, 0.003).Normalize(1);
        return Silence(seconds).Mix(low, 0, 0.7).Mix(high, 0, 0.45).LowPass(3000).HighPass(80);
    }

    /// <summary>Latch: a tiny metal click with a knock under it.</summary>
    static float[] Latch(uint seed)
    {
        const double length = 0.07;
        // The burst dies within a few milliseconds, so what is heard afterwards is the two
        // resonators ringing on, not the noise itself.
        var tick = WhiteNoise(length, seed).Envelope(Percussive(0.0005, 0.002));
        var ring = ((float[])tick.Clone()).Resonate(2400, 0.012).Normalize(1);
        var ring2 = ((float[])tick.Clone()).Resonate(3700, 0.006).Normalize(1);
        var knock = Tone(length, Wave.Sine, Sweep(260, 160, 0.03)).Envelope(Percussive(0.002, 0.012)).Normalize(1);
        return Silence(length).Mix(ring, 0, 0.5).Mix(ring2, 0, 0.25).Mix(knock, 0, 0.5).LowPass(5000);
    }

    /// <summary>Short note with a couple of soft harmonics, struck and ringing out.</summary>
    static float[] Note(double seconds, double frequency, double decay)
    {
        var note = Tone(seconds, Wave.Sine, frequency)
            .Mix(Tone(seconds, Wave.Sine, frequency * 2), 0, 0.25)
            .Mix(Tone(seconds, Wave.Sine, frequency * 3), 0, 0.08);
        // One envelope over the finished mix makes the harmonics die together with the
        // fundamental.
        return note.Envelope(Percussive(0.005, decay)).Normalize(1);
    }

    /// <summary>
    /// Linear fade that reaches zero at total. With 1.2 and 0.35 the gain stays 1 until 0.85 s, is
    /// 0.5 at 1.025 s and 0 at 1.2 s.
    /// </summary>
    static Func<double, double> FadeOutOver(double total, double fade) =>
        t => Math.Clamp((total - t) / fade, 0, 1);

    // ---- the game's sounds ----

    public static float[] Place() => Thud(0.16, 11, 150, 70, 0.035);

    public static float[] Mine()
    {
        const double length = 0.22;
        var grit = Crunch(length, 21, 0.004, 2800, 0.055);
        var knock = Thud(length, 22, 200, 110, 0.025);
        return Silence(length).Mix(grit, 0, 0.8).Mix(knock, 0, 0.45);
    }

    /// <summary>Two steps, silent at both ends, so the loop joins without a seam.</summary>
    public static float[] Footsteps()
    {
        const double length = 0.6;
        float[] Step(uint seed, double cutoff)
        {
            var thud = WhiteNoise(0.15, seed).LowPass(cutoff).LowPass(cutoff).Envelope(Percussive(0.008, 0.03)).Normalize(1);
            var scuff = Crunch(0.15, seed + 1, 0.003, 1800, 0.025);
            return Silence(0.15).Mix(thud, 0, 0.8).Mix(scuff, 0, 0.25);
        }
        // The steps start 0.3 s apart, half the loop, so the gap across the join (0.32 to 0.62)
        // equals the one inside it. Each lasts 0.15 s, so the second ends at 0.47 s; changing the
        // length or an offset alone makes the walk limp.
        return Silence(length).Mix(Step(31, 520), 0.02, 1).Mix(Step(33, 460), 0.32, 0.85);
    }

    public static float[] Explosion()
    {
        const double length = 1.2;
        var blast = WhiteNoise(length, 41)
            .LowPass(Sweep(3200, 110, 0.8))
            .Envelope(Percussive(0.006, 0.16))
            .Normalize(1);
        // With a decay of 0.6 s the rumble is still at about 14 % when the clip ends, which is why
        // the final mix needs its closing fade.
        var rumble = WhiteNoise(length, 42)
            .LowPass(160).LowPass(160)
            .Envelope(Percussive(0.03, 0.6))
            .Normalize(1);
        var body = Tone(length, Wave.Sine, Sweep(75, 30, 0.5))
            .Envelope(Percussive(0.005, 0.22))
            .Normalize(1);
        var debris = Crunch(0.5, 43, 0.006, 2200, 0.12);
        return Silence(length)
            .Mix(blast, 0, 0.6)
            .Mix(rumble, 0, 0.8)
            .Mix(body, 0, 0.55)
            .Mix(debris, 0.03, 0.25)
            .HighPass(25)
            .Envelope(FadeOutOver(length, 0.35));
    }

    public static float[] Click()
    {
        const double length = 0.06;
        var pip = Tone(length, Wave.Sine, 1400).Envelope(Percussive(0.0015, 0.009)).Normalize(1);
        var under = Tone(length, Wave.Triangle, 700).LowPass(2500).Envelope(Percussive(0.0015, 0.014)).Normalize(1);
        return Silence(length).Mix(pip, 0, 0.6).Mix(under, 0, 0.4);
    }

    public static float[] Jump()
    {
        const double length = 0.26;
        // One swell drives both the loudness and the filter, so the air is brightest when loudest:
        // about 0.09 s in, the cutoff peaks at 2600 Hz.
        var swell = Swell(length, 0.35);
        var air = WhiteNoise(length, 51)
            .HighPass(200)
            .LowPass(t => 400 + 2200 * swell(t))
            .LowPass(3000)
            .Envelope(swell)
            .Normalize(1);
        var lift = Tone(length, Wave.Sine, Sweep(240, 480, 0.15)).Envelope(swell).Normalize(1);
        return Silence(length).Mix(air, 0, 0.8).Mix(lift, 0, 0.15);
    }

    public static float[] ChestOpen()
    {
        const double length = 0.5;
        // The envelope's stages add up to 0.36 s, the creak's own length, so the release reaches
        // silence just as the buffer ends. The latch follows 0.02 s later.
        var creak = Creak(0.36, 61, Sweep(70, 230, 0.34), 620, 1400)
            .Envelope(Adsr(0.04, 0.1, 0.75, 0.14, 0.08))
            .Normalize(1);
        return Silence(length).Mix(creak, 0, 0.8).Mix(Latch(62).Normalize(1), 0.38, 0.6);
    }

    public static float[] ChestClose()
    {
        const double length = 0.32;
        var lid = Thud(0.25, 71, 130, 70, 0.04);
        // Resonate works in place, so the wood rings a copy and the dry lid stays intact for the
        // mix.
        var wood = ((float[])lid.Clone()).Resonate(240, 0.03).Normalize(1);
        return Silence(length).Mix(lid, 0, 0.75).Mix(wood, 0, 0.3).Mix(Latch(72).Normalize(1), 0.08, 0.45);
    }

    /// <summary>G5 then C6: a rising fourth, bright and settled.</summary>
    public static float[] Craft()
    {
        const double length = 0.6;
        return Silence(length)
            .Mix(Note(0.45, 783.99, 0.13), 0, 0.7)
            .Mix(Note(0.48, 1046.5, 0.16), 0.11, 0.75)
            .LowPass(6000);
    }

    public static float[] PickUp()
    {
        const double length = 0.14;
        var rise = Sweep(600, 1400, 0.09);
        var sine = Tone(length, Wave.Sine, rise);
        var tri = Tone(length, Wave.Triangle, rise).LowPass(4000);
        return sine.Mix(tri, 0, 0.3).Envelope(Adsr(0.006, 0.03, 0.45, 0.04, 0.06));
    }

    public static float[] Hurt()
    {
        const double length = 0.28;
        var fall = Sweep(330, 165, 0.25);
        var buzz = Tone(length, Wave.Square, fall).LowPass(1100).LowPass(1600).Normalize(1);
        var tone = Tone(length, Wave.Sine, fall).Normalize(1);
        var oof = WhiteNoise(length, 81).LowPass(700).LowPass(700).Envelope(Percussive(0.005, 0.03)).Normalize(1);
        // The oof joins after the envelope, so it keeps its own quick decay instead of being
        // shaped twice.
        return Silence(length)
            .Mix(buzz, 0, 0.5).Mix(tone, 0, 0.5)
            .Envelope(Adsr(0.008, 0.06, 0.5, 0.08, 0.12))
            .Mix(oof, 0, 0.2);
    }

    /// <summary>A long sinking tone with a slow wobble, over a soft octave below.</summary>
    public static float[] GameOver()
    {
        const double length = 0.8;
        var fall = Vibrato(Sweep(440, 196, 0.7), 5.5, 0.015);
        var voice = Tone(length, Wave.Triangle, fall).LowPass(1800).Normalize(1);
        // Halving the wobbling glide itself, rather than building a second one, keeps the two
        // voices exactly an octave apart.
        var under = Tone(length, Wave.Sine, t => fall(t) * 0.5).Normalize(1);
        return Silence(length)
            .Mix(voice, 0, 0.7).Mix(under, 0, 0.4)
            .Envelope(Adsr(0.02, 0.15, 0.55, 0.4, 0.22));
    }

    public static float[] Door()
    {
        const double length = 0.58;
        // Pulses per second: 80 at the start, 209 at 0.225 s and 98 at 0.45 s, so the creak rises
        // and sinks as the door swings. The clamp stops the sine going negative after 0.45 s.
        double Rate(double t) => 80 + 120 * Math.Sin(Math.PI * Math.Clamp(t / 0.45, 0, 1)) + 40 * t;
        var creak = Creak(0.48, 91, Rate, 470, 1050)
            .Envelope(Adsr(0.05, 0.1, 0.8, 0.23, 0.1))
            .Normalize(1);
        var stop = Thud(0.12, 92, 120, 70, 0.025);
        // The thud lands 0.03 s before the creak ends and finishes at 0.57 s, just inside the
        // clip.
        return Silence(length).Mix(creak, 0, 0.8).Mix(stop, 0.45, 0.35);
    }

    /// <summary>Two bites, the second a little duller.</summary>
    public static float[] Eat()
    {
        const double length = 0.36;
        return Silence(length)
            .Mix(Crunch(0.13, 101, 0.003, 3400, 0.045), 0.01, 1)
            .Mix(Crunch(0.13, 103, 0.003, 2900, 0.045), 0.19, 0.85);
    }

    public static float[] Notify()
    {
        const double length = 0.16;
        var glide = Sweep(880, 990, 0.04);
        return Tone(length, Wave.Sine, glide)
            .Mix(Tone(length, Wave.Sine, t => glide(t) * 2), 0, 0.15)
            .Envelope(Percussive(0.006, 0.05));
    }

    /// <summary>Hunger: two falling beeps over a low double heartbeat, urgent without the hurt sound's buzz.</summary>
    public static float[] Hungry()
    {
        const double length = 0.42;
        float[] Beep(double frequency) => Tone(0.13, Wave.Triangle, Sweep(frequency, frequency * 0.94, 0.13))
            .Mix(Tone(0.13, Wave.Sine, frequency * 2), 0, 0.2)
            .LowPass(2400)
            .Envelope(Adsr(0.006, 0.03, 0.7, 0.05, 0.04))
            .Normalize(1);
        var beat = Tone(0.12, Wave.Sine, Sweep(95, 55, 0.1)).Envelope(Percussive(0.004, 0.03)).Normalize(1);
        // Mix only reads its source, so one beat buffer can serve both heartbeats, each under the
        // start of a beep.
        return Silence(length)
            .Mix(Beep(784), 0.0, 0.7).Mix(Beep(587), 0.17, 0.7)
            .Mix(beat, 0.0, 0.45).Mix(beat, 0.17, 0.4);
    }

    /// <summary>Thump of the push, a clank of the arm, then a short hiss of air.</summary>
    public static float[] Piston()
    {
        const double length = 0.4;
        var thump = Thud(length, 111, 110, 55, 0.05);
        // The envelope has to come before the resonator: the short burst strikes it and the 0.03 s
        // ring follows freely. The other way round, the envelope would cut the ring off.
        var clank = WhiteNoise(0.1, 112).Envelope(Percussive(0.0005, 0.003)).Resonate(900, 0.03).Normalize(1);
        var hiss = WhiteNoise(0.35, 113)
            .HighPass(1500)
            .LowPass(4500).LowPass(6000)
            .Envelope(Adsr(0.015, 0.05, 0.4, 0.08, 0.14))
            .Normalize(1);
        return Silence(length).Mix(thump, 0, 0.8).Mix(clank, 0, 0.2).Mix(hiss, 0.03, 0.2);
    }
}
