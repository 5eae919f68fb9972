// [Serializable] and [NonSerialized] are used here only as the familiar markers of "copy by value" and
// "runtime state"; nothing goes through a formatter, so the obsolete-formatter warning does not apply.
#pragma warning disable SYSLIB0050

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookline.Engine;

/// <summary>
/// Deep copy of an object hierarchy with its components. Field values are copied as a scene file
/// would store them: references to objects and components inside the copied hierarchy point to
/// their copies, references outside (templates, other scene objects, assets) stay as they are,
/// arrays, lists and <see cref="SerializableAttribute"/> classes and structs are copied by value, delegates and
/// <see cref="NonSerializedAttribute"/> fields keep the fresh component's defaults.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    public static SceneObject Clone(Game game, SceneObject source, Scene? scene, Transform? parent)
    {
        // The map and the pairs are kept for the next clone (one set per level of nesting: a clone hook may
        // clone): a picture of 4,096 cubes does not make 4,096 of each.
        var scratch = s_scratch.Count > 0 ? s_scratch.Pop() : new Scratch();
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        try
        {
            var root = CreateObjects(game, source, scene, parent, map, pairs, isRoot: true);
            foreach (var (src, dst) in pairs)
            {
                CopyFields(src, dst, map);
            }
            foreach (var (src, dst) in pairs)
            {
                dst.OnCloned(src);
            }
            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            s_scratch.Push(scratch);
        }
    }

    [ThreadStatic] private static Stack<Scratch>? t_scratch;

    private static Stack<Scratch> s_scratch => t_scratch ??= new Stack<Scratch>();

    private sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Src, Component Dst)> Pairs = [];
    }

    private static SceneObject CreateObjects(Game game, SceneObject src, Scene? scene, Transform? parent,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var isTemplate = scene is null;
        var dst = new SceneObject(game, isRoot && parent is null ? scene : null, src.Name, isTemplate);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveWithoutHooks(src.Active);
        dst.ActiveInTree = false;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var t = dst.Transform;
        if (parent is not null)
        {
            t.SetParentRaw(parent);
            parent.ChildList.Add(t);
            dst.SetSceneRaw(parent.SceneObject.Scene);
        }
        else if (!isRoot)
        {
            dst.SetSceneRaw(scene);
        }
        t.SetLocalRaw(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(dst);
            dst.ComponentList.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CreateObjects(game, child.SceneObject, scene, t, map, pairs, isRoot: false);
            }
        }
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
        => s_copiers.GetOrAdd(src.GetType(), MakeCopier)(src, dst, map);

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> s_copiers = new();

    /// <summary>
    /// A compiled copy of a component type's fields: plain values (numbers, vectors, colours, enums) are
    /// assigned directly, with no boxing through reflection; everything else goes through
    /// <see cref="CopyValue"/> as before. Read-only fields are set by reflection (an expression cannot).
    /// </summary>
    private static Action<object, object, Dictionary<EngineObject, EngineObject>> MakeCopier(Type type)
    {
        var src = System.Linq.Expressions.Expression.Parameter(typeof(object), "src");
        var dst = System.Linq.Expressions.Expression.Parameter(typeof(object), "dst");
        var map = System.Linq.Expressions.Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var typedSrc = System.Linq.Expressions.Expression.Variable(type, "s");
        var typedDst = System.Linq.Expressions.Expression.Variable(type, "d");
        var body = new List<System.Linq.Expressions.Expression>
        {
            System.Linq.Expressions.Expression.Assign(typedSrc, System.Linq.Expressions.Expression.Convert(src, type)),
            System.Linq.Expressions.Expression.Assign(typedDst, System.Linq.Expressions.Expression.Convert(dst, type)),
        };
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        var setByReflection = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;
        foreach (var f in FieldsOf(type))
        {
            var from = System.Linq.Expressions.Expression.Field(typedSrc, f);
            System.Linq.Expressions.Expression value = IsPlainValue(f.FieldType)
                ? from
                : System.Linq.Expressions.Expression.Convert(
                    System.Linq.Expressions.Expression.Call(copyValue, System.Linq.Expressions.Expression.Convert(from, typeof(object)), map, System.Linq.Expressions.Expression.Constant(0)),
                    f.FieldType);
            body.Add(f.IsInitOnly
                ? System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Constant(f), setByReflection, dst, System.Linq.Expressions.Expression.Convert(value, typeof(object)))
                : System.Linq.Expressions.Expression.Assign(System.Linq.Expressions.Expression.Field(typedDst, f), value));
        }
        var block = System.Linq.Expressions.Expression.Block([typedSrc, typedDst], body);
        return System.Linq.Expressions.Expression.Lambda<Action<object, object, Dictionary<EngineObject, EngineObject>>>(block, src, dst, map).Compile();
    }

    /// <summary>A value type that <see cref="CopyValue"/> would return as it is: no designer struct that points into the hierarchy.</summary>
    private static bool IsPlainValue(Type type)
        => type.IsValueType && !((type.Attributes & TypeAttributes.Serializable) != 0 && HoldsReferences(type));

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Delegate:
            case Wait:
                // Running routines and waits belong to the original; a clone starts with none.
                return null;
        }
        var type = value.GetType();
        if (depth > 16)
        {
            return value;
        }
        if (type.IsValueType)
        {
            // A designer's [Serializable] struct may point into the hierarchy (a target and a weight);
            // plain numbers such as vectors are returned as they are.
            return (type.Attributes & TypeAttributes.Serializable) != 0 && HoldsReferences(type)
                ? CopyFieldsInto(RuntimeHelpers.GetUninitializedObject(type), value, type, map, depth)
                : value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map, depth + 1));
            }
            return copy;
        }
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                ? Activator.CreateInstance(type, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(type);
            return CopyFieldsInto(copy, value, type, map, depth);
        }
        return value; // assets and other shared data
    }

    private static object CopyFieldsInto(object copy, object value, Type type, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in FieldsOf(type))
        {
            f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
        }
        return copy;
    }

    private static bool HoldsReferences(Type type) => s_holdsReferences.GetOrAdd(type, static t =>
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!f.FieldType.IsValueType || (f.FieldType != t && HoldsReferences(f.FieldType)))
            {
                return true;
            }
        }
        return false;
    });

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0)
                {
                    continue;
                }
                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                list.Add(f);
            }
        }
        return [.. list];
    });
}
