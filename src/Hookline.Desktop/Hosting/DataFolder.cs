using System.Runtime.InteropServices;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Where saved data lives: <c>--data-dir DIR</c>, else $HOOKLINE_DATA_DIR, else the platform's folder for
/// an application's own data: on Windows the user's local application data folder
/// (%LOCALAPPDATA%\Hookline), on macOS ~/Library/Application Support/Hookline, elsewhere
/// $XDG_DATA_HOME/Hookline or ~/.local/share/Hookline. The program resolves it once at start and hands the
/// path to the game.
/// </summary>
internal static partial class DataFolder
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
    public static string? Prepare(string path, string what = "The data folder")
    {
        if (File.Exists(path))
        {
            return $"{what} '{path}' is a file, not a folder.";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // CreateDirectory fails with an IOException when a part of the path is a file.
            return FileAbove(path) is { } file
                ? $"{what} '{path}' cannot be made: '{file}' is a file."
                : $"{what} '{path}' cannot be made: {e.Message}";
        }
        var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} '{path}' cannot be written to ({e.Message.TrimEnd('.')}).";
        }
        return null;
    }

    /// <summary>The file whose lock says which running copy of the game owns the data folder.</summary>
    public const string LockFileName = "hookline.lock";

    /// <summary>
    /// Makes this process the one copy of the game that uses the data folder, until the returned lock is
    /// disposed or the process ends (the operating system drops the lock with it, also after a crash or
    /// a kill). Two copies on one folder would each write their own preferences and saves over the other's
    /// (coins spent in one came back when the other won a level), so a second copy is refused: null, and
    /// <paramref name="problem"/> says which process holds the folder.
    /// </summary>
    public static FileStream? Claim(string path, out string? problem)
    {
        var lockPath = Path.Combine(path, LockFileName);
        FileStream? stream = null;
        try
        {
            // FileShare.None is a sharing lock on Windows; elsewhere the lock is an exclusive flock.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            if (!OperatingSystem.IsWindows() && Native.Flock(stream.SafeFileHandle, Native.LockExclusive | Native.LockNoWait) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw new IOException($"the lock is held (error {errno})");
            }
        }
        catch (IOException)
        {
            stream?.Dispose();
            problem = $"Another copy of Hookline{Holder(lockPath)} is using the data folder '{path}' ({LockFileName}); "
                + "close it first, or start this one with another --data-dir DIR.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            stream?.Dispose();
            problem = $"The data folder '{path}' cannot be locked: {e.Message.TrimEnd('.')}. Choose another with --data-dir DIR.";
            return null;
        }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; the process number in it is only for the message of a second copy.
        }
        problem = null;
        return stream;
    }

    /// <summary>" (process N)" from the lock file, read without taking its lock; empty if it says nothing readable.</summary>
    private static string Holder(string lockPath)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(Hookline.Engine.IO.SafeFile.ReadAllBytes(lockPath, 64)).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
                ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static partial class Native
    {
        public const int LockExclusive = 2;
        public const int LockNoWait = 4;

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static partial int Flock(SafeHandle fd, int operation);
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
