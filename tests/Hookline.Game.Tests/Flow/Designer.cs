using Hookline.Engine;
using Hookline.Engine.Content;

namespace Hookline.Tests.Flow;

/// <summary>
/// Wires designer fields the way a scene file does, through the content pipeline's member lookup.
/// Callers name the field with <c>nameof</c>, so renaming a field breaks the rig at compile time.
/// </summary>
internal static class Designer
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
        => DesignerFields.Set(component, field, value);

    public static TValue Get<TValue>(this Component component, string field) => DesignerFields.Get<TValue>(component, field);
}
