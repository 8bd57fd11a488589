using System.Numerics;
using System.Text.Json;

namespace BombEggs.Runtime;

/// <summary>One frame of a sprite sheet.</summary>
public sealed class Sprite
{
    public required SpriteSet set { get; init; }
    public required int index { get; init; }
    public required string name { get; init; }
    /// <summary>Pixel rectangle in the sheet.</summary>
    public required RectF src { get; init; }
    /// <summary>Pivot as a fraction of the frame from its top-left corner.</summary>
    public required Vector2 pivot { get; init; }
    public TextureId texture => set.texture;
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 worldSize => new(src.w / set.ppu, src.h / set.ppu);
    public override string ToString() => $"{set.name}[{index}] {name}";
}

/// <summary>A sheet: a PNG and its frame table, addressed by index or by name.</summary>
public sealed class SpriteSet
{
    public string name { get; }
    public float ppu { get; }
    public TextureId texture { get; internal set; }
    readonly Sprite[] _sprites;
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public int Count => _sprites.Length;
    public Sprite this[int i] => _sprites[i];
    public IReadOnlyList<Sprite> all => _sprites;

    public Sprite? Find(string frameName) => _byName.GetValueOrDefault(frameName);

    public Sprite Get(string frameName) =>
        Find(frameName) ?? throw new AssetException($"sprite sheet \"{name}\" has no frame \"{frameName}\"");

    internal SpriteSet(string name, float ppu, List<(string name, RectF src, Vector2 pivot)> frames)
    {
        this.name = name;
        this.ppu = ppu;
        _sprites = new Sprite[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            _sprites[i] = new Sprite { set = this, index = i, name = f.name, src = f.src, pivot = f.pivot };
            _byName.TryAdd(f.name, _sprites[i]);
        }
    }

    /// <summary>Parses a frame table. Throws <see cref="AssetException"/> naming the file on any fault.</summary>
    public static SpriteSet Parse(string name, string json, string pathForErrors)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            float ppu = root.TryGetProperty("ppu", out var p) ? p.GetSingle() : 128f;
            if (!(ppu > 0)) throw new AssetException($"{pathForErrors}: ppu must be positive");
            var list = new List<(string, RectF, Vector2)>();
            foreach (var f in root.GetProperty("frames").EnumerateArray())
            {
                var r = new RectF(f.GetProperty("x").GetSingle(), f.GetProperty("y").GetSingle(),
                    f.GetProperty("w").GetSingle(), f.GetProperty("h").GetSingle());
                if (r.w <= 0 || r.h <= 0) throw new AssetException($"{pathForErrors}: frame {list.Count} has an empty rectangle");
                var pivot = new Vector2(f.TryGetProperty("px", out var px) ? px.GetSingle() : 0.5f,
                    f.TryGetProperty("py", out var py) ? py.GetSingle() : 0.5f);
                string fname = f.TryGetProperty("name", out var n) ? n.GetString() ?? "" : list.Count.ToString();
                list.Add((fname, r, pivot));
            }
            if (list.Count == 0) throw new AssetException($"{pathForErrors}: no frames");
            return new SpriteSet(name, ppu, list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AssetException($"{pathForErrors}: broken frame table ({InPlainWords(e, "a frame table")})");
        }
    }

    /// <summary>What was wrong with a table, without the parser's own wording.</summary>
    internal static string InPlainWords(Exception e, string what) => e switch
    {
        JsonException j => Messages.Json(j, what).TrimStart(' ', ':'),
        KeyNotFoundException => "a value it needs is missing",
        FormatException => "a number is out of range",
        _ => "a value is of the wrong kind",
    };
}

/// <summary>A looping or one-shot clip: frames of one sheet at a rate.</summary>
public sealed class AnimSet
{
    public required string name { get; init; }
    public required Sprite[] frames { get; init; }
    public required float fps { get; init; }
    public required bool loop { get; init; }
    public float duration => frames.Length / fps;
}

/// <summary>Draws a sprite at its object's world position.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FieldCopy.Fields)]
public sealed class SpriteRenderer
{
    public Sprite? sprite;
    /// <summary>Draw order: higher draws on top. Ties go by z (smaller z on top), then creation.</summary>
    public int order;
    public Color color = Color.White;
    public bool flipX, flipY;
    public bool enabled = true;

    internal SpriteRenderer Copy() => (SpriteRenderer)MemberwiseClone();
}

/// <summary>Plays an animation set into the object's sprite renderer, on the game clock.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FieldCopy.Fields)]
public sealed class Animator
{
    public AnimSet? set { get; private set; }
    public float speed = 1f;
    public float time;
    public bool enabled = true;
    public bool finished { get; private set; }

    /// <summary>Switches the animation set; switching to the one already playing keeps its phase.</summary>
    public void Play(AnimSet? newSet, bool restart = false)
    {
        if (newSet == set && !restart) return;
        set = newSet;
        time = 0;
        finished = false;
    }

    public int frameIndex
    {
        get
        {
            if (set == null || set.frames.Length == 0) return 0;
            int f = (int)(time * set.fps);
            return set.loop ? f % set.frames.Length : Math.Min(f, set.frames.Length - 1);
        }
    }

    internal void Step(float dt, SceneObject owner)
    {
        if (set == null || !enabled || set.frames.Length == 0) return;
        time += dt * speed;
        if (!set.loop && time * set.fps >= set.frames.Length) finished = true;
        owner.EnsureSprite().sprite = set.frames[frameIndex];
    }

    internal Animator Copy() => (Animator)MemberwiseClone();
}

/// <summary>A two-point line with a colour and a width at each end, in world units.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FieldCopy.Fields)]
public sealed class LineRenderer
{
    public Vector2 start, end;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.White, endColor = Color.White;
    public int order;
    public bool enabled = true;
    /// <summary>Points are in world space; otherwise relative to the object.</summary>
    public bool worldSpace = true;

    public void SetPosition(int index, Vector2 p)
    {
        if (index == 0) start = p; else end = p;
    }

    internal LineRenderer Copy() => (LineRenderer)MemberwiseClone();
}

/// <summary>The orthographic camera: a centre and a half-height in world units.</summary>
public sealed class Camera
{
    public Vector2 position;
    public float orthographicSize = 5f;
    public bool orthographic = true;
    public bool enabled = true;
    public Color background = Color.Hex("#8ED8F8");
    internal int _width = 1, _height = 1;

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => _height / (2f * MathF.Max(orthographicSize, 1e-4f));

    public float halfWidth => orthographicSize * _width / _height;

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = pixelsPerUnit;
        return new Vector2((world.X - position.X) * ppu + _width * 0.5f, _height * 0.5f - (world.Y - position.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = pixelsPerUnit;
        return new Vector2((screen.X - _width * 0.5f) / ppu + position.X, (_height * 0.5f - screen.Y) / ppu + position.Y);
    }

    internal void Reset()
    {
        position = Vector2.Zero;
        orthographicSize = 5f;
        orthographic = true;
        enabled = true;
        background = Color.Hex("#8ED8F8");
    }
}
