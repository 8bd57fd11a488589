namespace BombEggs.Game;

/// <summary>
/// How well a computer player plays: one decision core, these knobs. Everything is in ticks or in
/// whole-number weights so a match with computer players stays deterministic.
/// </summary>
public sealed record VersusBotLevel
{
    /// <summary>How far ahead, in ticks, the search over (cell, time) looks.</summary>
    public int lookahead { get; init; }
    /// <summary>
    /// Ticks before a freshly dropped bomb is noticed (bombs set off by a flame, and one's own, are seen at once),
    /// and the ticks between two choices of what to go for.
    /// </summary>
    public int reaction { get; init; }
    /// <summary>Extra ticks kept between the player and a flame, on each side of the time it is in a cell.</summary>
    public int margin { get; init; }
    /// <summary>Chance in 1000 per tick of a careless moment, which lasts <see cref="reaction"/> ticks: bombs not about to go off are overlooked.</summary>
    public int errPerMille { get; init; }
    /// <summary>What an opponent caught in a blast is worth against a brick (10).</summary>
    public int aggression { get; init; }
    /// <summary>What power-ups lying about are worth (a bomb or flame is this much, the others less).</summary>
    public int greed { get; init; }
    /// <summary>Bombs an opponent that has no way out of (checked by searching from the opponent's side).</summary>
    public bool traps { get; init; }
    /// <summary>Safe cells a way out of a bomb of one's own must reach, so that one blocked way still leaves another.</summary>
    public int escapes { get; init; }
    /// <summary>A way out of a bomb of one's own keeps off the cells opponents stand on (they may drop a bomb there).</summary>
    public bool wary { get; init; }
    /// <summary>A cell the closing arena stones sooner than this is left, well before it falls.</summary>
    public int stoneLead { get; init; }

    public static readonly VersusBotLevel Easy = new()
    {
        lookahead = 180, reaction = 36, margin = 0, errPerMille = 12, aggression = 4, greed = 2, traps = false, stoneLead = 90, escapes = 1, wary = false,
    };

    public static readonly VersusBotLevel Normal = new()
    {
        lookahead = 240, reaction = 12, margin = 3, errPerMille = 0, aggression = 8, greed = 3, traps = false, stoneLead = 150, escapes = 2, wary = false,
    };

    public static readonly VersusBotLevel Hard = new()
    {
        lookahead = 300, reaction = 2, margin = 2, errPerMille = 0, aggression = 40, greed = 20, traps = true, stoneLead = 240, escapes = 6, wary = true,
    };

    public static VersusBotLevel For(BotLevel level) => level switch
    {
        BotLevel.Easy => Easy,
        BotLevel.Hard => Hard,
        _ => Normal,
    };
}
