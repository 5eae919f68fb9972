using System.Globalization;

namespace Hookline.Engine.Logging;

/// <summary>
/// The debug, warning and error logs of one game. Messages go to the console (unless turned off),
/// to an optional log file, and to <see cref="Entries"/> when <see cref="Capture"/> is on (tests).
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();
    private TextWriter? _file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Keeps every message in <see cref="Entries"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>Frame number stamped on entries; set by the game.</summary>
    internal Func<long>? FrameSource { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    public event Action<LogEntry>? Written;

    /// <summary>Appends messages to <paramref name="path"/> (created with its folder if needed).</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught by the engine at <paramref name="where"/>.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        lock (_lock)
        {
            if (Capture)
            {
                _entries.Add(entry);
            }
            var line = $"[{level.ToString().ToUpperInvariant()}] {message}";
            if (WriteToConsole)
            {
                (level == LogLevel.Debug ? Console.Out : Console.Error).WriteLine(line);
            }
            _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {line}"));
        }
        Written?.Invoke(entry);
    }

    public void ClearEntries()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
