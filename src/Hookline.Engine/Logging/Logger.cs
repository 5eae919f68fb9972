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

    /// <summary>
    /// Every error must be one announced with <see cref="ExpectError"/>: <see cref="CheckStrict"/> (run when
    /// the game is disposed) throws listing the others, and the expected errors that never came. Headless
    /// games are strict, so that a test fails on a hook that throws or an asset that is missing unless it
    /// says that this is what it tests. Needs <see cref="Capture"/>.
    /// </summary>
    public bool Strict { get; set; }

    private readonly List<string> _expectedErrors = [];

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

    /// <summary>
    /// Announces an error this run is meant to log: every error whose message contains
    /// <paramref name="fragment"/> (ordinal), before this call or after it, is expected, and at least one
    /// must come. Returns the matching errors logged so far (needs <see cref="Capture"/>).
    /// </summary>
    public IReadOnlyList<LogEntry> ExpectError(string fragment)
    {
        lock (_lock)
        {
            _expectedErrors.Add(fragment);
            return [.. _entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal))];
        }
    }

    /// <summary>In a strict log, throws naming every unexpected error and every expected one that never came.</summary>
    public void CheckStrict()
    {
        if (!Strict)
        {
            return;
        }
        List<string> problems = [];
        lock (_lock)
        {
            var seen = new bool[_expectedErrors.Count];
            foreach (var e in _entries)
            {
                if (e.Level != LogLevel.Error)
                {
                    continue;
                }
                var expected = false;
                for (var i = 0; i < _expectedErrors.Count; i++)
                {
                    if (e.Message.Contains(_expectedErrors[i], StringComparison.Ordinal))
                    {
                        seen[i] = expected = true;
                    }
                }
                if (!expected)
                {
                    problems.Add($"unexpected error (frame {e.Frame}): {e.Message}");
                }
            }
            for (var i = 0; i < seen.Length; i++)
            {
                if (!seen[i])
                {
                    problems.Add($"expected an error containing \"{_expectedErrors[i]}\", but none was logged");
                }
            }
        }
        if (problems.Count > 0)
        {
            throw new InvalidOperationException("A strict run's log: " + string.Join(Environment.NewLine, problems));
        }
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
