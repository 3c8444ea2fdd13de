using System.Linq.Expressions;
using System.Reflection;

namespace Carom.Engine.Core;

/// <summary>Old-to-new lookup of one clone operation: objects, transforms and components of the template.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone's counterpart of a template part, or the reference itself when it points outside.</summary>
    public T Remap<T>(T value) where T : class
    {
        if (value == null) return value!;
        return map.TryGetValue(value, out var found) ? (T)found : value;
    }

    internal object? RemapObject(object? value) => value != null && map.TryGetValue(value, out var found) ? found : value;
}

/// <summary>
/// Copies a template's hierarchy. Component fields are copied as they are; fields (and lists or
/// arrays) holding scene objects, transforms or components are remapped to the clone's own parts
/// when they point inside the template. The per-type plan is compiled once, so a clone costs
/// a memberwise copy and a few delegate calls per component.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, Action<Component, CloneMap>?> plans = new();
    static readonly object gate = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        var pairs = new List<(Component from, Component to)>();
        var root = CopyNode(template, null, map, pairs);
        foreach (var (_, to) in pairs)
        {
            var plan = PlanFor(to.GetType());
            plan?.Invoke(to, map);
        }
        foreach (var (_, to) in pairs) to.OnCloned(map);
        return root;
    }

    static SceneObject CopyNode(SceneObject src, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        var st = src.Transform;
        var dt = dst.Transform;
        if (parent != null) dt.SetParent(parent, false);
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        map.map[src] = dst;
        map.map[st] = dt;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneRaw();
            copy.Attach(dst);
            dst.components.Add(copy);
            dst.listenMask = -1;
            SceneObject.BumpListenEpoch();
            map.map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in st.children) CopyNode(child.SceneObject, dt, map, pairs);
        return dst;
    }

    static Action<Component, CloneMap>? PlanFor(Type type)
    {
        lock (gate)
        {
            if (plans.TryGetValue(type, out var p)) return p;
            p = Compile(type);
            plans[type] = p;
            return p;
        }
    }

    static bool IsSceneRef(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    static Action<Component, CloneMap>? Compile(Type type)
    {
        var comp = Expression.Parameter(typeof(Component), "c");
        var map = Expression.Parameter(typeof(CloneMap), "m");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(comp, type)) };
        var remapObject = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapObject), BindingFlags.Instance | BindingFlags.NonPublic)!;

        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var ft = f.FieldType;
                var access = Expression.Field(typed, f);
                if (IsSceneRef(ft))
                {
                    body.Add(Expression.Assign(access, Expression.Convert(Expression.Call(map, remapObject, Expression.Convert(access, typeof(object))), ft)));
                }
                else if (ft.IsArray && IsSceneRef(ft.GetElementType()!))
                {
                    var m = typeof(Cloner).GetMethod(nameof(RemapArray), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetElementType()!);
                    body.Add(Expression.Assign(access, Expression.Call(m, access, map)));
                }
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsSceneRef(ft.GetGenericArguments()[0]))
                {
                    var m = typeof(Cloner).GetMethod(nameof(RemapList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetGenericArguments()[0]);
                    body.Add(Expression.Assign(access, Expression.Call(m, access, map)));
                }
            }
        }
        if (body.Count == 1) return null;
        var block = Expression.Block(new[] { typed }, body);
        return Expression.Lambda<Action<Component, CloneMap>>(block, comp, map).Compile();
    }

    static T[]? RemapArray<T>(T[]? source, CloneMap map) where T : class
    {
        if (source == null) return null;
        var copy = new T[source.Length];
        for (int i = 0; i < source.Length; i++) copy[i] = map.Remap(source[i]);
        return copy;
    }

    static List<T>? RemapList<T>(List<T>? source, CloneMap map) where T : class
    {
        if (source == null) return null;
        var copy = new List<T>(source.Count);
        for (int i = 0; i < source.Count; i++) copy.Add(map.Remap(source[i]));
        return copy;
    }
}
