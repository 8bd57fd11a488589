using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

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
        o.sprite = t.sprite == null ? null : FieldCopy.Part(t.sprite, o.sprite ?? new SpriteRenderer());
        o.animator = t.animator == null ? null : FieldCopy.Part(t.animator, o.animator ?? new Animator());
        o.line = t.line == null ? null : FieldCopy.Part(t.line, o.line ?? new LineRenderer());
        o.body = t.body == null ? null : FieldCopy.Part(t.body, o.body ?? new Body());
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
/// Copies every writable instance field of an object onto another of the same type: through a copier compiled once
/// per type where code can be compiled at run time, so a reset makes no garbage; field by field through reflection
/// in an ahead-of-time build, which boxes each value field (a few bytes per spawn). Read-only fields are left: a clone shares them with its template from
/// the start and nothing can reassign them.
/// </summary>
static class FieldCopy
{
    /// <summary>What a copied type keeps, with its metadata, in a trimmed or ahead-of-time build (derived types too).</summary>
    public const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();

    public static Component Into(Component src, Component dst) => Copy(src.GetType(), src, dst);

    /// <summary>For the sealed parts of an object (sprite, animator, line, body).</summary>
    public static T Part<[DynamicallyAccessedMembers(Fields)] T>(T src, T dst) where T : class => Copy(typeof(T), src, dst);

    static T Copy<T>([DynamicallyAccessedMembers(Fields)] Type type, T src, T dst) where T : class
    {
        if (!s_copiers.TryGetValue(type, out var copy)) s_copiers[type] = copy = Make(type);
        copy(src, dst);
        return dst;
    }

    // The annotation on Component carries to every type derived from it, so each base up the chain keeps its fields too.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "every base type of a copied type is annotated")]
    static Action<object, object> Make([DynamicallyAccessedMembers(Fields)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            fields.AddRange(Declared(t));
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            var copied = fields.ToArray();
            return (src, dst) =>
            {
                foreach (var f in copied) f.SetValue(dst, f.GetValue(src));
            };
        }
        var s = Expression.Parameter(typeof(object), "src");
        var d = Expression.Parameter(typeof(object), "dst");
        var ts = Expression.Variable(type, "s");
        var td = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(ts, Expression.Convert(s, type)), Expression.Assign(td, Expression.Convert(d, type)) };
        foreach (var f in fields) body.Add(Expression.Assign(Expression.Field(td, f), Expression.Field(ts, f)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block([ts, td], body), s, d).Compile();
    }

    static IEnumerable<FieldInfo> Declared([DynamicallyAccessedMembers(Fields)] Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(f => !f.IsInitOnly);
}
