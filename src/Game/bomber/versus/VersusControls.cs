using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The people's controls in a versus match, read every frame: a keyboard set through the player's
/// <see cref="VersusKeySets"/>, a gamepad through the bomber's own pad buttons (so a pad rebound in the settings
/// plays the same here) and its left stick. A pad that is not plugged in holds nothing; plugged in again, it plays
/// on at once. Reading allocates nothing.
/// </summary>
public sealed class VersusControls
{
    /// <summary>How far the stick must lean along an axis to hold that direction.</summary>
    public const float StickTilt = 0.5f;
    /// <summary>
    /// The lesser axis holds its direction too only when the stick is this near the diagonal: a stick pushed
    /// mostly right should not turn up at every crossing (the match tries up before right).
    /// </summary>
    public const float DiagonalShare = 0.75f;

    static readonly (GameAction action, VersusKeys keys)[] s_padMoves =
    [
        (GameAction.MoveUp, VersusKeys.Up), (GameAction.MoveDown, VersusKeys.Down),
        (GameAction.MoveLeft, VersusKeys.Left), (GameAction.MoveRight, VersusKeys.Right), (GameAction.Bomb, VersusKeys.Bomb),
    ];

    readonly VersusKeySets _keys;
    readonly Controls _controls;

    public VersusControls(VersusSetup setup, VersusKeySets keys, Controls controls)
    {
        slots = setup.Validate().sane.slots;
        _keys = keys;
        _controls = controls;
    }

    /// <summary>The engine's settings' keyboard sets and pad buttons, for this setup.</summary>
    public static VersusControls For(Engine engine, VersusSetup setup)
    {
        var s = GameSettings.Of(engine);
        return new VersusControls(setup, s.versusKeys, s.controls);
    }

    /// <summary>The slots as played (the setup made sane).</summary>
    public VersusSlots slots { get; }

    /// <summary>Fills each person's slot from their device and clears the slots that are off; computer slots are left to their player.</summary>
    public void Read(InputState input, ref VersusInputs into)
    {
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            var slot = slots[s];
            if (slot.kind == VersusSlotKind.Off) into[s] = VersusKeys.None;
            else if (slot.kind == VersusSlotKind.Person) into[s] = Held(input, slot.device);
        }
    }

    /// <summary>What one device holds this frame.</summary>
    public VersusKeys Held(InputState input, VersusDevice device)
    {
        var k = VersusKeys.None;
        if (device is >= VersusDevice.Keys1 and <= VersusDevice.Keys3)
        {
            int set = device - VersusDevice.Keys1;
            if (_keys.Held(input, set, VersusMove.Up)) k |= VersusKeys.Up;
            if (_keys.Held(input, set, VersusMove.Down)) k |= VersusKeys.Down;
            if (_keys.Held(input, set, VersusMove.Left)) k |= VersusKeys.Left;
            if (_keys.Held(input, set, VersusMove.Right)) k |= VersusKeys.Right;
            if (_keys.Held(input, set, VersusMove.Bomb)) k |= VersusKeys.Bomb;
            return k;
        }
        int pad = PadIndex(device);
        if (!input.PadConnected(pad)) return k;
        foreach (var (action, keys) in s_padMoves)
            for (int b = 0; b < Controls.Slots; b++)
            {
                var button = _controls.PadAt(action, b);
                // Start and Select stay the screen's (pause, sound), whatever the bomber's buttons say
                if (button is not (PadButton.None or PadButton.Start or PadButton.Select) && input.PadHeld(pad, button)) k |= keys;
            }
        var st = input.Stick(pad);
        float ax = MathF.Abs(st.X), ay = MathF.Abs(st.Y);
        if (ay >= StickTilt && ay >= DiagonalShare * ax) k |= st.Y > 0 ? VersusKeys.Up : VersusKeys.Down;
        if (ax >= StickTilt && ax >= DiagonalShare * ay) k |= st.X > 0 ? VersusKeys.Right : VersusKeys.Left;
        return k;
    }

    /// <summary>The gamepad's index in the input, 0 to 3; -1 for a keyboard set.</summary>
    public static int PadIndex(VersusDevice d) => d is >= VersusDevice.Pad1 and <= VersusDevice.Pad4 ? d - VersusDevice.Pad1 : -1;

    /// <summary>Whether a slot's person can play now: a keyboard set always can, a gamepad once it is plugged in.</summary>
    public bool Ready(InputState input, int slot)
    {
        var s = slots[slot];
        return s.kind != VersusSlotKind.Person || PadIndex(s.device) < 0 || input.PadConnected(PadIndex(s.device));
    }

    /// <summary>
    /// Escape or any gamepad's Start was pressed this frame. <paramref name="slot"/> says who: the slot of the pad,
    /// or of the one person at the keyboard; -1 when that cannot be told (several at the keyboard, a pad nobody plays).
    /// </summary>
    public bool PausePressed(InputState input, out int slot)
    {
        slot = -1;
        for (int pad = 0; pad < InputFrame.MaxPads; pad++)
            if (input.PadPressed(pad, PadButton.Start))
            {
                slot = SlotOf((VersusDevice)((int)VersusDevice.Pad1 + pad));
                return true;
            }
        if (!input.KeyPressed(Key.Escape)) return false;
        for (int s = 0; s < VersusSlots.Count; s++)
            if (slots[s].kind == VersusSlotKind.Person && PadIndex(slots[s].device) < 0)
            {
                if (slot >= 0) { slot = -1; break; }
                slot = s;
            }
        return true;
    }

    int SlotOf(VersusDevice d)
    {
        for (int s = 0; s < VersusSlots.Count; s++)
            if (slots[s].kind == VersusSlotKind.Person && slots[s].device == d) return s;
        return -1;
    }
}
