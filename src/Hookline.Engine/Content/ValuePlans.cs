using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookline.Engine.Content;

/// <summary>
/// A field value read and checked from a file, ready to be produced for each build of its scene.
/// Producing never fails for content reasons: everything that could be wrong was found while reading.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(BuildContext ctx);
}

/// <summary>Immutable values (numbers, strings, enums, vectors, colours) and shared assets.</summary>
internal sealed class ConstPlan(object? value) : ValuePlan
{
    public static readonly ConstPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Produce(BuildContext ctx) => Value;
}

/// <summary>A new array for every build, so one scene load never sees another's edits.</summary>
internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Produce(ctx), i);
        }
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Produce(ctx));
        }
        return list;
    }
}

/// <summary>A [Serializable] record: a fresh instance with its defaults, then the given fields.</summary>
internal sealed class RecordPlan(Type type, (DesignerMember Member, ValuePlan Value)[] fields) : ValuePlan
{
    private readonly bool _hasDefaultConstructor = type.IsValueType
        || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    public override object? Produce(BuildContext ctx)
    {
        var instance = _hasDefaultConstructor ? Activator.CreateInstance(type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(type);
        foreach (var (member, value) in fields)
        {
            member.Set(instance, value.Produce(ctx));
        }
        return instance;
    }
}

/// <summary>An object of the same file, or one of its components (<see cref="ComponentIndex"/> -1 for the object itself).</summary>
internal sealed class NodeRefPlan(int node, int componentIndex) : ValuePlan
{
    public int Node { get; } = node;

    public int ComponentIndex { get; } = componentIndex;

    public override object? Produce(BuildContext ctx)
    {
        var go = ctx.Objects[Node];
        return ComponentIndex < 0 ? go : go.ComponentList[ComponentIndex];
    }
}

/// <summary>The template object of the running game built from a template file, or one of its root's components.</summary>
internal sealed class TemplateRefPlan(ContentDocument template, int componentIndex) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var go = ctx.Loader.TemplateObject(ctx.Game, template);
        return componentIndex < 0 ? go : go.ComponentList[componentIndex];
    }
}
