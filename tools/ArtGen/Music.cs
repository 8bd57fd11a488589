/*
 * Synthesises three four-bar tunes from sine waves and noise and writes them as WAV files. Menu,
 * Bomber and Eggs each create a Loop, mix notes and drums into its sample buffer and return that
 * buffer. WriteAll then scales each buffer to a common peak and saves it through SoundGen.
 * Positions and note lengths are in sixteenth notes, and Loop turns them into sample indexes.
 * Notes are summed without any limit while mixing, so Normalise has to run before the file is
 * written.
 */
namespace ArtGen;

/// Three short looping tunes for the menus and the two games. Every note is rendered into the loop with
/// its index taken modulo the loop's length, so release tails wrap round to the start and the loop is
/// seamless. Mono 16-bit at 22050 Hz keeps each file under half a megabyte.
public static class MusicGen
{
    const int Rate = 22050;

    public static long WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var tracks = new (string Name, float[] Samples)[]
        {
            ("menu", Menu()),
            ("bomber", Bomber()),
            ("eggs", Eggs()),
        };
        long total = 0;
        foreach (var (name, s) in tracks)
        {
            // Scales the array in place, so the samples passed to WriteWav below are already
            // limited to 0.5 either way.
            Normalise(s, 0.5f);
            string path = Path.Combine(dir, name + ".wav");
            SoundGen.WriteWav(path, s, Rate);
            total += new FileInfo(path).Length;
            Console.WriteLine($"music {name}: {s.Length / (float)Rate:0.00} s");
        }
        return total;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz. Twelve steps halve or double the pitch, so note
    /// 57 gives 220 Hz.
    /// </summary>
    static float Freq(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// A loop of `bars` bars of four beats; positions are counted in sixteenth notes.
    sealed class Loop(float bpm, int bars)
    {
        /// <summary>
        /// Seconds per sixteenth note: at 96 bpm, 60 / 96 / 4 = 0.15625.
        /// </summary>
        public readonly float step = 60f / bpm / 4;
        /// <summary>
        /// One sample per tick for the whole loop. Four bars at 96 bpm last 10 s, which is 220500
        /// samples.
        /// </summary>
        public readonly float[] s = new float[(int)MathF.Round(60f / bpm * 4 * bars * Rate)];
        /// <summary>
        /// Every Loop starts from the same non-zero state, so the drums come out identical on each
        /// run. Zero would be stuck, because shifts and XORs of zero stay zero.
        /// </summary>
        uint noise = 0x9E3779B9;

        /// <summary>
        /// Advances the xorshift state and maps its low 24 bits to -1 up to just under 1. Hat and
        /// Snare draw from the same sequence, so reordering their calls changes the exact samples.
        /// </summary>
        float Noise() { noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5; return (noise & 0xFFFFFF) / 8388608f - 1f; }

        /// <summary>
        /// Adds rather than overwrites, so notes can overlap. The second modulo brings negative
        /// indexes into range too: -1 becomes the last sample, and s.Length + 5 becomes 5.
        /// </summary>
        void Add(int i, float v) => s[((i % s.Length) + s.Length) % s.Length] += v;

        /// A plucked tone: quick attack, exponential decay, a few soft harmonics.
        public void Pluck(float at, int midi, float len, float vol, float bright = 0.3f, float decay = 6f)
        {
            float f = Freq(midi);
            // The extra 0.25 s leaves room for the release. By its end the release factor is
            // exp(-7.5), about 0.0006, so stopping there makes no click.
            int i0 = (int)(at * step * Rate), n = (int)((len * step + 0.25f) * Rate);
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)Rate, ph = 2 * MathF.PI * f * t;
                // The attack reaches full level after 1 / 200 s, or 5 ms, which avoids a click at
                // the start. The decay runs from the first sample, not from the end of the attack.
                float env = MathF.Min(1, t * 200) * MathF.Exp(-t * decay);
                float rel = t > len * step ? MathF.Exp(-(t - len * step) * 30) : 1;
                float v = MathF.Sin(ph) + bright * MathF.Sin(2 * ph) + bright * 0.4f * MathF.Sin(3 * ph);
                Add(i0 + k, v * env * rel * vol);
            }
        }

        /// A soft sustained chord tone with a slow swell, a gentle triangle-like sound.
        public void Pad(float at, int midi, float len, float vol)
        {
            float f = Freq(midi);
            float dur = len * step;
            // In the menu tune the last chord starts at 7.5 s and is held for 2.5 s, so this 0.3 s
            // tail falls past the 10 s end and is mixed into the opening.
            int i0 = (int)(at * step * Rate), n = (int)((dur + 0.3f) * Rate);
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)Rate, ph = 2 * MathF.PI * f * t;
                float env = MathF.Min(1, t * 8) * (t > dur ? MathF.Exp(-(t - dur) * 12) : 1);
                float v = MathF.Sin(ph) - MathF.Sin(3 * ph) / 9 + MathF.Sin(5 * ph) / 25;
                // The last factor is a tremolo: it moves the level by 8 percent either way, five
                // times a second.
                Add(i0 + k, v * env * vol * (1 + 0.08f * MathF.Sin(2 * MathF.PI * 5 * t)));
            }
        }

        public void Kick(float at, float vol)
        {
            int i0 = (int)(at * step * Rate), n = (int)(0.22f * Rate);
            double ph = 0;
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)Rate;
                // The pitch falls from 158 Hz towards 48 Hz. Phase is summed step by step because
                // the frequency changes; multiplying the current frequency by t would bend the
                // sweep.
                ph += 2 * Math.PI * (48 + 110 * MathF.Exp(-t * 35)) / Rate;
                Add(i0 + k, (float)Math.Sin(ph) * MathF.Exp(-t * 14) * vol);
            }
        }

        public void Hat(float at, float vol)
        {
            int i0 = (int)(at * step * Rate), n = (int)(0.05f * Rate);
            float prev = 0;
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)Rate, x = Noise();
                // The difference between neighbouring noise samples suppresses low frequencies and
                // leaves the hiss.
                float hp = x - prev; prev = x;
                Add(i0 + k, hp * MathF.Exp(-t * 90) * vol);
            }
        }

        public void Snare(float at, float vol)
        {
            int i0 = (int)(at * step * Rate), n = (int)(0.16f * Rate);
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)Rate;
                // Noise supplies the rattle and a 190 Hz sine the body; both fade to about one
                // percent within the 0.16 s rendered.
                float v = Noise() * MathF.Exp(-t * 28) * 0.7f + MathF.Sin(2 * MathF.PI * 190 * t) * MathF.Exp(-t * 30) * 0.5f;
                Add(i0 + k, v * vol);
            }
        }

        public int steps => (int)MathF.Round(s.Length / (step * Rate));
    }

    // Chords as MIDI root notes of triads (major or minor by the third).
    static int[] Triad(int root, bool minor) => [root, root + (minor ? 3 : 4), root + 7];

    /// Calm and friendly: C, Am, F, G at 96 bpm, bell-like melody over a pad.
    static float[] Menu()
    {
        var l = new Loop(96, 4);
        (int root, bool minor)[] chords = [(60, false), (57, true), (53, false), (55, false)];
        // One entry per eighth note, 32 for four bars, with -1 as a rest. Extra entries would not
        // lengthen the tune; they would wrap round and sound over its start.
        int[] melody = [76, -1, 79, 76, 74, -1, 72, -1, 72, -1, 76, 74, 72, -1, 69, -1,
                        69, -1, 72, 74, 76, -1, 77, 76, 74, -1, 72, -1, 71, -1, 74, -1];
        for (int b = 0; b < 4; b++)
        {
            var (root, minor) = chords[b];
            foreach (var n in Triad(root, minor)) l.Pad(b * 16, n, 16, 0.10f);
            l.Pluck(b * 16, root - 24, 6, 0.32f, 0.15f, 3);
            // root - 17 is the fifth above the bass note root - 24, played on the bar's third
            // beat.
            l.Pluck(b * 16 + 8, root - 17, 6, 0.22f, 0.15f, 3);
        }
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) l.Pluck(i * 2, melody[i], 2, 0.20f, 0.12f, 4.5f);
        return l.s;
    }

    /// Brisk and busy: Am, F, C, G at 138 bpm, driving bass in eighths, drums.
    static float[] Bomber()
    {
        var l = new Loop(138, 4);
        (int root, bool minor)[] chords = [(57, true), (53, false), (60, false), (55, false)];
        int[] melody = [69, -1, 72, -1, 76, -1, 74, 72, 72, -1, 69, -1, 65, -1, -1, -1,
                        67, -1, 72, -1, 76, -1, 79, 76, 74, -1, 71, -1, 67, -1, 71, -1];
        for (int b = 0; b < 4; b++)
        {
            var (root, minor) = chords[b];
            // The bass alternates between the low root on even eighths and the fifth above it on
            // odd ones.
            for (int e = 0; e < 8; e++) l.Pluck(b * 16 + e * 2, root - 24 + (e % 2 == 0 ? 0 : 7), 1.6f, 0.26f, 0.5f, 9);
            foreach (var n in Triad(root, minor))
            {
                l.Pluck(b * 16 + 2, n, 1, 0.07f, 0.6f, 10);
                l.Pluck(b * 16 + 10, n, 1, 0.07f, 0.6f, 10);
            }
            for (int q = 0; q < 4; q++) l.Kick(b * 16 + q * 4, q % 2 == 0 ? 0.55f : 0.4f);
            l.Snare(b * 16 + 4, 0.28f); l.Snare(b * 16 + 12, 0.28f);
            // The + 1 puts the hats on the odd sixteenths, between the bass notes.
            for (int e = 0; e < 8; e++) l.Hat(b * 16 + e * 2 + 1, 0.10f);
        }
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) l.Pluck(i * 2, melody[i], 1.8f, 0.17f, 0.35f, 5);
        return l.s;
    }

    /// Bouncy: F, Dm, Bb, C at 116 bpm, marimba-like offbeat chords and a skipping melody.
    static float[] Eggs()
    {
        var l = new Loop(116, 4);
        (int root, bool minor)[] chords = [(65, false), (62, true), (58, false), (60, false)];
        int[] melody = [77, -1, 81, 79, 77, -1, 72, -1, 74, 77, -1, 74, 69, -1, -1, -1,
                        70, -1, 74, 77, 79, -1, 77, 74, 72, -1, 76, -1, 79, -1, 76, -1];
        for (int b = 0; b < 4; b++)
        {
            var (root, minor) = chords[b];
            l.Pluck(b * 16, root - 24, 3, 0.32f, 0.2f, 5);
            l.Pluck(b * 16 + 6, root - 17, 2, 0.22f, 0.2f, 6);
            l.Pluck(b * 16 + 8, root - 24, 3, 0.28f, 0.2f, 5);
            // root - 12 is the bass an octave up, a pick-up into the next bar.
            l.Pluck(b * 16 + 14, root - 12, 2, 0.2f, 0.2f, 6);
            for (int e = 0; e < 4; e++)
                foreach (var n in Triad(root, minor)) l.Pluck(b * 16 + e * 4 + 2, n, 1, 0.06f, 0.05f, 16);
            l.Kick(b * 16, 0.4f); l.Kick(b * 16 + 8, 0.35f);
            for (int e = 0; e < 4; e++) l.Hat(b * 16 + e * 4 + 2, 0.08f);
        }
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) l.Pluck(i * 2, melody[i], 1.5f, 0.18f, 0.05f, 9);
        return l.s;
    }

    static void Normalise(float[] s, float peak)
    {
        float max = s.Max(MathF.Abs);
        // A silent buffer has a maximum of 0; the zero gain then avoids a division by zero and
        // leaves it silent.
        float g = max > 0 ? peak / max : 0;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }
}
