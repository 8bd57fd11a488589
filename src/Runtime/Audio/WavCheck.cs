using System.Buffers.Binary;

namespace BombEggs.Runtime;

/// <summary>
/// Checks a WAV file in managed code before the native decoder reads it. The decoder believes the sizes in the
/// header: a file cut after its header claims sound it does not hold, and the looping music stream then asks
/// for frames forever without getting one (the frame loop stops, a core spins). Only plain PCM and float
/// encodings the sound code streams are taken, and the sizes the decoder sees are the bytes really there.
/// </summary>
public static class WavCheck
{
    public readonly record struct Info(int channels, int sampleRate, int bits, long frames, bool cut);

    /// <summary>
    /// The bytes to give the decoder, or null and why not (a short phrase). A file cut short inside its sound
    /// gives a copy whose sizes say what is there (<see cref="Info.cut"/>); a sound file as written is returned as is.
    /// </summary>
    public static byte[]? Playable(byte[] wav, out Info info, out string? problem)
    {
        info = default;
        problem = Check(wav, out info, out int dataAt, out int dataBytes, out uint declared);
        if (problem != null) return null;
        if (declared == (uint)dataBytes && dataAt + dataBytes == wav.Length) return wav;
        // A copy that ends with the whole frames there are, its sizes set to match.
        var fixedUp = wav.AsSpan(0, dataAt + dataBytes).ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(4), (uint)(fixedUp.Length - 8));
        BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(dataAt - 4), (uint)dataBytes);
        return fixedUp;
    }

    static string? Check(ReadOnlySpan<byte> d, out Info info, out int dataAt, out int dataBytes, out uint declared)
    {
        info = default;
        dataAt = dataBytes = 0;
        declared = 0;
        if (d.Length == 0) return "the file is empty";
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return "not a WAV file";
        int channels = 0, rate = 0, bits = 0, align = 0;
        bool haveFormat = false;
        for (int at = 12; at + 8 <= d.Length;)
        {
            var id = d.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) return "its format block is cut short";
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                align = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                if (tag == 0xFFFE) // extensible: the encoding is the first two bytes of the sub-format
                {
                    if (size < 40 || body + 26 > d.Length) return "its format block is cut short";
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                }
                bool pcm = tag == 1 && bits is 16 or 24 or 32, real = tag == 3 && bits == 32;
                if (!pcm && !real) return $"an encoding the game does not play (format {tag}, {bits} bits; 16-, 24- or 32-bit PCM or 32-bit float)";
                if (channels is < 1 or > 8) return $"{channels} channels";
                if (rate is < 1000 or > 384000) return $"a sample rate of {rate} Hz";
                if (align != channels * bits / 8) return "its frame size does not match its format";
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "its sound comes before its format";
                long there = Math.Min(size, (long)(d.Length - body));
                long frames = there / align;
                if (frames == 0) return size == 0 ? "it holds no sound" : "it is cut short before any sound";
                dataAt = body;
                dataBytes = (int)(frames * align);
                declared = size;
                info = new Info(channels, rate, bits, frames, cut: size > there);
                return null;
            }
            at = (int)Math.Min(body + (long)size + (size & 1), int.MaxValue);
        }
        return haveFormat ? "it holds no sound" : "it has no format block";
    }
}
