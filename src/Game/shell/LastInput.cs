using BombEggs.Runtime;

namespace BombEggs.Game;

public enum InputKind { Mouse, Keyboard, Gamepad }

/// <summary>Which device the player touched last, so the help can speak of the controls in their hand.</summary>
public sealed class LastInput : Component
{
    public static LastInput? instances;

    public InputKind kind = InputKind.Mouse;
    System.Numerics.Vector2 _pointer = new(float.NaN, float.NaN);

    public override void OnCreate() => Instances.Make(ref instances, this);

    /// <summary>The last kind on this engine (the mouse until something else is touched).</summary>
    public static InputKind Of(Engine e) => instances is { removed: false } l && l.obj.engine == e ? l.kind : InputKind.Mouse;

    public override void OnFrame() => See(input);

    public void See(InputState i)
    {
        ref readonly var f = ref i.current;
        if (f.keys0 != 0 || f.keys1 != 0) kind = InputKind.Keyboard;
        else if (f.pad != 0 || (f.padConnected && f.stick.LengthSquared() > 0.25f)) kind = InputKind.Gamepad;
        // A mouse that only rests under the window says nothing; a press or a real move does.
        if (i.pointerPressed || (!float.IsNaN(_pointer.X) && System.Numerics.Vector2.DistanceSquared(_pointer, f.pointer) > 36f))
            kind = InputKind.Mouse;
        _pointer = f.pointer;
    }
}
