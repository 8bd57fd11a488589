using System.Runtime.CompilerServices;

namespace BombEggs.Game;

/// <summary>What a cell is. A brick or a lying power-up says which power-up in the match's <c>powers</c>.</summary>
public enum VersusCell : byte { Floor, Stone, Brick, PowerUp }

public enum VersusPower : byte { None, Bomb, Flame, Speed, Kick, Shield, Skull }

/// <summary>The skull's troubles, each for a short while.</summary>
public enum VersusTrouble : byte { None, Slow, Reversed, NoBombs, AutoBombs }

/// <summary>Up is toward higher rows, as on the single-player board.</summary>
public enum VersusDir : byte { None, Up, Down, Left, Right }

/// <summary>Playing; ending (one player or none left, the world still runs); over, waiting for the next round; the match is over.</summary>
public enum VersusPhase : byte { Playing, Ending, RoundOver, MatchOver }

/// <summary>One slot's controls this tick: the directions held and whether the bomb control is held.</summary>
[Flags]
public enum VersusKeys : byte { None = 0, Up = 1, Down = 2, Left = 4, Right = 8, Bomb = 16 }

/// <summary>The four slots' controls for one tick.</summary>
[InlineArray(VersusSlots.Count)]
public struct VersusInputs
{
#pragma warning disable IDE0051, IDE0044 // the inline array's element
    VersusKeys _slot;
#pragma warning restore IDE0051, IDE0044
}

public struct VersusPlayer
{
    /// <summary>The slot takes part in this match (it is not off).</summary>
    public bool inPlay;
    public bool alive;
    /// <summary>Position in sub-cell units: cell (c, r) is centred at (c × Unit, r × Unit).</summary>
    public int x, y;
    public VersusDir facing;
    public int bombLimit, bombsOut, flame, speed;
    public bool kick, shield;
    /// <summary>Ticks left in which no flame hurts, after the shield took one.</summary>
    public int grace;
    public VersusTrouble trouble;
    public int troubleTicks;
    public int kills, deaths, wins;
    /// <summary>The bomb control was held last tick: a bomb drops when it is pressed, not while it is held.</summary>
    public bool bombHeld;
}

public struct VersusBomb
{
    public bool active;
    public int owner, cell, fuse, range;
    /// <summary>The way a kicked bomb slides, None when it lies still; it hops a cell every <c>SlideTicks</c>.</summary>
    public VersusDir slide;
    public int slideTimer;
}

public enum VersusEventKind : byte
{
    /// <summary>slot dropped a bomb on cell.</summary>
    Dropped,
    /// <summary>slot's bomb went off on cell.</summary>
    Exploded,
    /// <summary>a flame broke the brick on cell; detail: the power-up it showed (None for none).</summary>
    BrickBroken,
    /// <summary>a flame burnt the power-up lying on cell; detail: which.</summary>
    PowerBurnt,
    /// <summary>slot picked up the power-up on cell; detail: which.</summary>
    PickedUp,
    /// <summary>slot kicked the bomb on cell; detail: the direction.</summary>
    Kicked,
    /// <summary>slot's shield took the flame on cell.</summary>
    ShieldLost,
    /// <summary>slot died on cell; detail: the slot whose flame it was, −1 for a falling stone.</summary>
    Died,
    /// <summary>slot caught a trouble; detail: the trouble (the giver is not told).</summary>
    TroubleCaught,
    /// <summary>slot's trouble is over.</summary>
    TroubleEnded,
    /// <summary>the closing arena dropped a stone on cell; detail: 1 when it crushed a bomb.</summary>
    StoneFell,
    /// <summary>the round is over; slot: its winner, −1 for a draw.</summary>
    RoundOver,
    /// <summary>the match is over; slot: its winner.</summary>
    MatchOver,
}

public readonly record struct VersusEvent(VersusEventKind kind, int slot, int cell, int detail);
