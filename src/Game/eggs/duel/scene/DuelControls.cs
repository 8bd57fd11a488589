using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// A person's controls in an egg duel, read once a frame: a keyboard set (turn, fire), a gamepad (the stick or
/// the d-pad turns, South fires) or the mouse (the aim follows the pointer, a click fires). A fire pressed while
/// the shot before is still out is kept for a moment, so a quick player is not ignored. Allocates nothing.
/// </summary>
public sealed class DuelControls
{
    /// <summary>How far the stick must lean to turn the aim; below <see cref="StickFull"/> it turns at half speed, for fine aim.</summary>
    public const float StickTilt = 0.3f, StickFull = 0.75f;
    /// <summary>Ticks a fire pressed too early waits for the shooter to be ready.</summary>
    public const int FireHoldTicks = 12;

    readonly DuelKeySets _keys;

    public DuelControls(DuelKeySets keys) => _keys = keys;

    public static DuelControls For(Engine engine) => new(GameSettings.Of(engine).duelKeys);

    public static int PadIndex(DuelDevice d) => d is >= DuelDevice.Pad1 and <= DuelDevice.Pad4 ? d - DuelDevice.Pad1 : -1;

    /// <summary>A person's reading of the frame, turned into a tick's input by <see cref="Input"/>.</summary>
    public struct Reading
    {
        public int turn;
        /// <summary>Turn only every other tick (a stick leaned a little).</summary>
        public bool slow;
        public bool setAim;
        public int aim;
        /// <summary>Ticks left for a fire pressed, 0 when none waits.</summary>
        public int fireTicks;
    }

    /// <summary>
    /// Reads <paramref name="device"/> into <paramref name="r"/>. <paramref name="pointerAim"/> is the aim toward the
    /// pointer (the scene works it out from its field), and <paramref name="pointerFree"/> says the pointer is not
    /// over a button, so a click there fires.
    /// </summary>
    public void Read(InputState input, DuelDevice device, int pointerAim, bool pointerFree, ref Reading r)
    {
        r.turn = 0;
        r.slow = false;
        r.setAim = false;
        bool fire = false;
        switch (device)
        {
            case DuelDevice.Mouse:
                r.setAim = pointerAim >= 0;
                r.aim = pointerAim;
                fire = input.pointerPressed && pointerFree;
                break;
            case DuelDevice.Keys1 or DuelDevice.Keys2:
            {
                int set = device - DuelDevice.Keys1;
                if (_keys.Held(input, set, DuelMove.Left)) r.turn--;
                if (_keys.Held(input, set, DuelMove.Right)) r.turn++;
                fire = _keys.Pressed(input, set, DuelMove.Fire);
                break;
            }
            default:
            {
                int pad = PadIndex(device);
                if (!input.PadConnected(pad)) break;
                if (input.PadHeld(pad, PadButton.DpadLeft)) r.turn--;
                if (input.PadHeld(pad, PadButton.DpadRight)) r.turn++;
                float x = input.Stick(pad).X;
                if (r.turn == 0 && MathF.Abs(x) >= StickTilt)
                {
                    r.turn = x > 0 ? 1 : -1;
                    r.slow = MathF.Abs(x) < StickFull;
                }
                fire = input.PadPressed(pad, PadButton.South);
                break;
            }
        }
        if (fire) r.fireTicks = FireHoldTicks;
    }

    /// <summary>One tick's input from a reading; a waiting fire goes once the field is ready, else it runs out.</summary>
    public static DuelInput Input(ref Reading r, DuelField field, int tick)
    {
        var i = r.setAim ? DuelInput.AimAt(r.aim) : DuelInput.Turn(r.slow && (tick & 1) == 1 ? 0 : r.turn);
        if (r.fireTicks > 0)
        {
            if (field.phase == DuelPhase.Ready)
            {
                i.fire = true;
                r.fireTicks = 0;
            }
            else r.fireTicks--;
        }
        return i;
    }

    /// <summary>The aim index nearest the direction from the shooter at <paramref name="shooter"/> to <paramref name="point"/> (world units, y up).</summary>
    public static int AimToward(Vector2 shooter, Vector2 point)
    {
        var d = point - shooter;
        if (d.LengthSquared() < 1e-6f) return DuelGeometry.AimUp;
        float deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        // below the shooter: the nearer end of the range
        if (deg < 0) deg = deg < -90 ? 180 : 0;
        int i = (int)MathF.Round((deg - DuelGeometry.AimFirstDegrees) / DuelGeometry.AimDegreesPerStep);
        return Math.Clamp(i, 0, DuelGeometry.AimCount - 1);
    }
}
