/*
 * Synthesises each game sound as a mono float buffer and saves it as a 16-bit WAV. WriteAll runs
 * the generators, then passes every buffer through Finish, which scales and fades it in place, and
 * WriteWav, which encodes it. Generators may therefore mix layers at any level, since only the
 * relative balance survives. Noise seeds are fixed and nothing reads a clock, so the samples do
 * not vary by time or chance.
 */
namespace ArtGen;

/// Small synthesiser for the game's sounds: oscillators, noise, envelopes and biquad filters.
public static class SoundGen
{
    const int Rate = 44100;

    /// <summary>
    /// Returns the summed size in bytes of the files written. The directory must already exist,
    /// because File.Create does not make it, and files of the same name are overwritten.
    /// </summary>
    public static long WriteAll(string dir)
    {
        var sounds = new (string Name, float[] Samples, float Peak)[]
        {
            ("click", Click(), 0.55f),
            ("bomb_place", Pop(), 0.6f),
            ("explosion", Boom(), 0.66f),
            ("egg_break", Crack(), 0.55f),
            ("shot", Whoosh(), 0.5f),
            ("pickup", Pickup(), 0.5f),
            ("death", Death(), 0.55f),
            ("win", Jingle([523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.42f), 0.55f),
            ("lose", Jingle([392f, 329.63f, 261.63f, 196f], 0.2f, 0.5f), 0.5f),
            ("gate_open", Shimmer(), 0.45f),
            ("bounce", Tock(), 0.45f),
        };
        long total = 0;
        foreach (var (name, s, peak) in sounds)
        {
            Finish(s, peak);
            string path = Path.Combine(dir, name + ".wav");
            WriteWav(path, s);
            // The length is read only after WriteWav has returned and disposed its stream, so the
            // whole file is counted.
            total += new FileInfo(path).Length;
            Console.WriteLine($"sound {name}: {s.Length / (float)Rate:0.00} s");
        }
        return total;
    }

    /// <summary>
    /// The sample count is truncated: 0.05 s gives 2205 samples.
    /// </summary>
    static float[] Buf(float seconds) => new float[(int)(seconds * Rate)];
    static float T(int i) => i / (float)Rate;

    sealed class Noise(uint seed)
    {
        /// <summary>
        /// Xorshift state. The seed must not be zero, because shifts and XORs of zero stay zero and
        /// Next would return -1 forever.
        /// </summary>
        uint s = seed;
        /// <summary>
        /// The low 24 bits divided by 2^23 span 0 to just under 2, so the result lies in [-1, 1).
        /// </summary>
        public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / 8388608f - 1f; }
    }

    /// RBJ biquad; coefficients can be retuned every sample for sweeps.
    sealed class Biquad
    {
        /// <summary>
        /// The x and y fields hold the last two inputs and outputs. Retuning leaves them alone,
        /// which lets a sweep run on without a break. Until a filter is tuned its coefficients are
        /// zero and Run returns silence.
        /// </summary>
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;
        public void LowPass(float f, float q) => Set(f, q, 0);
        public void BandPass(float f, float q) => Set(f, q, 1);
        void Set(float f, float q, int kind)
        {
            // Clamping to 20–19845 Hz keeps the angle below pi, under half the sample rate. q is a
            // divisor below and must be above zero.
            float w = 2 * MathF.PI * Math.Clamp(f, 20, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2 * q), cw = MathF.Cos(w), a0 = 1 + alpha;
            if (kind == 0) { b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = (1 - cw) / 2; }
            else { b0 = alpha; b1 = 0; b2 = -alpha; }
            // Dividing by a0 here saves Run from doing it for each sample.
            b0 /= a0; b1 /= a0; b2 /= a0; a1 = -2 * cw / a0; a2 = (1 - alpha) / a0;
        }
        public float Run(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older value must be moved before the newer one is overwritten, or both delays
            // would hold the same sample.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    static float[] Click()
    {
        var s = Buf(0.05f); var n = new Noise(3); var bp = new Biquad(); bp.BandPass(3000, 2);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Sin(2 * MathF.PI * 1900 * t) * MathF.Exp(-t * 140) + bp.Run(n.Next()) * MathF.Exp(-t * 400) * 0.8f;
        }
        return s;
    }

    static float[] Pop()
    {
        var s = Buf(0.16f); double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 140 + 380 * MathF.Exp(-t * 40);
            // Phase is summed step by step because the pitch falls from 520 towards 140 Hz;
            // sin(2πft) with a changing f would give the wrong pitch.
            ph += 2 * Math.PI * f / Rate;
            s[i] = (float)Math.Sin(ph) * MathF.Exp(-t * 26) * MathF.Min(1, t * 600);
        }
        return s;
    }

    static float[] Boom()
    {
        var s = Buf(1.0f); var n = new Noise(11); var lp = new Biquad(); var lp2 = new Biquad(); double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float cut = 180 + 2200 * MathF.Exp(-t * 9);
            // Two low-passes in series cut the highs more steeply than one. Both follow a cutoff
            // falling from 2380 towards 180 Hz, so the blast grows duller as it fades.
            lp.LowPass(cut, 0.8f); lp2.LowPass(cut, 0.7f);
            float noise = lp2.Run(lp.Run(n.Next())) * 2.2f;
            float f = 38 + 50 * MathF.Exp(-t * 6);
            ph += 2 * Math.PI * f / Rate;
            float sub = (float)Math.Sin(ph) * 0.9f;
            float env = MathF.Min(1, t * 250) * MathF.Exp(-t * 4.2f);
            s[i] = (noise + sub * MathF.Exp(-t * 2.5f)) * env;
        }
        return s;
    }

    static float[] Crack()
    {
        var s = Buf(0.22f); var n = new Noise(21); var bp = new Biquad(); bp.BandPass(2400, 3);
        float[] hits = [0, 0.018f, 0.041f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), v = 0;
            // Bursts overlap and add up. At t = 0.02 the first gives e^-3.2 = 0.04 and the second
            // e^-0.32 = 0.73, so v is about 0.77.
            foreach (var h in hits)
                if (t >= h) v += MathF.Exp(-(t - h) * 160);
            float crack = bp.Run(n.Next()) * v * 2.5f;
            float tink = MathF.Sin(2 * MathF.PI * 2650 * t) * MathF.Exp(-t * 30) * 0.35f;
            s[i] = crack + tink;
        }
        return s;
    }

    static float[] Whoosh()
    {
        var s = Buf(0.32f); var n = new Noise(31); var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            // u runs from 0 to 1 only while 0.32 matches the buffer length above; change both
            // together.
            float t = T(i), u = t / 0.32f;
            bp.BandPass(500 + 2400 * u, 1.6f);
            // The 0.7 power moves the loudest point forward, to u = 0.37 or about 0.12 s, instead
            // of the middle.
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            s[i] = bp.Run(n.Next()) * env * env;
        }
        return s;
    }

    static float Tone(float f, float t) =>
        MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t) + 0.08f * MathF.Sin(6 * MathF.PI * f * t);

    static float[] Pickup()
    {
        var s = Buf(0.26f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = t < 0.09f ? 988 : 1480;
            // Time restarts at the second note, so its attack begins from zero gain.
            float lt = t < 0.09f ? t : t - 0.09f;
            s[i] = Tone(f, t) * MathF.Min(1, lt * 400) * MathF.Exp(-lt * (t < 0.09f ? 18 : 11));
        }
        return s;
    }

    static float[] Death()
    {
        var s = Buf(0.75f); double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The pitch glides from 620 to about 119 Hz with a 9 Hz wobble of 6 percent either
            // way.
            float f = 620 * MathF.Exp(-t * 2.2f) * (1 + 0.06f * MathF.Sin(2 * MathF.PI * 9 * t));
            ph += 2 * Math.PI * f / Rate;
            float v = (float)(Math.Sin(ph) + 0.3 * Math.Sin(2 * ph));
            s[i] = v * MathF.Min(1, t * 200) * (1 - t / 0.75f);
        }
        return s;
    }

    static float[] Jingle(float[] notes, float step, float lastLen)
    {
        float len = step * (notes.Length - 1) + lastLen;
        var s = Buf(len);
        for (int k = 0; k < notes.Length; k++)
        {
            // Each note but the last rings for 1.6 steps and so overlaps the next, which is why
            // samples are added rather than assigned.
            float start = k * step, dur = k == notes.Length - 1 ? lastLen : step * 1.6f;
            int i0 = (int)(start * Rate), i1 = Math.Min(s.Length, (int)((start + dur) * Rate));
            for (int i = i0; i < i1; i++)
            {
                float lt = T(i - i0);
                float env = MathF.Min(1, lt * 300) * MathF.Exp(-lt * (k == notes.Length - 1 ? 4.5f : 9));
                s[i] += Tone(notes[k], lt) * env * 0.6f;
            }
        }
        return s;
    }

    static float[] Shimmer()
    {
        var s = Buf(0.65f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            int i0 = (int)(k * 0.07f * Rate);
            // Each note rings to the end of the buffer, so the later ones pile onto the earlier
            // into a chord.
            for (int i = i0; i < s.Length; i++)
            {
                float lt = T(i - i0);
                float env = MathF.Min(1, lt * 80) * MathF.Exp(-lt * 5);
                s[i] += MathF.Sin(2 * MathF.PI * notes[k] * lt) * env * (0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 12 * lt)) * 0.4f;
            }
        }
        return s;
    }

    static float[] Tock()
    {
        var s = Buf(0.09f); var n = new Noise(41); var bp = new Biquad(); bp.BandPass(1200, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Sin(2 * MathF.PI * 720 * t) * MathF.Exp(-t * 60) + bp.Run(n.Next()) * MathF.Exp(-t * 300) * 0.5f;
        }
        return s;
    }

    /// Normalise to the given peak (never above -3 dBFS) and fade both ends so nothing clicks.
    static void Finish(float[] s, float peak)
    {
        peak = MathF.Min(peak, 0.7f);
        float max = s.Max(MathF.Abs);
        // A silent buffer gets gain 0 instead of a division by zero. An empty one fails earlier,
        // in Max.
        float g = max > 0 ? peak / max : 0;
        int fin = (int)(0.003f * Rate), fout = (int)(0.012f * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float e = 1;
            if (i < fin) e = i / (float)fin;
            int left = s.Length - 1 - i;
            // Min keeps the stronger fade where the two overlap in a very short sound. The first
            // and last samples end up exactly zero.
            if (left < fout) e = MathF.Min(e, left / (float)fout);
            s[i] *= g * e;
        }
    }

    internal static void WriteWav(string path, float[] s, int rate = Rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = s.Length * 2;
        // The RIFF size leaves out its own 8 bytes, hence 36 plus data for a 44-byte header. The
        // u8 literals write bare bytes, whereas a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts set the field widths: PCM format 1, one channel, sample rate, bytes per
        // second, 2 bytes per frame, 16 bits.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping first stops an over-range sample from wrapping round to the opposite sign in
        // the cast.
        foreach (var v in s) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f));
    }
}
