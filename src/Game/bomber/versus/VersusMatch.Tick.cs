namespace BombEggs.Game;

public sealed partial class VersusMatch
{
    /// <summary>
    /// One 1/60 s step: flames die down; each player in slot order moves, kicks and drops; bombs slide, count
    /// down and go off in pool order; bombs in flames are set off; the closing arena drops a stone; flames and
    /// stones kill; power-ups are picked up; troubles pass by touch; the round ends 1.5 s after one player or none
    /// is left. Returns what happened, valid until the next tick. Does nothing once a round is over.
    /// </summary>
    public ReadOnlySpan<VersusEvent> Tick(in VersusInputs inputs)
    {
        _eventCount = 0;
        if (phase is VersusPhase.RoundOver or VersusPhase.MatchOver) return events;
        roundTick++;
        for (int i = 0; i < CellCount; i++)
            if (flame[i] > 0) flame[i]--;
        for (int s = 0; s < players.Length; s++) Act(s, inputs[s]);
        StepBombs();
        for (int b = 0; b < bombs.Length; b++)
        {
            ref var bomb = ref bombs[b];
            if (bomb.active && flame[bomb.cell] > 0 && bomb.fuse > ChainTicks) bomb.fuse = ChainTicks;
        }
        if (roundTick > roundTicks && (roundTick - roundTicks - 1) % FallTicks == 0) DropStone();
        Burns();
        Pickups();
        PassTroubles();
        EndOfRound();
        return events;
    }

    // ---- players ----

    void Act(int slot, VersusKeys keys)
    {
        ref var p = ref players[slot];
        bool press = (keys & VersusKeys.Bomb) != 0;
        bool pressed = press && !p.bombHeld;
        p.bombHeld = press;
        if (!p.alive) return;
        if (p.grace > 0) p.grace--;
        if (p.trouble != VersusTrouble.None && --p.troubleTicks <= 0)
        {
            p.trouble = VersusTrouble.None;
            p.troubleTicks = 0;
            Emit(VersusEventKind.TroubleEnded, slot, CellOf(p));
        }
        if (p.trouble == VersusTrouble.Reversed) keys = Reversed(keys);
        int step = p.trouble == VersusTrouble.Slow ? SlowStep : p.speed * Unit / TicksPerSecond;
        // the first held direction that gets anywhere, so holding two turns at the next corner
        var first = VersusDir.None;
        for (var d = VersusDir.Up; d <= VersusDir.Right; d++)
        {
            if ((keys & KeyOf(d)) == 0) continue;
            if (first == VersusDir.None) first = d;
            if (TryMove(slot, d, step)) { first = d; break; }
        }
        if (first != VersusDir.None) p.facing = first;
        bool drop = p.trouble switch
        {
            VersusTrouble.NoBombs => false,
            VersusTrouble.AutoBombs => true,
            _ => pressed,
        };
        if (drop && p.bombsOut < p.bombLimit && LayBomb(slot, CellOf(p), FuseTicks, p.flame) >= 0)
            Emit(VersusEventKind.Dropped, slot, CellOf(p));
    }

    static VersusKeys KeyOf(VersusDir d) => d switch
    {
        VersusDir.Up => VersusKeys.Up, VersusDir.Down => VersusKeys.Down,
        VersusDir.Left => VersusKeys.Left, VersusDir.Right => VersusKeys.Right,
        _ => VersusKeys.None,
    };

    static VersusKeys Reversed(VersusKeys k)
    {
        var r = k & VersusKeys.Bomb;
        if ((k & VersusKeys.Up) != 0) r |= VersusKeys.Down;
        if ((k & VersusKeys.Down) != 0) r |= VersusKeys.Up;
        if ((k & VersusKeys.Left) != 0) r |= VersusKeys.Right;
        if ((k & VersusKeys.Right) != 0) r |= VersusKeys.Left;
        return r;
    }

    /// <summary>A player may walk into the cell: floor or a lying power-up, with no bomb on it.</summary>
    public bool Walkable(int cell) => cell >= 0 && cells[cell] is VersusCell.Floor or VersusCell.PowerUp && bombAt[cell] < 0;

    /// <summary>
    /// Moves one step in d. Off the middle of a lane the player is first brought onto it (when the cell
    /// ahead of the lane is open), then walks; a blocked cell ahead stops the player at the centre of its own
    /// cell, where a player with kick sets the bomb ahead sliding. A player may leave the bomb it stands on.
    /// </summary>
    bool TryMove(int slot, VersusDir d, int step)
    {
        ref var p = ref players[slot];
        bool horiz = d is VersusDir.Left or VersusDir.Right;
        int sign = d is VersusDir.Right or VersusDir.Up ? 1 : -1;
        int nAlong = horiz ? W : H, nAcross = horiz ? H : W;
        ref int along = ref horiz ? ref p.x : ref p.y;
        ref int across = ref horiz ? ref p.y : ref p.x;
        int cAlong = Nearest(along, nAlong), cAcross = Nearest(across, nAcross);
        int offAlong = Short(along - cAlong * Unit, nAlong), offAcross = Short(across - cAcross * Unit, nAcross);
        int here = horiz ? Index(cAlong, cAcross) : Index(cAcross, cAlong);
        int ahead = Step(here, d);
        bool open = Walkable(ahead);
        if (offAcross != 0)
        {
            if (!open) return false;
            across = Around(across - Math.Sign(offAcross) * Math.Min(step, Math.Abs(offAcross)), nAcross);
            return true;
        }
        if (open)
        {
            along = Around(along + sign * step, nAlong);
            return true;
        }
        int toCentre = -offAlong * sign;
        if (toCentre > 0)
        {
            along = Around(along + sign * Math.Min(step, toCentre), nAlong);
            return true;
        }
        if (p.kick && ahead >= 0 && bombAt[ahead] >= 0) Kick(slot, bombAt[ahead], d);
        return false;
    }

    void Kick(int slot, int b, VersusDir d)
    {
        ref var bomb = ref bombs[b];
        if (bomb.slide != VersusDir.None || !SlideOpen(Step(bomb.cell, d))) return;
        bomb.slide = d;
        bomb.slideTimer = 0;
        Emit(VersusEventKind.Kicked, slot, bomb.cell, (int)d);
    }

    /// <summary>A sliding bomb goes on into bare floor with no bomb and no player in it.</summary>
    bool SlideOpen(int cell) => cell >= 0 && cells[cell] == VersusCell.Floor && bombAt[cell] < 0 && !PlayerIn(cell);

    /// <summary>Some living player overlaps the cell.</summary>
    bool PlayerIn(int cell)
    {
        int cx = cell % W * Unit, cy = cell / W * Unit;
        for (int i = 0; i < players.Length; i++)
        {
            ref var p = ref players[i];
            if (p.alive && Math.Abs(Short(p.x - cx, W)) < Unit && Math.Abs(Short(p.y - cy, H)) < Unit) return true;
        }
        return false;
    }

    // ---- bombs and flames ----

    void StepBombs()
    {
        for (int b = 0; b < bombs.Length; b++)
        {
            ref var bomb = ref bombs[b];
            if (!bomb.active) continue;
            if (bomb.slide != VersusDir.None && ++bomb.slideTimer >= SlideTicks)
            {
                bomb.slideTimer = 0;
                int next = Step(bomb.cell, bomb.slide);
                if (SlideOpen(next))
                {
                    bombAt[bomb.cell] = -1;
                    bomb.cell = next;
                    bombAt[next] = b;
                }
                if (!SlideOpen(Step(bomb.cell, bomb.slide))) bomb.slide = VersusDir.None;
            }
            bomb.fuse--;
        }
        for (int b = 0; b < bombs.Length; b++)
            if (bombs[b].active && bombs[b].fuse <= 0) Explode(b);
    }

    void Explode(int b)
    {
        ref var bomb = ref bombs[b];
        bomb.active = false;
        bomb.slide = VersusDir.None;
        bombAt[bomb.cell] = -1;
        players[bomb.owner].bombsOut--;
        Emit(VersusEventKind.Exploded, bomb.owner, bomb.cell);
        var lit = new Lit(this, bomb.owner);
        VersusBlast.Run(cells, powers, wrap, bomb.cell, bomb.range, ref lit);
    }

    /// <summary>What a blast does to the match: the cells it reaches burn, with the owner's name on them.</summary>
    struct Lit(VersusMatch m, int owner) : IBlastSink
    {
        public readonly void Burn(int cell)
        {
            m.flame[cell] = FlameTicks;
            m.flameOwner[cell] = (sbyte)owner;
        }

        public readonly void Broke(int cell) => m.Emit(VersusEventKind.BrickBroken, owner, cell, (int)m.powers[cell]);

        public readonly void Burnt(int cell)
        {
            m.Emit(VersusEventKind.PowerBurnt, owner, cell, (int)m.powers[cell]);
            m.powers[cell] = VersusPower.None;
        }
    }

    void DropStone()
    {
        while (fallIndex < CellCount && cells[spiral[fallIndex]] == VersusCell.Stone) fallIndex++;
        if (fallIndex >= CellCount) return;
        int c = spiral[fallIndex++];
        cells[c] = VersusCell.Stone;
        powers[c] = VersusPower.None;
        flame[c] = 0;
        flameOwner[c] = -1;
        int b = bombAt[c];
        if (b >= 0)
        {
            players[bombs[b].owner].bombsOut--;
            bombs[b] = default;
            bombAt[c] = -1;
        }
        Emit(VersusEventKind.StoneFell, -1, c, b >= 0 ? 1 : 0);
        for (int s = 0; s < players.Length; s++)
            if (players[s].alive && CellOf(players[s]) == c) Die(s, c, -1);
    }

    void Burns()
    {
        for (int s = 0; s < players.Length; s++)
        {
            ref var p = ref players[s];
            if (!p.alive) continue;
            int c = CellOf(p);
            if (flame[c] == 0 || p.grace > 0) continue;
            if (p.shield)
            {
                p.shield = false;
                p.grace = FlameTicks;
                Emit(VersusEventKind.ShieldLost, s, c);
                continue;
            }
            Die(s, c, flameOwner[c]);
        }
    }

    void Die(int slot, int cell, int killer)
    {
        ref var p = ref players[slot];
        p.alive = false;
        p.deaths++;
        // a flame of one's own is no kill
        if (killer >= 0 && killer != slot) players[killer].kills++;
        Emit(VersusEventKind.Died, slot, cell, killer);
    }

    void Pickups()
    {
        for (int s = 0; s < players.Length; s++)
        {
            ref var p = ref players[s];
            if (!p.alive) continue;
            int c = CellOf(p);
            if (cells[c] != VersusCell.PowerUp) continue;
            var power = powers[c];
            cells[c] = VersusCell.Floor;
            powers[c] = VersusPower.None;
            switch (power)
            {
                case VersusPower.Bomb: p.bombLimit = Math.Min(p.bombLimit + 1, MaxBombs); break;
                case VersusPower.Flame: p.flame = Math.Min(p.flame + 1, MaxFlame); break;
                case VersusPower.Speed: p.speed = Math.Min(p.speed + 1, MaxSpeed); break;
                case VersusPower.Kick: p.kick = true; break;
                case VersusPower.Shield: p.shield = true; break;
                case VersusPower.Skull: Catch(s, (VersusTrouble)(1 + random.Below(4))); break;
            }
            Emit(VersusEventKind.PickedUp, s, c, (int)power);
        }
    }

    void Catch(int slot, VersusTrouble trouble)
    {
        ref var p = ref players[slot];
        p.trouble = trouble;
        p.troubleTicks = TroubleTicks;
        Emit(VersusEventKind.TroubleCaught, slot, CellOf(p), (int)trouble);
    }

    /// <summary>A player with a trouble gives it to every player it touches that has none (and keeps it).</summary>
    void PassTroubles()
    {
        for (int a = 0; a < players.Length; a++)
            for (int b = a + 1; b < players.Length; b++)
            {
                ref var pa = ref players[a];
                ref var pb = ref players[b];
                if (!pa.alive || !pb.alive || (pa.trouble == VersusTrouble.None) == (pb.trouble == VersusTrouble.None)) continue;
                if (Math.Abs(Short(pa.x - pb.x, W)) >= TouchReach || Math.Abs(Short(pa.y - pb.y, H)) >= TouchReach) continue;
                if (pa.trouble == VersusTrouble.None) Catch(a, pb.trouble);
                else Catch(b, pa.trouble);
            }
    }

    /// <summary>
    /// 1.5 s after one player or none is left, the round is over: whoever still stands then wins it; nobody
    /// standing (deaths in one tick, or the last one's own bomb) is a draw and nobody scores.
    /// </summary>
    void EndOfRound()
    {
        if (phase == VersusPhase.Ending)
        {
            if (--endTimer > 0) return;
            winner = -1;
            for (int s = 0; s < players.Length; s++)
                if (players[s].alive) winner = s;
            if (winner >= 0) players[winner].wins++;
            Emit(VersusEventKind.RoundOver, winner, -1);
            if (winner >= 0 && players[winner].wins >= setup.winsNeeded)
            {
                phase = VersusPhase.MatchOver;
                Emit(VersusEventKind.MatchOver, winner, -1);
            }
            else phase = VersusPhase.RoundOver;
            return;
        }
        if (AliveCount <= 1)
        {
            phase = VersusPhase.Ending;
            endTimer = EndTicks;
        }
    }
}
