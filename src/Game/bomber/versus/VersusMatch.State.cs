/*
 * Saves, restores and hashes a match through one shared walk, Visit, which hands the state's
 * fields in a fixed order to a visitor that hashes, counts, writes or reads them. That order is
 * the snapshot format, so adding or moving a field there changes the hash, the size, the writing
 * and the reading together. Restore runs the walk with a Reader over a new match, has Sane check
 * the result, and only then rebuilds bombAt, which the walk leaves out because the bombs determine
 * it.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BombEggs.Game;

/// <summary>Walks every field of a match's state, in one fixed order, for the hash, the snapshot and its reading.</summary>
public interface IVersusStateVisitor
{
    /// <summary>
    /// True when the visitor overwrites what it is handed. Visit needs to know because the setup is
    /// passed as copies, which must be turned back into a setup afterwards.
    /// </summary>
    bool reading { get; }
    void Bytes(Span<byte> data);
    void Int(ref int v);
    void U64(ref ulong v);
}

public sealed partial class VersusMatch
{
    static ReadOnlySpan<byte> Magic => "VSN1"u8;

    /// <summary>A 64-bit FNV-1a hash of the whole state: equal states, equal hashes.</summary>
    public ulong Hash()
    {
        var h = new Fnv();
        Visit(ref h);
        return h.h;
    }

    /// <summary>
    /// Found by running the walk with a counter, so it cannot drift from what WriteSnapshot writes.
    /// It depends on array lengths, not on how many bombs or players are active.
    /// </summary>
    public int SnapshotSize
    {
        get
        {
            var c = new Counter();
            Visit(ref c);
            return Magic.Length + c.n;
        }
    }

    /// <summary>Writes the whole state into <paramref name="into"/> (at least <see cref="SnapshotSize"/> bytes); returns the bytes written.</summary>
    public int WriteSnapshot(Span<byte> into)
    {
        Magic.CopyTo(into);
        var w = new Writer(into[Magic.Length..]);
        Visit(ref w);
        return Magic.Length + w.pos;
    }

    public byte[] Snapshot()
    {
        var bytes = new byte[SnapshotSize];
        WriteSnapshot(bytes);
        return bytes;
    }

    /// <summary>The match a snapshot holds, or null when the bytes are not a whole, sane snapshot.</summary>
    public static VersusMatch? Restore(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) return null;
        // The default setup and the seed only give the walk a match with its arrays in place;
        // Visit then overwrites both the setup and the random state.
        var m = new VersusMatch(new VersusSetup(), 0);
        var r = new Reader(bytes[Magic.Length..]);
        m.Visit(ref r);
        // The length must match exactly, so trailing bytes are refused as well as missing ones.
        // Sane has to pass before the loops below, which index bombAt by cells read from the
        // bytes.
        if (!r.ok || r.pos != bytes.Length - Magic.Length || !m.Sane()) return null;
        for (int i = 0; i < CellCount; i++) m.bombAt[i] = -1;
        for (int b = 0; b < m.bombs.Length; b++)
            if (m.bombs[b].active) m.bombAt[m.bombs[b].cell] = b;
        return m;
    }

    /// <summary>
    /// The visitor goes by reference because it is a struct that gathers its hash, count or
    /// position as it goes; a copy would lose them. "allows ref struct" admits Writer and Reader,
    /// which hold spans.
    /// </summary>
    void Visit<V>(ref V v) where V : IVersusStateVisitor, allows ref struct
    {
        // the setup: the rules the state is played by
        Span<int> s = stackalloc int[17];
        // Slot i fills entries 3i to 3i + 2, so slot 3 ends at 11 and the rules start at 12. Those
        // fixed indexes leave room for four slots at most.
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            var slot = setup.slots[i];
            s[3 * i] = (int)slot.kind; s[3 * i + 1] = (int)slot.device; s[3 * i + 2] = (int)slot.level;
        }
        s[12] = setup.winsNeeded; s[13] = setup.roundSeconds; s[14] = (int)setup.board; s[15] = (int)setup.mix;
        s[16] = setup.fastForward ? 1 : 0;
        for (int i = 0; i < s.Length; i++) v.Int(ref s[i]);
        // The reader filled only the scratch array, so the setup is rebuilt from it here. The
        // casts accept any number; Sane judges the result later.
        if (v.reading)
        {
            var slots = new VersusSlots();
            for (int i = 0; i < VersusSlots.Count; i++)
                slots = slots.With(i, new VersusSlot((VersusSlotKind)s[3 * i], (VersusDevice)s[3 * i + 1], (BotLevel)s[3 * i + 2]));
            setup = new VersusSetup
            {
                slots = slots, winsNeeded = s[12], roundSeconds = s[13], board = (VersusBoard)s[14], mix = (PowerMix)s[15],
                fastForward = s[16] != 0,
            };
        }
        v.U64(ref random.state);
        Byte(ref v, ref phase);
        v.Int(ref round);
        v.Int(ref roundTick);
        v.Int(ref endTimer);
        v.Int(ref fallIndex);
        v.Int(ref winner);
        // The arrays are viewed as bytes in place, so a reader fills them directly. No lengths are
        // stored: both sides rely on the same board size.
        v.Bytes(MemoryMarshal.AsBytes(cells.AsSpan()));
        v.Bytes(MemoryMarshal.AsBytes(powers.AsSpan()));
        v.Bytes(flame);
        v.Bytes(MemoryMarshal.AsBytes(flameOwner.AsSpan()));
        for (int i = 0; i < players.Length; i++)
        {
            ref var p = ref players[i];
            Bool(ref v, ref p.inPlay); Bool(ref v, ref p.alive);
            v.Int(ref p.x); v.Int(ref p.y); Byte(ref v, ref p.facing);
            v.Int(ref p.bombLimit); v.Int(ref p.bombsOut); v.Int(ref p.flame); v.Int(ref p.speed);
            Bool(ref v, ref p.kick); Bool(ref v, ref p.shield); v.Int(ref p.grace);
            Byte(ref v, ref p.trouble); v.Int(ref p.troubleTicks);
            v.Int(ref p.kills); v.Int(ref p.deaths); v.Int(ref p.wins); Bool(ref v, ref p.bombHeld);
        }
        // Inactive pool entries are walked too, which keeps the size constant; whatever values
        // they still hold count in the hash.
        for (int b = 0; b < bombs.Length; b++)
        {
            ref var bomb = ref bombs[b];
            Bool(ref v, ref bomb.active);
            v.Int(ref bomb.owner); v.Int(ref bomb.cell); v.Int(ref bomb.fuse); v.Int(ref bomb.range);
            Byte(ref v, ref bomb.slide); v.Int(ref bomb.slideTimer);
        }
    }

    /// <summary>
    /// Views the enum's own memory as one byte, so reading writes straight into the field. It
    /// carries the whole value only for enums stored in a byte; a wider one would lose the rest.
    /// </summary>
    static void Byte<V, E>(ref V v, ref E e) where V : IVersusStateVisitor, allows ref struct where E : unmanaged, Enum =>
        v.Bytes(MemoryMarshal.CreateSpan(ref Unsafe.As<E, byte>(ref e), 1));

    /// <summary>
    /// Goes through a local byte so that any nonzero byte read becomes a proper true. For visitors
    /// that do not read, the byte is unchanged and the write back has no effect.
    /// </summary>
    static void Bool<V>(ref V v, ref bool b) where V : IVersusStateVisitor, allows ref struct
    {
        byte t = b ? (byte)1 : (byte)0;
        v.Bytes(MemoryMarshal.CreateSpan(ref t, 1));
        b = t != 0;
    }

    /// <summary>Whether a state read from outside keeps every rule's bounds, so ticking it cannot fail.</summary>
    bool Sane()
    {
        if (setup.Validate().fixes.Count != 0 || random.state == 0) return false;
        if (!Enum.IsDefined(phase) || round < 1 || roundTick < 0 || roundTick > roundTicks + OvertimeTicks * 2) return false;
        // fallIndex may equal CellCount, which means the spiral has been used up; a winner of -1
        // is allowed too.
        if (endTimer is < 0 or > EndTicks || fallIndex is < 0 or > CellCount || winner is < -1 or >= VersusSlots.Count) return false;
        for (int i = 0; i < CellCount; i++)
        {
            if (!Enum.IsDefined(cells[i]) || !Enum.IsDefined(powers[i]) || flame[i] > FlameTicks) return false;
            if (flameOwner[i] is < -1 or >= VersusSlots.Count) return false;
        }
        // Tallies gathered from the active bombs: own is compared with each player's bombsOut
        // below, and taken ensures one bomb per cell, since bombAt can hold only one index for
        // each.
        Span<int> own = stackalloc int[VersusSlots.Count];
        Span<bool> taken = stackalloc bool[CellCount];
        for (int b = 0; b < bombs.Length; b++)
        {
            ref var bomb = ref bombs[b];
            if (!bomb.active) continue;
            if (bomb.owner is < 0 or >= VersusSlots.Count || bomb.cell is < 0 or >= CellCount || taken[bomb.cell]) return false;
            if (bomb.fuse is < 1 or > FuseTicks || bomb.range is < 0 or > MaxFlame) return false;
            if (!Enum.IsDefined(bomb.slide) || bomb.slideTimer is < 0 or >= SlideTicks) return false;
            taken[bomb.cell] = true;
            own[bomb.owner]++;
        }
        for (int i = 0; i < players.Length; i++)
        {
            ref var p = ref players[i];
            if (p.inPlay != setup.slots[i].on || (p.alive && !p.inPlay)) return false;
            // Positions are in units, Unit to a cell, so the largest x allowed, W * Unit - 1,
            // still lies in column W - 1.
            if (p.x < 0 || p.x >= W * Unit || p.y < 0 || p.y >= H * Unit || !Enum.IsDefined(p.facing)) return false;
            if (p.bombLimit is < 1 or > MaxBombs || p.bombsOut != own[i] || p.bombsOut > p.bombLimit) return false;
            if (p.flame is < 1 or > MaxFlame || p.speed is < 1 or > MaxSpeed || p.grace is < 0 or > FlameTicks) return false;
            if (!Enum.IsDefined(p.trouble) || p.troubleTicks is < 0 or > TroubleTicks) return false;
            if (p.kills < 0 || p.deaths < 0 || p.wins is < 0 or > VersusSetup.MaxWins) return false;
        }
        return true;
    }

    struct Fnv : IVersusStateVisitor
    {
        public ulong h = 14695981039346656037UL;
        public Fnv() { }
        public readonly bool reading => false;

        public void Bytes(Span<byte> data)
        {
            // The xor comes before the multiplication, as FNV-1a requires, and the product is
            // meant to wrap at 64 bits.
            for (int i = 0; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        }

        public void Int(ref int v)
        {
            // Hashed in little-endian order whatever the machine, as Writer stores it: 1 goes in
            // as the bytes 1, 0, 0, 0.
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            Bytes(b);
        }

        public void U64(ref ulong v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(b, v);
            Bytes(b);
        }
    }

    struct Counter : IVersusStateVisitor
    {
        public int n;
        public readonly bool reading => false;
        public void Bytes(Span<byte> data) => n += data.Length;
        /// <summary>
        /// The widths here and in U64 must equal what Writer advances by, or SnapshotSize would be
        /// wrong.
        /// </summary>
        public void Int(ref int v) => n += 4;
        public void U64(ref ulong v) => n += 8;
    }

    ref struct Writer(Span<byte> into) : IVersusStateVisitor
    {
        readonly Span<byte> _into = into;
        public int pos;
        public readonly bool reading => false;

        public void Bytes(Span<byte> data)
        {
            // Throws when the target is too short, so the caller must supply SnapshotSize bytes.
            data.CopyTo(_into[pos..]);
            pos += data.Length;
        }

        public void Int(ref int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_into[pos..], v);
            pos += 4;
        }

        public void U64(ref ulong v)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(_into[pos..], v);
            pos += 8;
        }
    }

    /// <summary>Reads what <see cref="Writer"/> wrote; past the end it reads zeros and is no longer ok.</summary>
    ref struct Reader(ReadOnlySpan<byte> from) : IVersusStateVisitor
    {
        readonly ReadOnlySpan<byte> _from = from;
        public int pos;
        public bool ok = true;
        public readonly bool reading => true;

        /// <summary>
        /// Failure sticks: once a read does not fit, later ones fail too, even shorter ones that
        /// would. With 6 bytes, a first Int moves pos to 4; a second needs 8, so ok turns false and
        /// pos stays at 4.
        /// </summary>
        ReadOnlySpan<byte> Take(int n)
        {
            if (!ok || pos + n > _from.Length) { ok = false; return default; }
            var s = _from.Slice(pos, n);
            pos += n;
            return s;
        }

        public void Bytes(Span<byte> data)
        {
            var s = Take(data.Length);
            if (ok) s.CopyTo(data); else data.Clear();
        }

        public void Int(ref int v)
        {
            var s = Take(4);
            v = ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
        }

        public void U64(ref ulong v)
        {
            var s = Take(8);
            v = ok ? BinaryPrimitives.ReadUInt64LittleEndian(s) : 0;
        }
    }
}
