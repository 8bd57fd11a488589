using System.Buffers.Binary;

namespace BombEggs.Game;

/// <summary>Writes a duel's state as little-endian bytes, the same on every machine.</summary>
public ref struct DuelWriter
{
    readonly Span<byte> _buf;
    public int length;

    public DuelWriter(Span<byte> buf)
    {
        _buf = buf;
        length = 0;
    }

    public void U8(int v) => _buf[length++] = (byte)v;

    public void I16(int v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(_buf[length..], (short)v);
        length += 2;
    }

    public void I32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buf[length..], v);
        length += 4;
    }

    public void U64(ulong v)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_buf[length..], v);
        length += 8;
    }

    public void Bytes(ReadOnlySpan<byte> v)
    {
        v.CopyTo(_buf[length..]);
        length += v.Length;
    }
}

/// <summary>Reads what <see cref="DuelWriter"/> wrote. Past the end it reads zeros and <see cref="ok"/> turns false, never throws.</summary>
public ref struct DuelReader
{
    readonly ReadOnlySpan<byte> _buf;
    int _pos;
    public bool ok;

    public DuelReader(ReadOnlySpan<byte> buf)
    {
        _buf = buf;
        _pos = 0;
        ok = true;
    }

    public bool atEnd => _pos == _buf.Length;

    bool Take(int n)
    {
        if (!ok || _buf.Length - _pos < n) { ok = false; return false; }
        return true;
    }

    public int U8()
    {
        if (!Take(1)) return 0;
        return _buf[_pos++];
    }

    public int I16()
    {
        if (!Take(2)) return 0;
        int v = BinaryPrimitives.ReadInt16LittleEndian(_buf[_pos..]);
        _pos += 2;
        return v;
    }

    public int I32()
    {
        if (!Take(4)) return 0;
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buf[_pos..]);
        _pos += 4;
        return v;
    }

    public ulong U64()
    {
        if (!Take(8)) return 0;
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_buf[_pos..]);
        _pos += 8;
        return v;
    }

    public void Bytes(Span<byte> into)
    {
        if (!Take(into.Length)) { into.Clear(); return; }
        _buf.Slice(_pos, into.Length).CopyTo(into);
        _pos += into.Length;
    }
}

public static class DuelHash
{
    /// <summary>FNV-1a, 64 bits.</summary>
    public static ulong Of(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < data.Length; i++)
        {
            h ^= data[i];
            h *= 1099511628211UL;
        }
        return h;
    }
}
