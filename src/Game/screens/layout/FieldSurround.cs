using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Brickwork filling the window beside an egg field, so a wide window frames the field instead of showing bare
/// colour. The camera's fitter calls <see cref="Fit"/> after placing the camera; tiles are added only when a
/// larger window needs more, so steady frames create nothing.
/// </summary>
public sealed class FieldSurround : Component
{
    public Sprite? tile;
    public Color tint = new(150, 140, 185);
    public int order = -60;
    /// <summary>World x of the field's outer edges: the brickwork starts there.</summary>
    public float innerLeft, innerRight;
    /// <summary>Tiles are drawn this much larger than their art's own size (still at or under one art pixel per window pixel on wide monitors).</summary>
    public float tileScale = 1.5f;

    SceneObject? _left, _right;
    readonly List<SceneObject> _tiles = new();

    public override void OnCreate()
    {
        _left = engine.Create("surround_left", obj);
        _right = engine.Create("surround_right", obj);
    }

    public void Fit()
    {
        if (tile == null || _left == null || _right == null) return;
        var cam = engine.camera;
        float halfH = cam.orthographicSize, halfW = halfH * Math.Max(1, engine.width) / Math.Max(1, engine.height);
        float x0 = cam.position.X - halfW, x1 = cam.position.X + halfW;
        float y0 = cam.position.Y - halfH, y1 = cam.position.Y + halfH;
        float t = tile.worldSize.X * tileScale;
        if (t <= 0) return;
        int colsL = innerLeft > x0 ? (int)MathF.Ceiling((innerLeft - x0) / t) : 0;
        int colsR = x1 > innerRight ? (int)MathF.Ceiling((x1 - innerRight) / t) : 0;
        int rows = (int)MathF.Ceiling((y1 - y0) / t) + 1;
        // A bare sliver of the window's colour beside the walls is not worth covering.
        _left.SetShown(innerLeft - x0 > 0.3f);
        _right.SetShown(x1 - innerRight > 0.3f);
        int n = 0;
        float yStart = MathF.Floor(y0 / t) * t + t / 2;
        for (int side = 0; side < 2; side++)
        {
            int cols = side == 0 ? colsL : colsR;
            var group = side == 0 ? _left : _right;
            float inner = side == 0 ? innerLeft : innerRight, dir = side == 0 ? -1 : 1;
            for (int c = 0; c < cols; c++)
                for (int r = 0; r < rows; r++)
                {
                    var o = Tile(n++, group);
                    o.position = new Vector3(inner + dir * (c + 0.5f) * t, yStart + r * t, 0);
                }
        }
        for (int i = n; i < _tiles.Count; i++) _tiles[i].SetShown(false);
    }

    SceneObject Tile(int i, SceneObject group)
    {
        if (i == _tiles.Count)
        {
            var o = engine.Create("brick", group);
            o.scale = new Vector3(tileScale, tileScale, 1);
            o.sprite = new SpriteRenderer { sprite = tile, order = order, color = tint };
            _tiles.Add(o);
        }
        var s = _tiles[i];
        if (s.parent != group) s.SetParent(group, keepWorld: false);
        s.SetShown(true);
        return s;
    }
}
