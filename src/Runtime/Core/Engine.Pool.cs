using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace BombEggs.Runtime;

public sealed partial class Engine
{
    readonly List<Component> _spawned = new();

    /// <summary>
    /// Clones a template as <see cref="Clone(SceneObject, Vector3, float?, SceneObject?)"/> does, but takes back an earlier
    /// clone of it that was removed, reset to exactly what a fresh clone would be: a new id, the template's state, its
    /// parts and components copied over again and their creation and first-frame steps run again. For what play clones
    /// and removes all the time (bombs, flames, effects), so busy frames make no garbage. Keep no reference to a spawned
    /// object past its removal: it may come back as another.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, float? rotation = null)
    {
        var free = template._free;
        while (free is { Count: > 0 })
        {
            var o = free[^1];
            free.RemoveAt(free.Count - 1);
            if (!SameShape(o, template)) continue; // play changed it (a child or component added or gone): let it go
            o.SetParent(null, false);
            int start = _spawned.Count;
            Renew(o, template);
            o.position = position;
            if (rotation is { } r) o.rotation = r;
            // creation steps may spawn in turn: each call registers only its own range
            int end = _spawned.Count;
            for (int i = start; i < end; i++) Register(_spawned[i]);
            _spawned.RemoveRange(start, end - start);
            return o;
        }
        var copy = Clone(template, position, rotation);
        copy._poolOf = template;
        return copy;
    }

    static bool SameShape(SceneObject o, SceneObject t)
    {
        if (o.kept || o._children.Count != t._children.Count || o._components.Count != t._components.Count) return false;
        for (int i = 0; i < o._components.Count; i++)
            if (o._components[i].GetType() != t._components[i].GetType()) return false;
        for (int i = 0; i < o._children.Count; i++)
            if (!SameShape(o._children[i], t._children[i])) return false;
        return true;
    }

    /// <summary>What <c>CloneTree</c> does to a new object, done to a pooled one, in the same order.</summary>
    void Renew(SceneObject o, SceneObject t)
    {
        o.NewId();
        o.removed = false;
        o.name = t.name;
        o.tag = t.tag;
        o.position = t.position;
        o.rotation = t.rotation;
        o.scale = t.scale;
        o.SetShown(t.shown);
        o.sprite = t.sprite == null ? null : FieldCopy.Into(t.sprite, o.sprite ?? new SpriteRenderer());
        o.animator = t.animator == null ? null : FieldCopy.Into(t.animator, o.animator ?? new Animator());
        o.line = t.line == null ? null : FieldCopy.Into(t.line, o.line ?? new LineRenderer());
        o.body = t.body == null ? null : FieldCopy.Into(t.body, o.body ?? new Body());
        if (o.body != null) o.body._hasPrev = false;
        // interface parts are not what play spawns: copied afresh
        o.ui = t.ui?.Copy();
        o.image = t.image?.Copy();
        o.text = t.text?.Copy();
        o.button = t.button?.Copy();
        o.scroll = t.scroll?.Copy();
        _objects.Add(o);
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = FieldCopy.Into(t._components[i], o._components[i]);
            c.obj = o;
            c._created = c._started = false;
            _spawned.Add(c);
        }
        for (int i = 0; i < o._children.Count; i++) Renew(o._children[i], t._children[i]);
    }
}

/// <summary>
/// Copies every writable instance field of an object onto another of the same type, through a copier compiled
/// once per type, so a reset makes no garbage. Read-only fields are left: a clone shares them with its template
/// from the start and nothing can reassign them.
/// </summary>
static class FieldCopy
{
    static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();

    public static T Into<T>(T src, T dst) where T : class
    {
        var copy = s_copiers.GetOrAdd(src.GetType(), static t => Make(t));
        copy(src, dst);
        return dst;
    }

    // A field the trimmer removed is one no code reads or writes, so leaving it out of the copy changes nothing.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "only fields that code uses survive trimming, and only those matter")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "only fields that code uses survive trimming, and only those matter")]
    static Action<object, object> Make(Type type)
    {
        var s = Expression.Parameter(typeof(object), "src");
        var d = Expression.Parameter(typeof(object), "dst");
        var ts = Expression.Variable(type, "s");
        var td = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(ts, Expression.Convert(s, type)), Expression.Assign(td, Expression.Convert(d, type)) };
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(td, f), Expression.Field(ts, f)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block([ts, td], body), s, d).Compile();
    }
}
