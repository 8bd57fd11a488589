using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The game's colours, one place for every screen.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#8ED8F8");
    public static readonly Color SkyBottom = Color.Hex("#D9F3FF");
    public static readonly Color TextDark = Color.Hex("#2B2D42");
    public static readonly Color TextLight = Color.White;
    public static readonly Color Primary = Color.Hex("#FFB627");
    public static readonly Color PrimaryEdge = Color.Hex("#E08E0B");
    public static readonly Color PrimaryLabel = Color.Hex("#3B2A1A");
    public static readonly Color Secondary = Color.Hex("#4FC1E8");
    public static readonly Color SecondaryEdge = Color.Hex("#2C9CC4");
    public static readonly Color Danger = Color.Hex("#ED5565");
    public static readonly Color DangerEdge = Color.Hex("#C23B4A");
    public static readonly Color Panel = new(255, 255, 255, 235);
    public static readonly Color Backdrop = new(0, 0, 0, 140);
}

public enum ButtonStyle { Primary, Secondary, Danger }

/// <summary>What a board stands on: nothing, the dimming sprite, or a full-window colour (opaque hides the game).</summary>
public enum BoardBacking { None, Dimmer, Colour }

/// <summary>
/// How a board looks: width, title, button shape and spacing, and what it stands on. The defaults are the one
/// look of every game board (pause, game over, offers, level complete, help); a screen changes only what its
/// boards need (the egg screens' offer and game-over boards stand on the screen's shared dimmer).
/// </summary>
public sealed record BoardLook
{
    public float width { get; init; } = 420;
    public float titleFont { get; init; } = 40;
    public Vector2 titleBox { get; init; } = new(380, 60);
    /// <summary>From the board's top edge to the title's centre.</summary>
    public float titleTop { get; init; } = 56;
    public Color titleColor { get; init; } = Palette.TextDark;
    /// <summary>Outline width of the title; 0 for none.</summary>
    public float titleOutline { get; init; }
    public Vector2 button { get; init; } = new(320, 70);
    public float buttonGap { get; init; } = 14;
    /// <summary>From the board's top edge to its first line under the title.</summary>
    public float contentTop { get; init; } = 104;
    /// <summary>Below the last line, when the board takes its height from what it holds.</summary>
    public float bottom { get; init; } = 34;
    public int drawOrder { get; init; } = 60;
    public BoardBacking backing { get; init; } = BoardBacking.Dimmer;
    public Color backingColour { get; init; } = Palette.Backdrop;
}

/// <summary>
/// A modal board being built: a panel with a title, filled from the top down. <see cref="y"/> is the next free
/// line below the panel's top edge; every piece added moves it down.
/// </summary>
public sealed class UiBoard
{
    readonly Engine _e;
    public readonly BoardLook look;
    /// <summary>What shows and hides the board: its backing, or the panel when it has none.</summary>
    public readonly SceneObject root;
    public readonly SceneObject panel;
    public readonly SceneObject title;
    /// <summary>The board's keyboard and gamepad: every button added here joins it, in order.</summary>
    public readonly MenuKeys keys;
    public float y;

    internal UiBoard(Engine e, BoardLook look, SceneObject root, SceneObject panel, SceneObject title)
    {
        _e = e;
        this.look = look;
        this.root = root;
        this.panel = panel;
        this.title = title;
        keys = root.Add<MenuKeys>();
        keys.board = true;
        y = look.contentTop;
    }

    /// <summary>What Escape (pad East) does on this board: close it as its own close button would.</summary>
    public UiBoard Back(Action? back)
    {
        keys.back = back;
        return this;
    }

    /// <summary>
    /// Marks an end board (game over, level complete, an offer after a loss): it takes no input for its first
    /// <see cref="MenuKeys.EndHoldOff"/> seconds, so a player still firing when the game ends sees it first.
    /// </summary>
    public UiBoard Ending()
    {
        keys.holdOff = MenuKeys.EndHoldOff;
        return this;
    }

    /// <summary>A button placed by hand on the board, reached by the keys after those already added.</summary>
    public SceneObject Focusable(SceneObject button)
    {
        keys.buttons.Add(button);
        return button;
    }

    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>A button of the look's shape on the next line.</summary>
    public SceneObject Button(string name, string text, ButtonStyle style, Action? onClick, Sprite? icon = null)
    {
        var b = UiKit.Button(_e, name, panel, text, look.button, new Vector2(0, -(y + look.button.Y / 2)), style, onClick, Top, 0, icon);
        y += look.button.Y + look.buttonGap;
        keys.buttons.Add(b);
        return b;
    }

    /// <summary>A centred text on the next line, <paramref name="after"/> units above what follows.</summary>
    public SceneObject Text(string name, string text, float fontSize, Vector2 box, float after)
    {
        var l = UiKit.Label(_e, name, panel, text, fontSize, box, new Vector2(0, -(y + box.Y / 2)), Palette.TextDark, Align.Center, Top);
        y += box.Y + after;
        return l;
    }

    /// <summary>A square picture on the next line.</summary>
    public SceneObject Picture(string name, Sprite sprite, float size, float after)
    {
        var p = UiKit.Element(_e, name, panel, new Vector2(size, size), new Vector2(0, -(y + size / 2)), Top);
        p.image = new UIImage { sprite = sprite, preserveAspect = true };
        y += size + after;
        return p;
    }

    /// <summary>Gives the panel the height of what it holds, after a last button.</summary>
    public UiBoard FitHeight()
    {
        panel.ui!.size = new Vector2(look.width, y - look.buttonGap + look.bottom);
        return this;
    }
}

/// <summary>
/// Builders for the interface pieces every screen uses, so all screens share one look:
/// rounded buttons with a darker lower edge, white panels with a soft shadow, outlined titles.
/// </summary>
public static class UiKit
{
    public static SceneObject Element(Engine e, string name, SceneObject? parent, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var o = e.Create(name, parent);
        o.ui = new UIRect { size = size };
        if (anchor is { } a) o.ui.SetAnchor(a.X, a.Y);
        o.position = new Vector3(pos, 0);
        return o;
    }

    /// <summary>A full-window sky gradient behind everything.</summary>
    public static SceneObject Backdrop(Engine e, Color? top = null, Color? bottom = null)
    {
        var o = e.Create("Backdrop");
        o.ui = new UIRect { drawOrder = -100 }.Stretch();
        o.image = new UIImage { color = top ?? Palette.SkyTop, gradientBottom = bottom ?? Palette.SkyBottom };
        return o;
    }

    /// <summary>A dimming layer over the game that takes the pointer (under modal panels).</summary>
    public static SceneObject Dimmer(Engine e, SceneObject? parent = null, int drawOrder = 50)
    {
        var o = e.Create("blackGround", parent);
        o.ui = new UIRect { drawOrder = drawOrder, blocksPointer = true }.Stretch();
        o.image = new UIImage { sprite = UiSprite(e, "backdrop_dim") };
        return o;
    }

    public static SceneObject Panel(Engine e, string name, SceneObject? parent, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var o = Element(e, name, parent, size, pos, anchor);
        o.ui!.blocksPointer = true;
        o.image = new UIImage { sprite = UiSprite(e, "panel"), slice = 72, sliceScale = 0.4f };
        return o;
    }

    /// <summary>
    /// A modal board, centred: its backing (the look's), the panel, the title. Fill it with the returned builder;
    /// a height of 0 waits for <see cref="UiBoard.FitHeight"/>.
    /// </summary>
    public static UiBoard Board(Engine e, string name, string title, BoardLook look, float height = 0, string panelName = "panel")
    {
        SceneObject root, panel;
        var size = new Vector2(look.width, height);
        if (look.backing == BoardBacking.None)
        {
            panel = root = Panel(e, name, null, size, Vector2.Zero);
            root.ui!.drawOrder = look.drawOrder;
        }
        else
        {
            if (look.backing == BoardBacking.Dimmer) root = Dimmer(e, null, look.drawOrder);
            else
            {
                root = e.Create(name);
                root.ui = new UIRect { drawOrder = look.drawOrder, blocksPointer = true }.Stretch();
                root.image = new UIImage { color = look.backingColour };
            }
            root.name = name;
            panel = Panel(e, panelName, root, size, Vector2.Zero);
        }
        Opaque(e, panel);
        var t = Label(e, "title", panel, title, look.titleFont, look.titleBox, new Vector2(0, -look.titleTop), look.titleColor,
            Align.Center, new Vector2(0.5f, 1f), outlined: look.titleOutline > 0);
        if (look.titleOutline > 0) t.text!.outlineWidth = look.titleOutline;
        return new UiBoard(e, look, root, panel, t);
    }

    /// <summary>
    /// Makes a panel solid: the panel art is a little see-through, so an opaque fill goes under its body and the
    /// art over it, both before anything the board holds.
    /// </summary>
    public static void Opaque(Engine e, SceneObject panel)
    {
        var art = panel.image!;
        panel.image = null;
        // The art's body lies 12 px in from its sides and top, 20 px from its bottom, with 48 px corners.
        float k = art.sliceScale;
        var fill = e.Create("panel_fill", panel);
        fill.ui = new UIRect().Stretch();
        fill.ui.size = new Vector2(-24 * k, -32 * k);
        fill.position = new Vector3(0, 4 * k, 0);
        fill.image = new UIImage { color = Color.White, cornerRadius = 48 * k };
        var frame = e.Create("panel_art", panel);
        frame.ui = new UIRect().Stretch();
        frame.image = art;
    }

    /// <summary>Enables or disables a button: a disabled one is greyed, takes no press and is passed over by the keys.</summary>
    public static void SetEnabled(SceneObject? button, bool on)
    {
        if (button?.button == null) return;
        button.button.interactable = on;
        if (button.image != null) button.image.color = on ? Color.White : new Color(150, 150, 160, 110);
    }

    /// <summary>A frame of the shared interface sheet.</summary>
    public static Sprite UiSprite(Engine e, string frame) => e.assets.Sprites("ui").Get(frame);

    public static SceneObject Label(Engine e, string name, SceneObject? parent, string text, float fontSize, Vector2 size, Vector2 pos,
        Color? color = null, Align align = Align.Center, Vector2? anchor = null, bool outlined = false)
    {
        var o = Element(e, name, parent, size, pos, anchor);
        o.text = new UIText
        {
            text = text, fontSize = fontSize, align = align, color = color ?? Palette.TextDark,
            outline = outlined ? Palette.TextDark : null, outlineWidth = 2,
        };
        return o;
    }

    /// <summary>A big outlined white title.</summary>
    public static SceneObject Title(Engine e, string text, SceneObject? parent = null, float fontSize = 44, Vector2? pos = null)
    {
        var o = Label(e, "Title", parent, text, fontSize, new Vector2(500, fontSize * 1.6f), pos ?? new Vector2(0, -90),
            Palette.TextLight, Align.Center, new Vector2(0.5f, 1f), outlined: true);
        o.text!.outlineWidth = 3;
        return o;
    }

    public static (Color face, Color edge, Color label) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (Palette.Secondary, Palette.SecondaryEdge, Palette.TextLight),
        ButtonStyle.Danger => (Palette.Danger, Palette.DangerEdge, Palette.TextLight),
        _ => (Palette.Primary, Palette.PrimaryEdge, Palette.PrimaryLabel),
    };

    static string FaceName(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => "btn_secondary",
        ButtonStyle.Danger => "btn_danger",
        _ => "btn_primary",
    };

    /// <summary>
    /// A button: a nine-slice face in the style's colour (its lower edge drawn in), a pressed face,
    /// and a label child named "Text" (and an icon when one is given). The faces come from
    /// <paramref name="sheet"/>, the interface sheet unless a screen has its own.
    /// </summary>
    public static SceneObject Button(Engine e, string name, SceneObject? parent, string text, Vector2 size, Vector2 pos,
        ButtonStyle style, Action? onClick, Vector2? anchor = null, float fontSize = 0, Sprite? icon = null, string sheet = "ui")
    {
        var (_, _, label) = Colors(style);
        var o = Element(e, name, parent, size, pos, anchor);
        string face = FaceName(style);
        var faces = e.assets.Sprites(sheet);
        o.image = new UIImage { sprite = faces.Get(face), pressedSprite = faces.Get(face + "_down"), slice = 48, sliceScale = size.Y / 128f };
        o.button = new UIButton();
        if (onClick != null) o.button.AddListener(onClick);
        if (fontSize <= 0) fontSize = MathF.Min(size.Y * 0.42f, 34);
        float lift = size.Y * 7f / 128f; // keep the label above the lower edge
        float textLeft = 0;
        if (icon != null)
        {
            float s = size.Y * 0.62f;
            var ic = Element(e, "icon", o, new Vector2(s, s), text.Length > 0 ? new Vector2(-size.X / 2 + s * 0.5f + 14, lift) : new Vector2(0, lift));
            ic.image = new UIImage { sprite = icon, preserveAspect = true };
            if (text.Length > 0) textLeft = s + 14;
        }
        if (text.Length > 0)
        {
            var l = Element(e, "Text", o, new Vector2(size.X - 28 - textLeft, size.Y - 16), new Vector2(textLeft / 2, lift));
            l.text = new UIText { text = text, fontSize = fontSize, color = label, align = Align.Center };
        }
        return o;
    }

    /// <summary>A button drawn by one sprite of the art: the round icons, the bomber's controls, switches.</summary>
    public static SceneObject IconButton(Engine e, string name, SceneObject? parent, Sprite icon, float size, Vector2 pos,
        Action? onClick, Vector2? anchor = null)
    {
        var o = Element(e, name, parent, new Vector2(size, size), pos, anchor);
        o.image = new UIImage { sprite = icon, preserveAspect = true };
        o.button = new UIButton();
        if (onClick != null) o.button.AddListener(onClick);
        return o;
    }

    /// <summary>Sets the label text of a button made by <see cref="Button"/>.</summary>
    public static void SetButtonText(SceneObject button, string text)
    {
        var l = button.Find("Text");
        if (l?.text != null) l.text.text = text;
    }

    /// <summary>A named frame of a sheet; a missing sheet or frame stops the game with a clear message.</summary>
    public static Sprite Sprite(Engine e, string sheet, string frame) => e.assets.Sprites(sheet).Get(frame);
}
