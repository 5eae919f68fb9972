using Hookline.Engine;
using Hookline.Engine.Logging;

namespace Hookline.Tests.AppCore;

/// <summary>Small builders for scenes made by code.</summary>
internal static class Build
{
    /// <summary>
    /// Adds a component to a new object with its creation hooks held back until
    /// <paramref name="configure"/> has set its designer fields, as a scene file would.
    /// </summary>
    public static T Object<T>(Game game, string name, Action<T>? configure = null, Transform? parent = null, bool active = true)
        where T : Component, new()
    {
        var go = game.CreateObject(name, parent);
        go.Active = false;
        var c = go.Add<T>();
        configure?.Invoke(c);
        go.Active = active;
        return c;
    }

    public static string[] Lines(Game game, LogLevel level)
        => [.. game.Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

    public static string[] Lines(Game game, LogLevel level, string prefix)
        => [.. Lines(game, level).Where(m => m.StartsWith(prefix, StringComparison.Ordinal))];
}
