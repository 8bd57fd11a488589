/*
 * Feeds made-up key and pad frames through InputState and DuelControls and checks the turn and
 * fire that come out. Controls.Read takes a frame into a Reading, then DuelControls.Input draws on
 * that Reading once per tick, which is how one press outlives its frame and yet fires once. The
 * field is never ticked here: the tests set its phase and aim by hand. The last test checks the
 * mouse's aim on its own.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Duel;

/// <summary>A person's devices turned into a field's input, tick by tick, through the real input state.</summary>
public class DuelControlsTests
{
    static readonly DuelControls Controls = new(new DuelKeySets());

    /// <summary>What a frame held gives over <paramref name="ticks"/> ticks: the aim's change and the fires.</summary>
    static (int turned, int fired) Run(DuelDevice device, InputFrame frame, int ticks = 2)
    {
        var input = new InputState();
        input.Push(default);
        // The empty frame before this one makes the keys go from up to down, as a fresh press
        // does.
        input.Push(frame);
        var r = new DuelControls.Reading();
        Controls.Read(input, device, -1, true, ref r);
        var field = DuelKit.Field("...............");
        int aim = field.aim, fired = 0;
        for (int t = 0; t < ticks; t++)
        {
            var i = DuelControls.Input(ref r, field, t);
            if (i.fire) fired++;
            // A positive turn is to the right and lowers the aim index, hence the minus. Two ticks
            // are enough to tell half speed from full: one step against two.
            field.aim = Math.Clamp(field.aim - i.turn * DuelRules.AimTurnPerTick, 0, DuelGeometry.AimCount - 1);
        }
        return (field.aim - aim, fired);
    }

    static InputFrame Keys(params Key[] keys)
    {
        var f = default(InputFrame);
        foreach (var k in keys) f.SetKey(k, true);
        return f;
    }

    /// <summary>
    /// Pads are indexed from 0, so pad 1 here is DuelDevice.Pad2.
    /// </summary>
    static InputFrame Pad(int pad, PadButton buttons, float stickX = 0)
    {
        var f = default(InputFrame);
        f.pads[pad] = new PadFrame { connected = true, buttons = buttons, stick = new(stickX, 0) };
        return f;
    }

    public static TheoryData<string, DuelDevice, InputFrame, int, int> Cases => new()
    {
        // left turns toward 170°, a higher aim index; each held tick is one turn step
        { "set 1 left", DuelDevice.Keys1, Keys(Key.Left), 2 * DuelRules.AimTurnPerTick, 0 },
        { "set 1 right and fire", DuelDevice.Keys1, Keys(Key.Right, Key.Up), -2 * DuelRules.AimTurnPerTick, 1 },
        { "set 1's keys are not set 2's", DuelDevice.Keys2, Keys(Key.Left, Key.Up), 0, 0 },
        { "set 2 A and W", DuelDevice.Keys2, Keys(Key.A, Key.W), 2 * DuelRules.AimTurnPerTick, 1 },
        { "set 2 Space fires too", DuelDevice.Keys2, Keys(Key.Space), 0, 1 },
        { "both ways at once: still", DuelDevice.Keys1, Keys(Key.Left, Key.Right), 0, 0 },
        { "pad 2 d-pad and South", DuelDevice.Pad2, Pad(1, PadButton.DpadLeft | PadButton.South), 2 * DuelRules.AimTurnPerTick, 1 },
        { "pad 2 stick leaned all the way", DuelDevice.Pad2, Pad(1, PadButton.None, 0.9f), -2 * DuelRules.AimTurnPerTick, 0 },
        { "a stick leaned a little turns at half speed", DuelDevice.Pad2, Pad(1, PadButton.None, 0.5f), -DuelRules.AimTurnPerTick, 0 },
        { "a stick at rest", DuelDevice.Pad2, Pad(1, PadButton.None, 0.2f), 0, 0 },
        { "another pad's buttons", DuelDevice.Pad1, Pad(1, PadButton.DpadLeft | PadButton.South), 0, 0 },
        { "a pad not plugged in", DuelDevice.Pad3, Pad(1, PadButton.South), 0, 0 },
    };

    /// <summary>
    /// Run builds its state afresh on each call, so the second call for the message gives the same
    /// result as the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_device_turns_and_fires_only_its_own_field(string what, DuelDevice device, InputFrame frame, int turned, int fired) =>
        Assert.True((turned, fired) == Run(device, frame), $"{what}: {Run(device, frame)}");

    [Fact]
    public void A_fire_pressed_while_the_shot_is_out_goes_once_the_shooter_is_ready_or_not_at_all()
    {
        var input = new InputState();
        input.Push(default);
        input.Push(Keys(Key.Up));
        var field = DuelKit.Field("...............");
        field.phase = DuelPhase.Flying;
        var r = new DuelControls.Reading();
        Controls.Read(input, DuelDevice.Keys1, -1, true, ref r);
        // The press survives FireHoldTicks - 1 calls in flight and still fires on the next one if
        // the shooter is Ready by then. Firing uses it up.
        for (int t = 0; t < DuelControls.FireHoldTicks - 1; t++) Assert.False(DuelControls.Input(ref r, field, t).fire);
        field.phase = DuelPhase.Ready;
        Assert.True(DuelControls.Input(ref r, field, 0).fire);
        Assert.False(DuelControls.Input(ref r, field, 1).fire); // once

        field.phase = DuelPhase.Flying;
        // No new frame was pushed, so this reads the same press again and arms the fire afresh.
        // After the full FireHoldTicks calls in flight it has lapsed.
        Controls.Read(input, DuelDevice.Keys1, -1, true, ref r);
        for (int t = 0; t < DuelControls.FireHoldTicks; t++) DuelControls.Input(ref r, field, t);
        field.phase = DuelPhase.Ready;
        Assert.False(DuelControls.Input(ref r, field, 0).fire); // too long ago
    }

    /// <summary>
    /// The shooter is at (7, 5), and dx and dy lead from it to the mouse. For (-1, -0.5) the
    /// direction is about 207°, which is nearer to 170° than to 10°. The tolerance of 0.2° leaves
    /// room for rounding to a step of the aim table.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10f)]       // right along the ground: the lowest aim
    [InlineData(0, 1, 90f)]
    [InlineData(-1, 1, 135f)]
    [InlineData(-1, -0.5f, 170f)] // below the shooter on the left: the nearer end
    [InlineData(1, -3, 10f)]
    public void The_mouse_aims_at_the_point_it_is_over(float dx, float dy, float degrees) =>
        Assert.Equal(degrees, DuelGeometry.AimDegrees(DuelControls.AimToward(new(7, 5), new(7 + dx, 5 + dy))), 0.2f);
}
