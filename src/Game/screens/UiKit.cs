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
        o.image = new UIImage { color = Palette.Backdrop };
        return o;
    }

    public static SceneObject Panel(Engine e, string name, SceneObject? parent, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var o = Element(e, name, parent, size, pos, anchor);
        o.ui!.blocksPointer = true;
        o.image = new UIImage { color = Palette.Panel, cornerRadius = 24, shadow = true };
        return o;
    }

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

    /// <summary>
    /// A button: the object carries the button and the darker lower edge; its children are the face and the label
    /// (and an icon when one is given).
    /// </summary>
    public static SceneObject Button(Engine e, string name, SceneObject? parent, string text, Vector2 size, Vector2 pos,
        ButtonStyle style, Action? onClick, Vector2? anchor = null, float fontSize = 0, Sprite? icon = null)
    {
        var (face, edge, label) = Colors(style);
        float radius = MathF.Min(size.X, size.Y) * 0.3f;
        var o = Element(e, name, parent, size, pos, anchor);
        o.image = new UIImage { color = edge, cornerRadius = radius, shadow = true };
        o.button = new UIButton();
        if (onClick != null) o.button.AddListener(onClick);
        var f = Element(e, "face", o, new Vector2(0, -6), new Vector2(0, 3));
        f.ui!.Stretch();
        f.ui.size = new Vector2(0, -6);
        f.image = new UIImage { color = face, cornerRadius = radius };
        if (fontSize <= 0) fontSize = MathF.Min(size.Y * 0.42f, 34);
        float textLeft = 0;
        if (icon != null)
        {
            float s = size.Y * 0.62f;
            var ic = Element(e, "icon", o, new Vector2(s, s), text.Length > 0 ? new Vector2(-size.X / 2 + s * 0.5f + 14, 3) : new Vector2(0, 3));
            ic.image = new UIImage { sprite = icon, preserveAspect = true };
            if (text.Length > 0) textLeft = s + 14;
        }
        if (text.Length > 0)
        {
            var l = Element(e, "Text", o, new Vector2(size.X - 24 - textLeft, size.Y - 10), new Vector2(textLeft / 2, 3));
            l.text = new UIText { text = text, fontSize = fontSize, color = label, align = Align.Center };
        }
        return o;
    }

    /// <summary>A round icon button (pause, sound, arrows).</summary>
    public static SceneObject IconButton(Engine e, string name, SceneObject? parent, Sprite? icon, float size, Vector2 pos,
        ButtonStyle style, Action? onClick, Vector2? anchor = null, string fallbackText = "")
    {
        var o = Button(e, name, parent, icon == null ? fallbackText : "", new Vector2(size, size), pos, style, onClick, anchor, 0, icon);
        o.image!.cornerRadius = size / 2;
        o.Find("face")!.image!.cornerRadius = size / 2;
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
