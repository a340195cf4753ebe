/*
 * Renders short sound clips from code alone, with no recorded material. Render looks a name up in
 * the recipe table and runs the recipe, which allocates a float buffer and layers sounds into it
 * through building blocks such as Tone, Noise and Bell; these mix by adding, so layers may overlap
 * freely. The finished mix is faded at its edges, unless it is the music loop, and scaled to a
 * fixed peak as 16-bit samples. Loudness inside a recipe is therefore only relative to its other
 * layers. Noise generators are created with constant seeds within each render, so no state passes
 * from one clip to another.
 */
using Vantora.Engine.Audio;

namespace Vantora.Foundation;

/// <summary>
/// Our own sounds, made from oscillators, noise and envelopes: every clip the audio service names, keyed by the
/// file's base name ("win" for "win.mp3"). The same name always gives the same samples (16-bit mono, 22050 Hz),
/// so the build can write them into the asset folder and a test can check them without it.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Converts seconds to sample indexes throughout, and also sets the filter coefficients and the
    /// 11025 Hz ceiling for partials, so a change here alters every clip's data.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// The level that the loudest sample of a clip is scaled to, as a share of full scale: 0.8 ends
    /// up at about 26214 of 32767. The music gets a lower one so that effects stand out over it.
    /// </summary>
    const float EffectPeak = 0.8f;
    const float MusicPeak = 0.5f;

    /// <summary>
    /// Keys are matched with case, so "ClockRoulette" must stay as it is. They have to equal the
    /// base names of the audio service's files, because the loader swaps the extension for .wav and
    /// reads that file. Each recipe returns a new array, which lets Render fade it in place.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> Recipes = new()
    {
        ["button-click"] = ButtonClick,
        ["input-click"] = InputClick,
        ["plane-takeoff"] = PlaneTakeOff,
        ["plane-crash"] = PlaneCrash,
        ["win"] = Win,
        ["lost"] = Lost,
        ["place-bet"] = PlaceBet,
        ["stop-bet"] = StopBet,
        ["highlight-win"] = HighlightWin,
        ["ticking"] = Ticking,
        ["card-flip"] = CardFlip,
        ["coin-drop-sound"] = CoinDrop,
        ["coin-distribute"] = CoinDistribute,
        ["dragon-shout"] = DragonShout,
        ["tiger-attack"] = TigerAttack,
        ["coin-flip"] = CoinFlip,
        ["spin-wheel"] = SpinWheel,
        ["diceplay"] = Dice,
        ["spin-sound-slot"] = ReelSpin,
        ["racing-car-sound-effect"] = RacingCar,
        ["chip"] = Chip,
        ["wheel_sound"] = WheelRotate,
        ["ClockRoulette"] = RouletteClock,
        ["background"] = Music,
    };

    /// <summary>The clips there are, by base name.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>
    /// Needs the exact base name without extension: "win" is found, "win.mp3" is not.
    /// </summary>
    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>
    /// Runs the recipe anew on each call, with nothing cached, and throws ArgumentException for a
    /// name that has no recipe.
    /// </summary>
    public static PcmSound Render(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) throw new ArgumentException($"No sound is made under the name '{name}'.", nameof(name));
        var peak = name == "background" ? MusicPeak : EffectPeak;
        var samples = recipe();
        // The loop is seamless as made; a fade would put a dip at every turn.
        if (name != "background") FadeEdges(samples);
        // Scaling comes after the fade, so the peak is measured on the samples that are really
        // kept, even if the loudest one lay within a faded edge.
        return new PcmSound(ToPcm16(samples, peak), SampleRate, 1);
    }

    /// <summary>Writes every clip as name.wav into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        // Does nothing when the folder is already there; files of the same name in it are
        // overwritten below.
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in Recipes.Keys)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(Render(name)));
            written.Add(path);
        }
        return written;
    }

    // --- the clips -----------------------------------------------------------------------------------

    static float[] ButtonClick()
    {
        // Here and in the other recipes, the buffer length is the clip's length: whatever a layer
        // would write past it is dropped, except in the wrapped music.
        var b = Buffer(0.07);
        Tone(b, 0, 0.07, 1500, 1000, 1f, Wave.Sine, attack: 0.001, decay: 0.014);
        Noise(b, new Rng(1), 0, 0.02, 0.25f, highPass: 3000, decay: 0.003);
        return b;
    }

    static float[] InputClick()
    {
        var b = Buffer(0.05);
        Tone(b, 0, 0.05, 2600, 2300, 0.8f, Wave.Sine, attack: 0.0005, decay: 0.008);
        Noise(b, new Rng(2), 0, 0.01, 0.2f, highPass: 4000, decay: 0.002);
        return b;
    }

    static float[] PlaneTakeOff()
    {
        const double length = 3.0;
        var b = Buffer(length);
        // Rises to full over the first 1.4 s and falls over the last 0.6 s, so it is 0.5 at both
        // 0.7 s and 2.7 s. Noise and tone share it, while the noise cut-off opens from 300 to 2500
        // Hz and the pitch climbs from 160 to 540 Hz.
        double Swell(double t) => Math.Min(1, t / 1.4) * Math.Min(1, (length - t) / 0.6);
        Noise(b, new Rng(3), 0, length, 0.9f, lowPass: t => 300 + 2200 * Math.Min(1, t / 2.2), envelope: Swell);
        Sweep(b, 0, length, t => 160 + 380 * Math.Min(1, t / 2.4), 0.3f, Wave.Triangle, Swell);
        return b;
    }

    static float[] PlaneCrash()
    {
        var b = Buffer(1.6);
        var rng = new Rng(4);
        Tone(b, 0, 1.6, 70, 32, 1f, Wave.Sine, attack: 0.005, decay: 0.45);
        Noise(b, rng, 0, 1.6, 0.9f, lowPass: _ => 900, decay: 0.5, attack: 0.004);
        // Nine bits of debris, starting at random between 0.08 and 0.98 s and weakening from 0.35
        // to about 0.12. The start time and the noise come from the same generator, so adding or
        // reordering a draw changes all the later ones.
        for (var i = 0; i < 9; i++)
            Noise(b, rng, 0.08 + rng.Next() * 0.9, 0.06, 0.35f * (1 - i / 12f), highPass: 2000, decay: 0.02);
        return b;
    }

    static float[] Win()
    {
        var b = Buffer(1.4);
        int[] rise = [72, 76, 79];
        // Three rising notes of a C major chord, 0.1 s apart, lead into the full chord at 0.32 s.
        for (var i = 0; i < rise.Length; i++) Pluck(b, 0.1 * i, Note(rise[i]), 0.55f, 0.25);
        foreach (var n in new[] { 72, 76, 79, 84 }) Pluck(b, 0.32, Note(n), 0.4f, 0.55, length: 1.05);
        Bell(b, 0.32, Note(96), 0.15f, 0.4);
        return b;
    }

    static float[] Lost()
    {
        var b = Buffer(1.2);
        int[] fall = [67, 66, 65];
        // Semitone steps downwards. Each note lasts 0.24 s but the next comes after 0.22 s, so the
        // 20 ms release built into Pluck overlaps the new attack and leaves no gap.
        for (var i = 0; i < fall.Length; i++) Pluck(b, 0.22 * i, Note(fall[i]), 0.5f, 0.3, length: 0.24, vibrato: 0);
        Pluck(b, 0.66, Note(64), 0.5f, 0.45, length: 0.52, vibrato: 0.012);
        return b;
    }

    static float[] PlaceBet()
    {
        var b = Buffer(0.5);
        // The lower note comes first, so the pair rises; StopBet plays the same two notes falling,
        // which lets the ear tell them apart.
        Bell(b, 0, Note(76), 0.6f, 0.2);
        Bell(b, 0.12, Note(81), 0.7f, 0.28);
        return b;
    }

    static float[] StopBet()
    {
        var b = Buffer(0.55);
        Bell(b, 0, Note(81), 0.7f, 0.2);
        Bell(b, 0.14, Note(76), 0.6f, 0.3);
        return b;
    }

    static float[] HighlightWin()
    {
        var b = Buffer(0.9);
        int[] sparkle = [84, 88, 91, 96, 100];
        // Bells start every 0.06 s while each rings far longer, so the five notes pile up into one
        // shimmer.
        for (var i = 0; i < sparkle.Length; i++) Bell(b, 0.06 * i, Note(sparkle[i]), 0.45f, 0.3);
        Noise(b, new Rng(5), 0, 0.8, 0.06f, highPass: 6000, decay: 0.35, attack: 0.05);
        return b;
    }

    static float[] Ticking()
    {
        var b = Buffer(0.09);
        WoodBlock(b, new Rng(6), 0, 1250, 1f);
        return b;
    }

    static float[] CardFlip()
    {
        var b = Buffer(0.16);
        // The band of noise is the swish of the card; the low tone 0.05 s later is its soft
        // landing.
        Noise(b, new Rng(7), 0, 0.12, 1f, lowPass: _ => 5000, highPass: 800, attack: 0.012, decay: 0.028);
        Tone(b, 0.05, 0.08, 190, 120, 0.35f, Wave.Sine, attack: 0.001, decay: 0.015);
        return b;
    }

    /// <summary>
    /// A bouncing coin: one pitch struck four times, with the gaps shrinking (0.16, 0.11, 0.07 s)
    /// along with the loudness.
    /// </summary>
    static float[] CoinDrop()
    {
        var b = Buffer(0.75);
        (double At, float Amp)[] bounces = [(0, 1f), (0.16, 0.55f), (0.27, 0.35f), (0.34, 0.2f)];
        foreach (var (at, amp) in bounces) Clink(b, at, 2640, amp);
        return b;
    }

    static float[] CoinDistribute()
    {
        var b = Buffer(1.4);
        var rng = new Rng(8);
        // Arguments are evaluated left to right, so each coin draws its time, then its pitch (2200
        // to 3600 Hz), then its loudness (0.3 to 0.8). The latest start is below 1.0 s and a clink
        // lasts 0.35 s, so each fits the 1.4 s buffer.
        for (var i = 0; i < 14; i++) Clink(b, rng.Next() * 1.0, 2200 + rng.Next() * 1400, 0.3f + (float)rng.Next() * 0.5f);
        return b;
    }

    static float[] DragonShout() => Growl(1.3, 110, 78, roughness: 30, attack: 0.15, noiseCutoff: 700, seed: 9);

    static float[] TigerAttack() => Growl(0.9, 175, 120, roughness: 42, attack: 0.04, noiseCutoff: 1300, seed: 10);

    static float[] CoinFlip()
    {
        var b = Buffer(0.7);
        // The 17 Hz tremolo makes the ring flicker like a coin turning in the air; the clink on
        // top is the flick that launches it.
        Bell(b, 0, 2900, 0.7f, 0.45, tremolo: 17);
        Clink(b, 0, 3300, 0.4f);
        return b;
    }

    /// <summary>
    /// With a first gap of 0.045 s growing by 4.5% each time, click n falls at 1.045^n - 1 seconds.
    /// That gives 32 clicks, the last near 2.91 s, and the buffer's 3.3 s leaves room for it to
    /// ring.
    /// </summary>
    static float[] SpinWheel()
    {
        var b = Buffer(3.3);
        var rng = new Rng(11);
        // The pointer clicks over the pegs ever more slowly as the wheel runs down.
        for (double t = 0, gap = 0.045; t < 3.0; t += gap, gap *= 1.045)
            Tick(b, rng, t, 1500, 0.7f);
        return b;
    }

    static float[] Dice()
    {
        var b = Buffer(0.9);
        var rng = new Rng(12);
        double[] hits = [0, 0.05, 0.13, 0.2, 0.31, 0.38, 0.5, 0.62];
        // Uneven times and a random pitch from 700 to 1400 Hz keep the hits from sounding
        // mechanical, while their strength drops from 1.0 to 0.3.
        for (var i = 0; i < hits.Length; i++) WoodBlock(b, rng, hits[i], 700 + rng.Next() * 700, 1f - i * 0.1f);
        return b;
    }

    static float[] ReelSpin()
    {
        const double length = 2.0;
        var b = Buffer(length);
        var rng = new Rng(13);
        double Env(double t) => Math.Min(1, t / 0.1) * Math.Min(1, (length - t) / 0.3);
        // 22 clicks a second, each scaled by the envelope at its own start, so the first one, at
        // zero, is silent. Stopping 0.05 s early leaves room for the last 0.03 s click.
        for (double t = 0; t < length - 0.05; t += 1 / 22.0) Tick(b, rng, t, 1900, 0.35f * (float)Env(t));
        Sweep(b, 0, length, _ => 90, 0.25f, Wave.Triangle, Env);
        Noise(b, rng, 0, length, 0.25f, lowPass: _ => 600, envelope: Env);
        return b;
    }

    static float[] RacingCar()
    {
        const double length = 2.6;
        var b = Buffer(length);
        // Passes by: loudest at the middle, its pitch falling as it goes (the Doppler shift).
        double Pass(double t) => Math.Exp(-Math.Pow((t - 1.3) / 0.55, 2));
        // Two movements multiplied: the engine climbs from 65 to 120 Hz over the clip, while the
        // Doppler factor drops from 1.08 to 0.92 around 1.3 s. The result is about 70 Hz at the
        // start, 92.5 Hz in the middle and 110 Hz at the end, dipping only around the moment of
        // passing.
        double Pitch(double t) => (65 + 55 * t / length) * (1 + 0.08 * Math.Tanh((1.3 - t) * 4));
        Sweep(b, 0, length, Pitch, 0.6f, Wave.Saw, Pass, harmonics: 14);
        // Half the pitch at each moment, so this sine stays an octave below the saw and adds body.
        Sweep(b, 0, length, t => Pitch(t) / 2, 0.3f, Wave.Sine, Pass);
        Noise(b, new Rng(14), 0, length, 0.3f, lowPass: _ => 500, envelope: Pass);
        return b;
    }

    static float[] Chip()
    {
        var b = Buffer(0.12);
        var rng = new Rng(15);
        // Two chips touching: a second, weaker hit 35 ms after the first.
        foreach (var (at, amp) in new[] { (0.0, 1f), (0.035, 0.6f) })
        {
            Noise(b, rng, at, 0.03, amp, lowPass: _ => 8000, highPass: 2500, decay: 0.006);
            Tone(b, at, 0.05, 3200, 3100, amp * 0.5f, Wave.Sine, attack: 0.0005, decay: 0.015);
        }
        return b;
    }

    static float[] WheelRotate()
    {
        const double length = 2.5;
        var b = Buffer(length);
        var rng = new Rng(16);
        double Env(double t) => Math.Min(1, t / 0.25) * Math.Min(1, (length - t) / 0.4);
        // The same scheme as ReelSpin, but slower and lower: 12 clicks a second at 1300 Hz over a
        // darker rumble.
        for (double t = 0; t < length - 0.05; t += 1 / 12.0) Tick(b, rng, t, 1300, 0.5f * (float)Env(t));
        Noise(b, rng, 0, length, 0.3f, lowPass: _ => 400, envelope: Env);
        return b;
    }

    static float[] RouletteClock()
    {
        var b = Buffer(1.0);
        var rng = new Rng(17);
        // A high tick and a lower tock half a second apart in a one-second buffer, so copies
        // played back to back would keep an even beat.
        Tick(b, rng, 0, 2000, 0.9f);
        Tick(b, rng, 0.5, 1500, 0.8f);
        return b;
    }

    /// <summary>
    /// A calm loop of four chords (C, A minor, F, G) at 96 beats a minute: a soft pad, a bass on beats one and
    /// three, and a plucked arpeggio in eighths. Notes that ring past the end are wrapped to the start, so the loop
    /// has no seam.
    /// </summary>
    static float[] Music()
    {
        // A beat is 0.625 s and a bar 2.5 s, which makes the four-bar loop exactly 10 s, or 220500
        // samples. The buffer must be a whole number of bars, or the wrapped tails would land off
        // the beat.
        const double beat = 60.0 / 96.0;
        const double bar = 4 * beat;
        // MIDI note numbers, 60 being middle C. The root has to come first in each chord, since
        // the bass and the top arpeggio note are derived from element 0.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        var loop = Buffer(bar * chords.Length);
        int[] pattern = [0, 1, 2, 1, 3, 2, 1, 2];

        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            var chord = chords[c];
            foreach (var n in chord)
            {
                Pad(loop, start, bar, Note(n), 0.12f);
                // A second voice 0.3% sharp drifts in and out of phase with the first; at middle C
                // the two beat about 0.8 times a second, which gives the pad its slow movement.
                Pad(loop, start, bar, Note(n) * 1.003, 0.08f);
            }
            foreach (var at in new[] { 0.0, 2 * beat })
                Pluck(loop, start + at, Note(chord[0] - 12), 0.35f, 0.5, length: 1.2, wrap: true, bright: false);
            for (var e = 0; e < 8; e++)
            {
                var i = pattern[e];
                // Steps 0 to 2 pick a chord note one octave up, and step 3 the root two octaves
                // up. For the C chord the eighths are 72, 76, 79, 76, 84, 79, 76, 79.
                var n = i < 3 ? chord[i] + 12 : chord[0] + 24;
                Pluck(loop, start + e * beat / 2, Note(n), 0.14f, 0.28, length: 0.7, wrap: true);
            }
        }
        return loop;
    }

    // --- building blocks -----------------------------------------------------------------------------

    enum Wave { Sine, Triangle, Saw }

    /// <summary>
    /// The array starts at zero, as the building blocks only ever add to it.
    /// </summary>
    static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    /// <summary>
    /// Equal temperament around A = 440 Hz at note 69: twelve steps double the frequency, so 81
    /// gives 880 Hz and 60 about 261.6 Hz.
    /// </summary>
    static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Adds a sample, wrapping round the end for loops or dropping what falls outside.</summary>
    static void Add(float[] b, int index, double value, bool wrap)
    {
        // The second modulo brings a negative index into range, since C# keeps the sign: -1
        // becomes the last sample. Without wrapping, the cast to uint turns a negative index into
        // a huge one, so one comparison rejects both ends.
        if (wrap) index = ((index % b.Length) + b.Length) % b.Length;
        else if ((uint)index >= (uint)b.Length) return;
        b[index] += (float)value;
    }

    /// <summary>
    /// The phase is counted in cycles, not radians, and only its fraction matters. Frequency and
    /// harmonics are used by the saw alone, which is why Pluck can pass 0 harmonics for its
    /// triangle.
    /// </summary>
    static double Oscillator(Wave wave, double phase, double frequency, int harmonics)
    {
        var p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return Math.Sin(2 * Math.PI * p);
            case Wave.Triangle: return 1 - 4 * Math.Abs(p - 0.5);
            default:
                // Built from harmonics below the Nyquist frequency, so it does not alias into a hiss.
                var sum = 0.0;
                // The highest harmonic that still fits under 11025 Hz, up to the caller's cap: a
                // 1000 Hz saw gets at most 11. The lower bound of 1 avoids dividing by zero.
                var limit = Math.Min(harmonics, (int)(SampleRate / 2 / Math.Max(frequency, 1)));
                for (var k = 1; k <= limit; k++) sum += Math.Sin(2 * Math.PI * k * p) / k;
                // The sum of harmonics can reach about 1.85, so this factor brings the saw to
                // roughly the same range of -1 to 1 as the other waves.
                return sum * 0.55;
        }
    }

    /// <summary>A tone gliding from one pitch to another, with a linear attack and an exponential decay.</summary>
    static void Tone(float[] b, double start, double length, double fromHz, double toHz, float amp, Wave wave,
        double attack, double decay)
    {
        var phase = 0.0;
        var n = (int)(length * SampleRate);
        var s0 = (int)(start * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = fromHz + (toHz - fromHz) * (i / (double)n);
            // Phase is accumulated sample by sample because the pitch moves; computing it as
            // frequency times time would bend the glide and put jumps in a varying pitch.
            phase += f / SampleRate;
            // Decay is the time in which the level falls to about 37%, not the time to silence:
            // with 0.014 s, a tone of 0.07 s ends at e^-5, below 1%. The floor under attack allows
            // an attack of 0.
            var env = Math.Min(1, t / Math.Max(attack, 1e-6)) * Math.Exp(-t / decay);
            Add(b, s0 + i, amp * env * Oscillator(wave, phase, f, 12), wrap: false);
        }
    }

    /// <summary>A tone whose pitch and loudness follow functions of time.</summary>
    static void Sweep(float[] b, double start, double length, Func<double, double> hz, float amp, Wave wave,
        Func<double, double> envelope, int harmonics = 12)
    {
        var phase = 0.0;
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n; i++)
        {
            // Both functions get seconds counted from the start of the sweep, not of the buffer.
            var t = i / (double)SampleRate;
            var f = hz(t);
            phase += f / SampleRate;
            Add(b, s0 + i, amp * envelope(t) * Oscillator(wave, phase, f, harmonics), wrap: false);
        }
    }

    /// <summary>A plucked string: triangle and sine an octave apart, fading fast; used for melodies and the bass.</summary>
    static void Pluck(float[] b, double start, double hz, float amp, double decay, double length = 0.6,
        double vibrato = 0, bool wrap = false, bool bright = true)
    {
        var phase = 0.0;
        var s0 = (int)Math.Round(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = hz * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
            phase += f / SampleRate;
            // Three factors: a 4 ms attack, the decay, and a release over the last 20 ms that
            // reaches zero at the end, so a note cut short by its length does not click.
            var env = Math.Min(1, t / 0.004) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / 0.02);
            // The bright voice's upper octave decays twice as fast, so the note mellows as it
            // rings; the other voice is a plain sine with a quarter of its octave, used for the
            // bass.
            var body = bright
                ? 0.6 * Oscillator(Wave.Triangle, phase, f, 0) + 0.4 * Math.Sin(2 * Math.PI * 2 * phase) * Math.Exp(-t / (decay / 2))
                : Math.Sin(2 * Math.PI * phase) + 0.25 * Math.Sin(4 * Math.PI * phase);
            Add(b, s0 + i, amp * env * body, wrap);
        }
    }

    /// <summary>A struck bell: a few partials, the higher ones dying sooner.</summary>
    static void Bell(float[] b, double start, double hz, float amp, double decay, double tremolo = 0)
    {
        (double Ratio, double Gain, double Decay)[] partials = [(1, 1, 1), (2, 0.45, 0.6), (3, 0.2, 0.4), (4.2, 0.1, 0.25)];
        var s0 = (int)Math.Round(start * SampleRate);
        // Six decay times, after which the fundamental is down to about 0.25%. This often runs
        // past the end of the clip, where Add drops the rest.
        var n = (int)(decay * 6 * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var v = 0.0;
            // Partials at or above 11025 Hz are skipped because they would fold back as false
            // lower tones: note 100 (2637 Hz) loses its 4.2 partial, which would be at 11075 Hz.
            foreach (var (ratio, gain, d) in partials)
                if (hz * ratio < SampleRate / 2) v += gain * Math.Sin(2 * Math.PI * hz * ratio * t) * Math.Exp(-t / (decay * d));
            // Swings between 0.3 and 1.0, so the bell dims but never falls silent.
            var trem = tremolo > 0 ? 0.65 + 0.35 * Math.Sin(2 * Math.PI * tremolo * t) : 1;
            Add(b, s0 + i, amp * Math.Min(1, t / 0.002) * trem * v * 0.6, wrap: false);
        }
    }

    /// <summary>A slow-swelling chord tone that rings on a little past its bar, to blend into the next.</summary>
    static void Pad(float[] loop, double start, double length, double hz, float amp)
    {
        const double attack = 0.45, release = 0.6;
        var s0 = (int)Math.Round(start * SampleRate);
        var n = (int)((length + release) * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            // Full level holds until the bar ends, then falls to zero over 0.6 s while the next
            // bar's pad swells in over 0.45 s. The last bar's tail wraps onto the start of the
            // loop, where the first chord needs the same blend.
            var env = Math.Min(1, t / attack) * (t < length ? 1 : 1 - (t - length) / release);
            Add(loop, s0 + i, amp * env * Math.Sin(2 * Math.PI * hz * t), wrap: true);
        }
    }

    /// <summary>Filtered noise with an envelope (either attack and decay, or a function of time).</summary>
    static void Noise(float[] b, Rng rng, double start, double length, float amp, Func<double, double>? lowPass = null,
        double highPass = 0, double attack = 0.0005, double decay = double.PositiveInfinity, Func<double, double>? envelope = null)
    {
        var s0 = (int)Math.Round(start * SampleRate);
        var n = (int)(length * SampleRate);
        // The memory of the two filters, which must survive from sample to sample but starts
        // afresh with each burst.
        double low = 0, highLow = 0;
        var highCoefficient = highPass > 0 ? Coefficient(highPass) : 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var x = rng.Next() * 2 - 1;
            if (lowPass is not null)
            {
                // Moves a fraction of the way towards the input, about 0.25 for a 1000 Hz cut-off.
                // It is worked out for each sample because the cut-off may move, while the
                // high-pass one is fixed and computed once above.
                low += Coefficient(lowPass(t)) * (x - low);
                x = low * 1.6;
            }
            if (highPass > 0)
            {
                // The high-pass is the input minus a low-passed copy of itself; it runs after the
                // low-pass, so using both leaves a band.
                highLow += highCoefficient * (x - highLow);
                x -= highLow;
            }
            // A given envelope replaces attack and decay altogether, as the whole product is the
            // fallback. The default infinite decay makes the exponential 1, so the noise then
            // holds its level.
            var env = envelope?.Invoke(t) ?? Math.Min(1, t / attack) * Math.Exp(-t / decay);
            Add(b, s0 + i, amp * env * x, wrap: false);
        }
    }

    /// <summary>One-pole filter coefficient for a cut-off frequency.</summary>
    static double Coefficient(double hz) => 1 - Math.Exp(-2 * Math.PI * Math.Min(hz, SampleRate / 2.0) / SampleRate);

    /// <summary>
    /// A tiny pitch drop of 10% plus a burst of bright noise, all over in 0.03 s; the wheel, reel
    /// and clock clips are built from it.
    /// </summary>
    static void Tick(float[] b, Rng rng, double at, double hz, float amp)
    {
        Tone(b, at, 0.03, hz, hz * 0.9, amp, Wave.Sine, attack: 0.0003, decay: 0.005);
        Noise(b, rng, at, 0.01, amp * 0.4f, highPass: 3000, decay: 0.002);
    }

    static void WoodBlock(float[] b, Rng rng, double at, double hz, float amp)
    {
        Tone(b, at, 0.08, hz, hz * 0.97, amp, Wave.Sine, attack: 0.0003, decay: 0.012);
        // An overtone at about 2.7 times the pitch, not a whole multiple, gives the hollow knock;
        // it dies twice as fast as the main tone.
        Tone(b, at, 0.05, hz * 2.7, hz * 2.6, amp * 0.3f, Wave.Sine, attack: 0.0003, decay: 0.006);
        Noise(b, rng, at, 0.015, amp * 0.35f, lowPass: _ => 5000, highPass: 1500, decay: 0.004);
    }

    /// <summary>Metal struck: inharmonic partials that ring briefly.</summary>
    static void Clink(float[] b, double at, double hz, float amp)
    {
        // None of the upper ratios is a whole number, which is what makes the strike sound
        // metallic rather than sung. Higher partials are weaker and shorter: the decay goes from
        // 0.12 s down to about 0.055 s.
        double[] ratios = [1, 1.48, 2.03, 2.74];
        for (var k = 0; k < ratios.Length; k++)
            Tone(b, at, 0.35, hz * ratios[k], hz * ratios[k], amp / (k + 1.5f), Wave.Sine, attack: 0.0003, decay: 0.12 / (1 + k * 0.4));
    }

    /// <summary>A beast's roar: a buzzing low tone with a wobble and a rough flutter, over dark noise.</summary>
    static float[] Growl(double length, double fromHz, double toHz, double roughness, double attack, double noiseCutoff, uint seed)
    {
        var b = Buffer(length);
        // The fall takes the last 45% of the length, about 0.59 s for the 1.3 s dragon.
        double Env(double t) => Math.Min(1, t / attack) * Math.Min(1, (length - t) / (length * 0.45));
        // Flutters between 0.2 and 1.0 at the given rate, and is applied to tone and noise alike
        // so that they fuse into one voice.
        double Rough(double t) => 0.6 + 0.4 * Math.Sin(2 * Math.PI * roughness * t);
        Sweep(b, 0, length, t => (fromHz + (toHz - fromHz) * t / length) * (1 + 0.03 * Math.Sin(2 * Math.PI * 6 * t)),
            0.7f, Wave.Saw, t => Env(t) * Rough(t), harmonics: 16);
        Noise(b, new Rng(seed), 0, length, 0.55f, lowPass: _ => noiseCutoff, envelope: t => Env(t) * Rough(t));
        // Takes the edge off the buzz.
        double low = 0;
        var k = Coefficient(1600);
        // A low-pass over the finished mix, in place; low carries the filter's state, so the
        // samples must be visited in order.
        for (var i = 0; i < b.Length; i++) b[i] = (float)(low += k * (b[i] - low));
        return b;
    }

    static void FadeEdges(float[] b)
    {
        // 3 ms, or 66 samples, at each end, so that a clip starts and stops at zero without a
        // click. The quarter-length cap keeps the two fades apart in a very short buffer.
        var n = Math.Min(b.Length / 4, (int)(0.003 * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            b[i] *= g;
            b[^(i + 1)] *= g;
        }
    }

    static short[] ToPcm16(float[] b, float peak)
    {
        var max = 0f;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        // A recipe whose mix peaks at 1.6 gets a gain of 0.5 for a peak of 0.8, and a quiet one is
        // raised likewise. A silent buffer gets 0 rather than a division by zero.
        var gain = max > 0 ? peak / max : 0;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(b[i] * gain, -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A small fixed-seed generator (xorshift), so that every build makes the same noise.</summary>
    sealed class Rng(uint seed)
    {
        /// <summary>
        /// The product wraps at 32 bits, spreading small seeds far apart. The state must not be 0,
        /// as xorshift would then return 0 forever; none of the seeds used here leads to that.
        /// </summary>
        uint _state = seed * 2654435761u + 1;

        /// <summary>
        /// Returns a value above 0 and below 1 by dividing the 32-bit state by 2^32. The order and
        /// the sizes of the shifts fix the sequence, so touching them changes every clip that has
        /// noise in it.
        /// </summary>
        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 4294967296.0;
        }
    }
}
