#pragma warning disable SYSLIB0050 // [NonSerialized] is read as the "runtime state" marker, not for a formatter

using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookline.Engine.Content;

/// <summary>A field or property that a content file may set.</summary>
internal sealed class DesignerMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DesignerMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public DesignerMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.CanRead ? _property.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// Which members of a type are designer-set. For game types (and records): every instance field not
/// marked [NonSerialized], of any access and from base classes too, so protected fields such as
/// <c>ball</c> or private ones such as <c>m_Pages</c> are set by name. For the engine's own types:
/// public fields and public settable properties only, since their private fields are state kept behind
/// properties that clamp or notify. Public settable properties count for every type. Members declared on
/// <see cref="Component"/>, <see cref="Behaviour"/> and <see cref="EngineObject"/> are not designer-set
/// (the enabled flag and name are object keys of the file).
/// </summary>
internal static class DesignerMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, DesignerMember>> s_cache = new();
    private static readonly Assembly s_engine = typeof(Component).Assembly;

    public static IReadOnlyDictionary<string, DesignerMember> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static Dictionary<string, DesignerMember> Collect(Type type)
    {
        var members = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && !IsBase(t); t = t.BaseType)
        {
            var engineType = t.Assembly == s_engine;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsInitOnly || f.IsDefined(typeof(CompilerGeneratedAttribute))
                    || f.Name.Contains('<', StringComparison.Ordinal) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                if (engineType && !f.IsPublic)
                {
                    continue;
                }
                // The most derived declaration wins where a field hides a base field of the same name.
                members.TryAdd(f.Name, new DesignerMember(f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || typeof(Delegate).IsAssignableFrom(p.PropertyType))
                {
                    continue;
                }
                members.TryAdd(p.Name, new DesignerMember(p));
            }
        }
        return members;
    }

    private static bool IsBase(Type t) => t == typeof(object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject);
}
