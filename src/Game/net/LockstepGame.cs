namespace BombEggs.Game;

/// <summary>
/// A deterministic match as the lockstep session drives it: a tick from every slot's input bytes, its hash, its
/// whole state. Computer players are part of the game, run from its seed on every machine.
/// </summary>
public interface ILockstepGame
{
    int slots { get; }
    int inputSize { get; }
    /// <summary>A person plays the slot (from some machine); otherwise it is a computer player or off.</summary>
    bool IsPerson(int slot);
    /// <summary>A slot's input bytes are one that a person could have given (checked on every input from the network).</summary>
    bool InputValid(ReadOnlySpan<byte> input);
    /// <summary>One tick; <paramref name="inputs"/> holds <see cref="inputSize"/> bytes per slot (ignored for computers and empty slots).</summary>
    void Tick(ReadOnlySpan<byte> inputs);
    /// <summary>From now on a computer player of <paramref name="level"/> plays the slot.</summary>
    void MakeComputer(int slot, int level);
    ulong Hash();
    int snapshotMax { get; }
    int WriteSnapshot(Span<byte> into);
    /// <summary>Takes a snapshot's state; false (and this game as it was) when the bytes are not a whole, sane state.</summary>
    bool Restore(ReadOnlySpan<byte> data);
    /// <summary>What is not in the snapshot is made again from the restored state, on every machine alike.</summary>
    void AfterRestore();
}

/// <summary>A mode the session can play: its shape and its games made from a setup's bytes.</summary>
public interface ILockstepMode
{
    byte id { get; }
    int slots { get; }
    int inputSize { get; }
    /// <summary>The game of a setup's bytes, or null when they are not a sane setup of this mode.</summary>
    ILockstepGame? Create(ReadOnlySpan<byte> setup, ulong seed);
}
