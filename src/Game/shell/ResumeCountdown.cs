using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// 3-2-1 over the board before a game runs again: after its pause board closes, and when the window comes back
/// (or a full-screen ad goes) while the game was running. The clock stays stopped and the game takes no input
/// until the count is over. The game's controller makes one when it is created.
/// </summary>
public sealed class ResumeCountdown : Component
{
    public const int From = 3;
    public const float StepSeconds = 0.6f;
    public const float Length = From * StepSeconds;

    static readonly string[] s_digits = { "0", "1", "2", "3" };
    const float FontSize = 190, Pop = 1.45f;
    static readonly Vector2 Box = new(420, 300);

    public static ResumeCountdown? instances;

    /// <summary>The game is running (started, live, no board up): worth a count when it comes back after being held.</summary>
    public Func<bool>? playing;
    /// <summary>Seconds of the count still to go; 0 when none runs.</summary>
    public float left;
    public SceneObject? label;
    /// <summary>What the digit stands over, in window pixels (y down): the board, set by its layout. Empty: the window.</summary>
    public RectF area;

    Action? _then;
    bool _held, _wasPlaying;

    public bool active => left > 0;

    /// <summary>The count on screen now, 3 to 1 (0 when none runs).</summary>
    public int digit => active ? Math.Clamp((int)MathF.Ceiling(left / StepSeconds), 1, From) : 0;

    public override void OnCreate()
    {
        Instances.Make(ref instances, this);
        label = UiKit.Label(engine, "resume_countdown", null, "3", FontSize, Box, Vector2.Zero,
            Palette.TextLight, Align.Center, outlined: true);
        label.text!.outlineWidth = 8;
        label.ui!.drawOrder = 70;
        label.SetShown(false);
    }

    /// <summary>Starts the count; <paramref name="then"/> runs when it is over, after the clock is set running.</summary>
    public void Begin(Action? then = null)
    {
        _then = then;
        left = Length;
        time.timeScale = 0;
        Show();
    }

    /// <summary>Drops a count under way without running what was to follow (the game was paused again).</summary>
    public void Cancel()
    {
        left = 0;
        _then = null;
        label?.SetShown(false);
    }

    // Drawn frames go on while the window is away or an ad covers the game, frame steps do not.
    public override void OnGui(Gui gui)
    {
        if (!engine.backend.suspended && !Covered()) return;
        if (!_held && _wasPlaying && !active) time.timeScale = 0; // nothing moves on the first frame back
        _held = true;
    }

    bool Covered()
    {
        var o = engine.overlays;
        for (int i = 0; i < o.Count; i++)
            if (o[i].visible && o[i].blocksGame) return true;
        return false;
    }

    public override void OnFrame()
    {
        if (_held)
        {
            _held = false;
            if (_wasPlaying && !active) Begin();
        }
        if (!active)
        {
            _wasPlaying = Playing();
            return;
        }
        time.timeScale = 0;
        left -= time.unscaledDeltaTime;
        if (left > 0) { Show(); return; }
        left = 0;
        label?.SetShown(false);
        time.timeScale = 1;
        var then = _then;
        _then = null;
        then?.Invoke();
        _wasPlaying = Playing();
    }

    // Under the help the game already waits, and goes on when the help is closed.
    bool Playing() => !HowToPlay.IsOpen(engine) && (playing?.Invoke() ?? false);

    void Show()
    {
        if (label?.text == null) return;
        label.SetShown(true);
        int d = digit;
        label.text.text = s_digits[d];
        float fit = Place(label);
        // Each digit lands big and settles.
        float into = 1 - (left - (d - 1) * StepSeconds) / StepSeconds;
        float k = 1 - Math.Clamp(into / 0.35f, 0, 1);
        label.text.fontSize = FontSize * fit * (1 + (Pop - 1) * k * k);
        label.text.outlineWidth = 8 * fit;
    }

    /// <summary>Centres the label on <see cref="area"/>, inside it and the window; returns how much it shrank to fit.</summary>
    float Place(SceneObject l)
    {
        float s = MathF.Max(engine.canvas.scale, 1e-3f);
        int w = engine.width, h = engine.height;
        var a = area.w > 0 && area.h > 0 ? area.Intersect(new RectF(0, 0, w, h)) : new RectF(0, 0, w, h);
        if (a.w <= 0 || a.h <= 0) a = new RectF(0, 0, w, h);
        // canvas units; the largest digit (its landing pop) stays inside the box
        float fit = MathF.Min(1, MathF.Min(a.w * 0.9f / s / Box.X, a.h * 0.9f / s / Box.Y));
        var u = l.ui!;
        u.anchorMin = u.anchorMax = Vector2.Zero;
        u.size = Box * fit;
        l.position = new Vector3(a.center.X / s, (h - a.center.Y) / s, 0);
        return fit;
    }

    /// <summary>Whether the game waits now: a count runs, or the how-to-play help is up (or went this frame).</summary>
    public static bool Holds(Engine e) =>
        instances is { active: true } c && !c.removed && c.obj.engine == e || HowToPlay.Blocks(e);
}
