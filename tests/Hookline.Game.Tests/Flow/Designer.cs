using System.Reflection;
using Hookline.Engine;

namespace Hookline.Tests.Flow;

/// <summary>
/// Sets designer fields by name, as a scene file does, so that test rigs keep the components'
/// fields as protected or private as they are in the game.
/// </summary>
internal static class Designer
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        for (var t = component.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                f.SetValue(component, value);
                return component;
            }
        }
        throw new ArgumentException($"{component.GetType().Name} has no field '{field}'.", nameof(field));
    }

    public static TValue Get<TValue>(this Component component, string field)
    {
        for (var t = component.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                return (TValue)f.GetValue(component)!;
            }
        }
        throw new ArgumentException($"{component.GetType().Name} has no field '{field}'.", nameof(field));
    }
}
