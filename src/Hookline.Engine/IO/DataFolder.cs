namespace Hookline.Engine.IO;

/// <summary>
/// Where saved data lives: <c>--data-dir DIR</c>, else $HOOKLINE_DATA_DIR, else $XDG_DATA_HOME/Hookline,
/// else ~/.local/share/Hookline.
/// </summary>
public static class DataFolder
{
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> env)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--data-dir")
            {
                return Path.GetFullPath(args[i + 1]);
            }
        }
        var fromEnv = env("HOOKLINE_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules make a relative path invalid: taken as it is, saves would follow the working folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Hookline");
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "Hookline");
    }

    public static string Resolve(IReadOnlyList<string> args) => Resolve(args, Environment.GetEnvironmentVariable);
}
