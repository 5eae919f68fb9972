using System.Runtime.CompilerServices;

namespace Hookline.Engine.Tests.Core;

/// <summary>A test's value kept beside one game (a hook log, a singleton), so test components reach it from the game they run in.</summary>
internal static class PerGame<T> where T : class
{
    private static readonly ConditionalWeakTable<Game, T> s_values = new();

    public static void Set(Game game, T value) => s_values.AddOrUpdate(game, value);

    public static T? Of(Game game) => s_values.TryGetValue(game, out var value) ? value : null;
}
