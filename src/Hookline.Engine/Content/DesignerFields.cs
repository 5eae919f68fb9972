namespace Hookline.Engine.Content;

/// <summary>
/// Reads and writes a component's designer-set members by name through the same lookup a scene file
/// uses, so code that wires components up by hand (test rigs, tools) sets exactly what a designer could
/// and nothing a file could not. Pass names with <c>nameof</c> so that a rename breaks the caller at
/// compile time.
/// </summary>
public static class DesignerFields
{
    /// <summary>Sets <paramref name="member"/> of <paramref name="component"/>; throws if it is not designer-set.</summary>
    /// <exception cref="ArgumentException">No designer-set member of that name, or a value of the wrong type.</exception>
    public static T Set<T>(T component, string member, object? value) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var m = Find(component, member);
        if (value is not null && !m.Type.IsInstanceOfType(value))
        {
            throw new ArgumentException($"{component.GetType().Name}.{member} is a {m.Type.Name}, not a {value.GetType().Name}.", nameof(value));
        }
        m.Set(component, value);
        return component;
    }

    /// <summary>The value of designer-set <paramref name="member"/> of <paramref name="component"/>.</summary>
    /// <exception cref="ArgumentException">No designer-set member of that name.</exception>
    public static TValue Get<TValue>(Component component, string member)
    {
        ArgumentNullException.ThrowIfNull(component);
        return (TValue)Find(component, member).Get(component)!;
    }

    private static DesignerMember Find(Component component, string member)
        => DesignerMembers.Of(component.GetType()).TryGetValue(member, out var m)
            ? m
            : throw new ArgumentException($"{component.GetType().Name} has no designer-set member '{member}'.", nameof(member));
}
