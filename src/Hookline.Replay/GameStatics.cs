using System.Reflection;
using Hookline.Flow;

namespace Hookline.Replay;

/// <summary>
/// The game's static state (its <c>instance</c> singletons and the coin count) belongs to one running
/// game at a time. A replay starts a fresh game after the last one is disposed, and the old game's
/// controllers are still alive as objects, so every static field of the game assembly is cleared first:
/// the game keeps no static mutable state beyond those, so clearing all of them is the complete reset.
/// </summary>
internal static class GameStatics
{
    private static readonly FieldInfo[] Fields = [.. typeof(GameController).Assembly.GetTypes()
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal))];

    public static void Reset()
    {
        foreach (var f in Fields)
        {
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }
    }
}
