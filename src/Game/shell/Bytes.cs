using System.Buffers.Binary;

namespace BombEggs.Game;

/// <summary>Writes little-endian bytes, the same on every machine, into a buffer the caller sized for the most it writes.</summary>
public ref struct ByteWriter
{
    readonly Span<byte> _buf;
    public int length;

    public ByteWriter(Span<byte> buf)
    {
        _buf = buf;
        length = 0;
    }

    public void U8(int v) => _buf[length++] = (byte)v;
    public void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(_buf[length..], (ushort)v); length += 2; }
    public void I16(int v) { BinaryPrimitives.WriteInt16LittleEndian(_buf[length..], (short)v); length += 2; }
    public void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(_buf[length..], v); length += 4; }
    public void U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(_buf[length..], v); length += 8; }
    public void Bytes(ReadOnlySpan<byte> v) { v.CopyTo(_buf[length..]); length += v.Length; }
    public readonly ReadOnlySpan<byte> written => _buf[..length];
}

/// <summary>
/// Reads what <see cref="ByteWriter"/> wrote, or a stranger's bytes: a read past the end gives zeros and clears
/// <see cref="ok"/>, never throws.
/// </summary>
public ref struct ByteReader
{
    readonly ReadOnlySpan<byte> _buf;
    int _pos;
    public bool ok;

    public ByteReader(ReadOnlySpan<byte> buf)
    {
        _buf = buf;
        _pos = 0;
        ok = true;
    }

    public readonly int left => _buf.Length - _pos;
    public readonly bool atEnd => _pos == _buf.Length;

    bool Take(int n)
    {
        if (ok && left >= n) return true;
        ok = false;
        return false;
    }

    public int U8() => Take(1) ? _buf[_pos++] : 0;
    public int U16() { if (!Take(2)) return 0; int v = BinaryPrimitives.ReadUInt16LittleEndian(_buf[_pos..]); _pos += 2; return v; }
    public int I16() { if (!Take(2)) return 0; int v = BinaryPrimitives.ReadInt16LittleEndian(_buf[_pos..]); _pos += 2; return v; }
    public int I32() { if (!Take(4)) return 0; int v = BinaryPrimitives.ReadInt32LittleEndian(_buf[_pos..]); _pos += 4; return v; }
    public ulong U64() { if (!Take(8)) return 0; ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_buf[_pos..]); _pos += 8; return v; }

    /// <summary>The next <paramref name="n"/> bytes in place (empty when they are not there).</summary>
    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || !Take(n)) return default;
        var s = _buf.Slice(_pos, n);
        _pos += n;
        return s;
    }

    /// <summary>Fills <paramref name="into"/> (with zeros when the bytes are not there).</summary>
    public void Bytes(Span<byte> into)
    {
        if (!Take(into.Length)) { into.Clear(); return; }
        _buf.Slice(_pos, into.Length).CopyTo(into);
        _pos += into.Length;
    }
}
