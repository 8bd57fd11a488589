namespace BombEggs.Game;

/// <summary>
/// The network play messages: one kind byte, then little-endian fields. Version 1.
/// <code>
/// Hello    1  u16 version, u8 mode, u8 slots wanted (1–4), u8 name length (≤ 24), name (UTF-8)      client → host
/// Setup    2  u8 your index, u8 mode, u64 seed, u8 slot count, owner per slot, u8 length, setup      host → client
/// Ready    3  u8 ready (0 or 1)                                                                        client → host
/// Start    4  u8 input delay (2–8), then Setup's fields                                                host → client
/// Inputs   5  u32 ack, u8 runs, per run: u8 slot, u32 first tick, u8 count (1–32), count × input    both ways
/// Hash     6  u32 tick (a multiple of 60), u64 hash, u8 snapshots taken so far (mod 256)               both ways
/// Snapshot 7  u32 tick, u8 snapshots taken with this one, u16 length, the game's state                 host → client
/// Leave    8  u8 length (≤ 120), why (UTF-8)                                                           both ways
/// Computer 9  u8 slot, u32 first tick it plays itself, u8 level                                        host → client
/// Lobby   10  u8 count (≤ 4), per player: u8 index, u8 ready, u16 round trip ms, u8 name length, name   host → client
/// </code>
/// A peer index is 0 for the host, 1–3 for those who joined; an owner of 255 is a slot nobody plays from a
/// machine (a computer player, or off). Inputs are sent unreliably, every frame, from the oldest tick the other
/// side has not acknowledged (the ack is the newest tick up to which it has every input from us).
/// </summary>
public static class NetMessage
{
    public const int Version = 1;
    public const byte Hello = 1, Setup = 2, Ready = 3, Start = 4, Inputs = 5, Hash = 6, Snapshot = 7, Leave = 8,
        Computer = 9, Lobby = 10;
    public const int MaxName = 24, MaxReason = 120, MaxBatch = 32, MaxSetup = 64, MaxSnapshot = 32 * 1024;
    /// <summary>No owner: a computer player or an empty slot.</summary>
    public const byte NoOwner = 255;
    public const int HashEvery = 60;

    public static string KindName(int kind) => kind switch
    {
        Hello => "hello", Setup => "setup", Ready => "ready", Start => "start", Inputs => "inputs", Hash => "hash",
        Snapshot => "snapshot", Leave => "leave", Computer => "computer", Lobby => "lobby", _ => "unknown",
    };
}
