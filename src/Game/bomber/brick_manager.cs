/*
 * Decides what happens to a board cell when a flame or the hero touches it, using the cell
 * object's name as its state. In brick_manager_base, OnContact sends flames to Flame, which
 * renames a broken brick to the pickup it hid, and the player to Hero, which matches that new name
 * and updates the stored preferences and, for some pickups, the running match. brick_manager__
 * instead counts down, sends four arms across tileBank and removes itself. Its player contacts and
 * those of eplo_manager_bu go through VariantPickup, which changes the game-wide counters on
 * DontDestroy_manager.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// On every board cell: a flame breaks a brick or turns it into what it hides; the hero picks up a
/// revealed power-up, which is stored so it lasts until the hero dies.
/// </summary>
public abstract class brick_manager_base : Component
{
    public SceneObject? brick_anim;
    public SpriteSet? ballsSprites;

    /// <summary>
    /// Selects whose hero and match Hero() updates: false for the classic board, true for the
    /// continuous one.
    /// </summary>
    protected abstract bool conti { get; }

    protected void LoadSprites() => ballsSprites = engine.assets.Sprites("Main_resource");

    void Look(int i)
    {
        // An index past the end of the set, or a set not loaded, leaves the old sprite in place
        // instead of throwing.
        if (ballsSprites != null && i < ballsSprites.Count) obj.EnsureSprite().sprite = ballsSprites[i];
    }

    /// <summary>Names what the pickup gave, over the cell.</summary>
    void Told(string what) => bomber_feedback.instances?.Gave(obj.position, what);

    void Break()
    {
        if (brick_anim != null) engine.Remove(engine.Spawn(brick_anim, obj.position, 0f), 0.36f);
    }

    /// <summary>
    /// The cell stays shown under its new name, and that name is what Hero() matches, so the
    /// strings passed here must equal its case labels.
    /// </summary>
    void Reveal(string name, int sprite)
    {
        Break();
        obj.name = name;
        Look(sprite);
    }

    public override void OnContact(SceneObject other)
    {
        if (other.tag == "explo") Flame();
        else if (other.tag == "player") Hero();
    }

    /// <summary>
    /// Works as a state step on the name: "nomoveB_brick-them_bom" becomes "them_bom" on the first
    /// flame, and a second flame then reaches the default case and destroys the uncollected pickup.
    /// </summary>
    void Flame()
    {
        string n = obj.name;
        if (n == "nomoveB_stone") return;
        switch (n)
        {
            case "nomoveB_brick": Break(); Look(46); obj.SetShown(false); break;
            case "nomoveB_brick-di_nhanh": Reveal("di_nhanh", 1); break;
            case "nomoveB_brick-di_xuyen": Reveal("di_xuyen", 0); break;
            case "nomoveB_brick-them_bom": Reveal("them_bom", 51); break;
            case "nomoveB_brick-bom_dai": Reveal("bom_dai", 49); break;
            case "nomoveB_brick-them_mang": Reveal("them_mang", 3); break;
            case "nomoveB_brick-GATE": Reveal("nomoveB_brick-GATE-FINISH", 71); break;
            // Flames leave the uncovered gate alone under both names, closed and open, so the exit
            // can't be destroyed. player_action_base renames it to "GATE-FINISH" once enemy_remain
            // is 0.
            case "GATE-FINISH":
            case "nomoveB_brick-GATE-FINISH": break;
            // Also takes "nomoveB_brick-", the name gen_reward gives a brick with the empty
            // reward: it disappears without the break animation.
            default: obj.SetShown(false); Look(46); break;
        }
    }

    /// <summary>
    /// Names without a case, such as unbroken bricks and the gate, do nothing here; the hero
    /// handles the open gate in its own OnContact.
    /// </summary>
    void Hero()
    {
        var hero = BomberBoard.Hero(conti);
        var m = BomberBoard.Match(conti);
        switch (obj.name)
        {
            case "di_nhanh":
            {
                Look(46);
                float s = prefs.GetFloat(PrefKeys.speed);
                // Stops the growth at about 8: a stored 7 becomes 8, while 8 stays 8 and the
                // pickup is still used up. The hero's OnStart clamps the stored value to 3..8 as
                // well.
                if (s <= 7.1f)
                {
                    s += 1;
                    if (hero != null) hero.speed = s;
                }
                // The stored value is the base for the next pickup and is read again by the hero's
                // OnStart; the live hero only gets a copy.
                prefs.SetFloat(PrefKeys.speed, s);
                obj.SetShown(false);
                if (hero != null) hero.speed = s;
                Told(s >= 8f ? "Top speed" : "Speed up");
                break;
            }
            case "di_xuyen":
                Look(46);
                // Only the stored flag changes; unlike the speed pickup, nothing is set on the
                // live hero here.
                prefs.SetString(PrefKeys.di_xuyen, "ok");
                obj.SetShown(false);
                Told("Walk through bricks");
                break;
            case "them_bom":
            {
                Look(46);
                int c = prefs.GetInt(PrefKeys.bom_max);
                prefs.SetInt(PrefKeys.bom_max, c + 1);
                // DatBomb copies the match's bom_max before each placement, so the extra bomb
                // counts at once. There is no upper limit here.
                if (m != null) m.bom_max = c + 1;
                obj.SetShown(false);
                Told("+1 bomb");
                break;
            }
            case "bom_dai":
            {
                Look(46);
                // A stored 4 still grows to 5; from 5 on, the pickup is consumed and only the
                // message differs.
                if (prefs.GetInt(PrefKeys.bom_dai) <= 4)
                {
                    int c = prefs.GetInt(PrefKeys.bom_dai);
                    prefs.SetInt(PrefKeys.bom_dai, c + 1);
                    if (m != null) m.bom_dai = c + 1;
                    Told("Flame +1");
                }
                else Told("Flame at max");
                obj.SetShown(false);
                break;
            }
            case "them_mang":
            {
                Look(46);
                // The stored lives and the game-wide life_left are raised separately; the label
                // shows the game-wide one.
                prefs.SetInt(PrefKeys.life_left, prefs.GetInt(PrefKeys.life_left) + 1);
                obj.SetShown(false);
                var g = DontDestroy_manager.Live(engine);
                if (g != null)
                {
                    g.life_left++;
                    m?.life_remain_txt?.SetNumber("Left ", g.life_left);
                }
                Told("+1 life");
                break;
            }
        }
    }
}

public sealed class brick_manager : brick_manager_base
{
    public static brick_manager? instances;
    protected override bool conti => false;
    public override void OnCreate() { _MakeInstance(); LoadSprites(); }
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class brick_manager_conti : brick_manager_base
{
    public static brick_manager_conti? instances;
    protected override bool conti => true;
    public override void OnCreate() { _MakeInstance(); LoadSprites(); }
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

/// <summary>
/// A self-timed brick that goes off like a bomb after 3 s, on boards whose cells are named
/// "brick", "brick-di_nhanh" and "brick-them_bom" and tagged with what they hide.
/// </summary>
public sealed class brick_manager__ : Component
{
    public static brick_manager__? instances;
    public SceneObject? giua_anim, ngang_anim, ngon_anim;
    public SceneObject? brick_anim;
    public SpriteSet? ballsSprites;
    public List<SceneObject> tileBank = new();
    public static int rows = BomberBoard.rows;
    public static int cols = BomberBoard.cols;
    public float time_count;
    /// <summary>
    /// Arm length in cells, read once in OnStart, so a later change to the hero's len_boom doesn't
    /// reach this brick. With no hero it is 0 and only the centre flame appears.
    /// </summary>
    public int len_exp;

    public override void OnCreate()
    {
        _MakeInstance();
        ballsSprites = engine.assets.Sprites("Main_resource");
    }

    public void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        // Shares the generator's list rather than copying it, so the arms see the board's current
        // cells.
        if (gen_stone.instances != null) tileBank = gen_stone.instances.tileBank;
        len_exp = player_action.instances?.len_boom ?? 0;
    }

    public override void OnFrame()
    {
        time_count += time.deltaTime;
        if (time_count <= 3f) return;
        if (giua_anim != null) engine.Remove(engine.Spawn(giua_anim, obj.position, 0f), 0.5f);
        // Arms go up, down, right and left. The tip piece needs no turn to point up, and the
        // straight piece needs 90 to stand upright. Only the left arm passes true, which makes it
        // reveal tagged bricks and collect gifts.
        Arm(0, 1, 90f, 0f, false);
        Arm(0, -1, 90f, 180f, false);
        Arm(1, 0, 0f, -90f, false);
        Arm(-1, 0, 0f, 90f, true);
        // DatBomb refuses to place a bomb while bomb_count has reached the limit, so the count has
        // to drop when this goes off.
        if (GamePlay_manager.instances is { } m) m.bomb_count--;
        // time_count is not reset, so without the removal the brick would explode again on every
        // later frame.
        engine.Remove(obj);
    }

    void Look(SceneObject cell, int i)
    {
        if (ballsSprites != null && i < ballsSprites.Count) cell.EnsureSprite().sprite = ballsSprites[i];
    }

    void BreakAt(SceneObject cell)
    {
        if (brick_anim != null) engine.Remove(engine.Spawn(brick_anim, cell.position, 0f), 0.36f);
    }

    /// <summary>
    /// Walks outward cell by cell. From column 5 with len_exp 2, the right arm puts a straight
    /// piece on column 6 and the tip on 7; a shown brick on 6 is broken instead and column 7 gets
    /// nothing.
    /// </summary>
    void Arm(int dx, int dy, float straightTurn, float tipTurn, bool left)
    {
        var p = obj.position;
        int c = (int)p.X, r = (int)p.Y;
        for (int i = 1; i <= len_exp; i++)
        {
            var cell = BomberBoard.Cell(tileBank, c + dx * i, r + dy * i);
            if (cell == null) return;
            // A hidden cell counts as open floor, so the flame passes over it; the first shown
            // cell ends the arm.
            if (!cell.shown)
            {
                var t = i == len_exp ? ngon_anim : ngang_anim;
                if (t != null) engine.Remove(engine.Spawn(t, new Vector3(p.X + dx * i, p.Y + dy * i, 0), i == len_exp ? tipTurn : straightTurn), 0.36f);
                continue;
            }
            if (cell.name == "brick")
            {
                BreakAt(cell);
                if (!left) { cell.SetShown(false); return; }
                int look = cell.tag switch
                {
                    "di_nhanh" => 1, "them_bom" => 51, "bom_dai" => 49, "them_mang" => 3, "di_xuyen" => 0, "gate" => 71, _ => -1,
                };
                // Sprite 0 is a valid look (di_xuyen), so only -1, for a tag without a gift, hides
                // the cell.
                if (look >= 0) Look(cell, look); else cell.SetShown(false);
                return;
            }
            if (left) LeftArmPickup(cell.tag);
            return;
        }
    }

    /// <summary>
    /// Speed goes to the live hero and stops growing at 5 (4.5 becomes 5). The other gifts need the
    /// game-wide object and are skipped without it; len_bom can reach 10.
    /// </summary>
    void LeftArmPickup(string tag)
    {
        var g = DontDestroy_manager.Live(engine);
        switch (tag)
        {
            case "di_nhanh":
                if (player_action.instances is { } h && h.speed < 5) h.speed += 0.5f;
                break;
            case "them_bom": if (g != null) g.bomb_max++; break;
            case "bom_dai": if (g != null && g.len_bom <= 9) g.len_bom++; break;
            // the same gifts as walking onto them
            case "them_mang": if (g != null) g.life_left++; break;
            case "di_xuyen": if (g != null) g.di_xuyen = 1; break;
        }
    }

    public override void OnContact(SceneObject other)
    {
        if (other.tag == "explo")
        {
            switch (obj.name)
            {
                case "brick": BreakAt(obj); obj.SetShown(false); break;
                case "brick-di_nhanh": BreakAt(obj); obj.name = "di_nhanh"; Look(obj, 1); break;
                case "brick-them_bom": BreakAt(obj); obj.name = "them_bom"; Look(obj, 51); break;
                // Catches a pickup already revealed, so a second flame removes it.
                default: obj.SetShown(false); break;
            }
        }
        else if (other.tag == "player")
        {
            // The brick is hidden only if something was really given, so walking into an unbroken
            // one leaves it standing.
            if (VariantPickup.Apply(engine, obj.name)) obj.SetShown(false);
        }
    }
}

/// <summary>On an object that touches the variant bricks (a flame piece): breaks them, or picks up.</summary>
public sealed class eplo_manager_bu : Component
{
    public SceneObject? brick_anim;
    public SpriteSet? ballsSprites;

    public override void OnCreate() => ballsSprites = engine.assets.Sprites("Main_resource");

    public override void OnContact(SceneObject other)
    {
        if (other.tag == "stone")
        {
            switch (other.name)
            {
                case "brick":
                    Break();
                    other.SetShown(false);
                    break;
                case "brick-di_nhanh":
                case "brick-them_bom":
                    Break();
                    bool fast = other.name == "brick-di_nhanh";
                    obj.name = fast ? "di_nhanh" : "them_bom";
                    if (ballsSprites != null) obj.EnsureSprite().sprite = ballsSprites[fast ? 1 : 51];
                    break;
            }
        }
        else if (other.tag == "player")
        {
            if (VariantPickup.Apply(engine, other.name)) obj.SetShown(false);
        }
    }

    void Break()
    {
        // The animation appears at this object's own position, not at that of the brick it
        // touched.
        if (brick_anim != null) engine.Remove(engine.Spawn(brick_anim, obj.position, 0f), 0.36f);
    }
}

/// <summary>Pickups of the two variant bricks, on the game-wide counters.</summary>
static class VariantPickup
{
    /// <summary>
    /// Returns true only when a counter was changed. False covers both an unknown name and a
    /// missing game-wide object, and callers then leave their object shown. No upper limits apply
    /// here, unlike in LeftArmPickup.
    /// </summary>
    public static bool Apply(Engine e, string name)
    {
        var g = DontDestroy_manager.Live(e);
        if (g == null) return false;
        switch (name)
        {
            case "di_nhanh": g.speed += 0.5f; return true;
            case "di_xuyen": g.di_xuyen = 1; return true;
            case "them_bom": g.bomb_max++; return true;
            case "bom_dai": g.len_bom++; return true;
            default: return false;
        }
    }
}
