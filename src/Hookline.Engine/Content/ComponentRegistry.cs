#pragma warning disable SYSLIB0050 // [Serializable] marks designer records; no formatter is involved

using System.Reflection;

namespace Hookline.Engine.Content;

/// <summary>
/// The types a content file may name: every non-abstract component type of the given assemblies, and
/// the data types a data asset file may hold (<see cref="DataAsset"/> subclasses and
/// <see cref="SerializableAttribute"/> classes). A file names a type by its simple name, or by its full
/// name where two assemblies or namespaces share a simple name. Nothing outside this registry is ever
/// created from a file.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<Type>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _data = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _componentSet = [];
    private readonly HashSet<Type> _dataSet = [];

    private ComponentRegistry()
    {
    }

    /// <summary>Builds the registry from the engine's assembly and the game's (and any further ones, such as a test assembly).</summary>
    public static ComponentRegistry FromAssemblies(params Assembly?[] assemblies)
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in assemblies.Where(a => a is not null).Distinct())
        {
            foreach (var type in LoadableTypes(assembly!))
            {
                registry.Consider(type);
            }
        }
        return registry;
    }

    public IReadOnlyCollection<Type> ComponentTypes => _componentSet;

    public IReadOnlyCollection<Type> DataTypes => _dataSet;

    public bool IsComponent(Type type) => _componentSet.Contains(type);

    public bool IsDataType(Type type) => _dataSet.Contains(type);

    /// <summary>Resolves a component type named in a file; <paramref name="error"/> says why when it cannot.</summary>
    public bool TryResolveComponent(string name, out Type? type, out string? error)
        => TryResolve(_components, name, "component", out type, out error);

    /// <summary>Resolves the type of a data asset named in a file.</summary>
    public bool TryResolveData(string name, out Type? type, out string? error)
        => TryResolve(_data, name, "data", out type, out error);

    private static bool TryResolve(Dictionary<string, List<Type>> table, string name, string kind, out Type? type, out string? error)
    {
        type = null;
        if (table.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                error = null;
                return true;
            }
            error = $"{kind} type name '{name}' is ambiguous: use one of {string.Join(", ", candidates.Select(c => $"'{c.FullName}'"))}";
            return false;
        }
        var known = table.Keys.Where(k => !k.Contains('.', StringComparison.Ordinal));
        var hint = Suggest.Closest(name, known);
        error = $"unknown {kind} type '{name}'" + (hint is null ? "" : $" (did you mean '{hint}'?)");
        return false;
    }

    private void Consider(Type type)
    {
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            return;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            if (type == typeof(Transform))
            {
                return; // every object has one; a file sets it through the object's transform keys
            }
            if (_componentSet.Add(type))
            {
                AddNames(_components, type);
            }
            return;
        }
        if (type.IsClass && !typeof(Delegate).IsAssignableFrom(type) && !typeof(Attribute).IsAssignableFrom(type) && !typeof(Exception).IsAssignableFrom(type)
            && (typeof(DataAsset).IsAssignableFrom(type) || (type.Attributes & TypeAttributes.Serializable) != 0)
            && (type.IsPublic || type.IsNestedPublic || typeof(DataAsset).IsAssignableFrom(type))
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (_dataSet.Add(type))
            {
                AddNames(_data, type);
            }
        }
    }

    private static void AddNames(Dictionary<string, List<Type>> table, Type type)
    {
        Add(table, type.Name, type);
        Add(table, (type.FullName ?? type.Name).Replace('+', '.'), type);
        if (type.IsNested)
        {
            // Records nested in a component are named as C# spells them: "AudioController.AudioTrack".
            Add(table, $"{type.DeclaringType!.Name}.{type.Name}", type);
        }
    }

    private static void Add(Dictionary<string, List<Type>> table, string name, Type type)
    {
        if (!table.TryGetValue(name, out var list))
        {
            table[name] = list = [];
        }
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
