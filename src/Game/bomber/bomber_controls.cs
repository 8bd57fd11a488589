using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The board's controls: the five on-screen buttons act on press (not on release, as menu buttons do),
/// and the keyboard and gamepad call the same operations.
/// </summary>
public sealed class bomber_controls : Component
{
    public bool conti;
    public SceneObject? up, down, left, right, bomb;

    bool _up, _down, _left, _right, _bomb;
    int _stickDir = -1;

    public override void OnFrame()
    {
        var hero = BomberBoard.Hero(conti);
        var m = BomberBoard.Match(conti);
        if (hero == null || m == null) return;
        var i = input;
        var c = GameSettings.Of(engine).controls;

        if (SettingsPanel.IsOpen(engine)) return;
        // The help and the 3-2-1 hold the game: its keys wait too.
        bool held = ResumeCountdown.Holds(engine);
        // Escape always pauses, whatever the player bound, as every desktop game does.
        if (!held && (i.KeyPressed(Key.Escape) || c.Pressed(i, GameAction.Pause))) m.TogglePause();
        if (!held && c.Pressed(i, GameAction.Sound)) m._Mute_isON();

        // Button edges are tracked even under a panel, so a press that began there does not fire later.
        bool bu = Edge(up, ref _up), bd = Edge(down, ref _down), bl = Edge(left, ref _left), br = Edge(right, ref _right);
        bool bb = Edge(bomb, ref _bomb);
        int stick = StickDir(i.stick);
        bool stickReleased = _stickDir >= 0 && stick < 0;
        bool stickPressed = stick >= 0 && stick != _stickDir;
        _stickDir = stick;
        if (m.panelUp || m.removed || held) return;

        if (bu || c.Pressed(i, GameAction.MoveUp) || (stickPressed && stick == 0)) hero.press_UP();
        if (bd || c.Pressed(i, GameAction.MoveDown) || (stickPressed && stick == 1)) hero.press_Down();
        if (bl || c.Pressed(i, GameAction.MoveLeft) || (stickPressed && stick == 3)) hero.press_Left();
        if (br || c.Pressed(i, GameAction.MoveRight) || (stickPressed && stick == 2)) hero.press_Right();
        if (bb || c.Pressed(i, GameAction.Bomb)) hero.DatBomb();
        if (stickReleased) hero.extra_release = true;
    }

    static bool Edge(SceneObject? b, ref bool was)
    {
        bool now = b?.button != null && b.button.pressed && b.shownInHierarchy;
        bool edge = now && !was;
        was = now;
        return edge;
    }

    /// <summary>The stick as one of the four directions (0 up, 1 down, 2 right, 3 left), or -1 near the centre.</summary>
    static int StickDir(Vector2 s)
    {
        const float dead = 0.5f;
        if (MathF.Abs(s.X) < dead && MathF.Abs(s.Y) < dead) return -1;
        if (MathF.Abs(s.Y) >= MathF.Abs(s.X)) return s.Y > 0 ? 0 : 1;
        return s.X > 0 ? 2 : 3;
    }
}

/// <summary>
/// On the continuous board: draws its object a second time at the opposite edge while it crosses,
/// so the wrap reads at a glance.
/// </summary>
public sealed class wrap_ghost : Component
{
    public SceneObject? ghost;

    public override void OnFrame()
    {
        if (ghost == null) return;
        var p = obj.position;
        float dx = 0, dy = 0;
        int rows = BomberBoard.rows, cols = BomberBoard.cols;
        if (p.X > cols - 1 && p.X != cols) dx = -cols;
        else if (p.X < 1 && p.X != 0) dx = cols;
        if (p.Y > rows - 1 && p.Y != rows) dy = -rows;
        else if (p.Y < 1 && p.Y != 0) dy = rows;
        var src = obj.sprite;
        bool show = (dx != 0 || dy != 0) && src is { enabled: true, sprite: not null };
        ghost.SetShown(show);
        if (!show) return;
        ghost.position = new Vector3(dx, dy, 0);
        var gs = ghost.EnsureSprite();
        // the animator writes the owner's sprite after the frame steps: take the frame it will show
        var an = obj.animator;
        gs.sprite = an is { enabled: true, set: { frames.Length: > 0 } set } ? set.frames[an.frameIndex] : src!.sprite;
        gs.order = src!.order;
        gs.color = src.color;
        gs.flipX = src.flipX;
    }
}
