namespace BombEggs.Game;

public enum NetPhase : byte { Connecting, Lobby, Playing, Over }

public enum NetNoteKind : byte
{
    /// <summary>A machine joined the lobby (host), or this one was let in (client).</summary>
    Joined,
    /// <summary>A machine left or was dropped; its slots wait (in play) until the host gives them to computers.</summary>
    Left,
    /// <summary>The match began on this machine.</summary>
    Started,
    /// <summary>A hash did not match: the states went apart at or before <see cref="NetNote.tick"/>.</summary>
    Desync,
    /// <summary>The host's snapshot was taken (host: sent) at <see cref="NetNote.tick"/>.</summary>
    Resynced,
    /// <summary>A computer player took over <see cref="NetNote.slot"/> from <see cref="NetNote.tick"/> on.</summary>
    Computer,
    /// <summary>This session is over (the host ended it, left, or this machine was turned away).</summary>
    Ended,
}

/// <summary>Something the screen may show; <see cref="text"/> is one plain line.</summary>
public readonly record struct NetNote(NetNoteKind kind, int peer, int slot, int tick, string text);

/// <summary>A player in the lobby as the host last told it.</summary>
public readonly record struct NetLobbyPlayer(int index, string name, bool ready, int roundTripMs);
