namespace Hookline.Desktop.Hosting;

/// <summary>
/// Where saved data lives: <c>--data-dir DIR</c>, else $HOOKLINE_DATA_DIR, else the platform's folder for
/// an application's own data: on Windows the user's local application data folder
/// (%LOCALAPPDATA%\Hookline), on macOS ~/Library/Application Support/Hookline, elsewhere
/// $XDG_DATA_HOME/Hookline or ~/.local/share/Hookline. The program resolves it once at start and hands the
/// path to the game.
/// </summary>
internal static class DataFolder
{
    public static string Resolve(string? given, Func<string, string?> env)
        => Resolve(given, env, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
            : null);

    /// <param name="localAppData">The platform's folder for applications' own data (Windows, macOS), or null where the XDG rules apply.</param>
    public static string Resolve(string? given, Func<string, string?> env, string? localAppData)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return Path.GetFullPath(given);
        }
        var fromEnv = env("HOOKLINE_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        if (!string.IsNullOrEmpty(localAppData))
        {
            return Path.Combine(localAppData, "Hookline");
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

    /// <summary>
    /// Creates the folder if needed and makes sure files can be written in it; the reason it cannot be
    /// used, in one sentence naming it, or null when it can.
    /// </summary>
    public static string? Prepare(string path)
    {
        if (File.Exists(path))
        {
            return $"The data folder '{path}' is a file, not a folder.";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // CreateDirectory fails with an IOException when a part of the path is a file.
            return FileAbove(path) is { } file
                ? $"The data folder '{path}' cannot be made: '{file}' is a file."
                : $"The data folder '{path}' cannot be made: {e.Message}";
        }
        var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder '{path}' cannot be written to ({e.Message.TrimEnd('.')}).";
        }
        return null;
    }

    private static string? FileAbove(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }
        }
        return null;
    }
}
