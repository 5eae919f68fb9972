using System.Globalization;
using Hookline.Engine.IO;

namespace Hookline.Engine.Logging;

/// <summary>
/// The debug, warning and error logs of one game. Messages go to the console (unless turned off),
/// to an optional log file, and to <see cref="Entries"/> when <see cref="Capture"/> is on (tests).
/// <para>
/// The console and the file are kept from filling a disk: a warning or error written again is not
/// repeated but counted, and a line says how often it came at 10, 100, 1,000 … times and when the log
/// closes; the file is moved to "name.1" (the one before it dropped) once it reaches
/// <see cref="MaxFileBytes"/>. A file that cannot be written (a full disk) is given up with one line on
/// the console, and the game goes on.
/// </para>
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private readonly Dictionary<string, int> _repeats = new(StringComparer.Ordinal);

    /// <summary>Distinct warnings and errors counted for folding; past this the counts start again.</summary>
    private const int MaxCountedMessages = 1024;

    /// <summary>Size of the log file at which it is rotated.</summary>
    public long MaxFileBytes { get; set; } = 4L << 20;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// The least serious message that reaches the console (the file, when open, keeps every level): a
    /// player's start shows warnings and errors only, <c>--verbose</c> shows the debug lines too.
    /// </summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    /// <summary>Keeps every message in <see cref="Entries"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>
    /// Every error must be one announced with <see cref="ExpectError"/>: <see cref="CheckStrict"/> (run when
    /// the game is disposed) throws listing the others, and the expected errors that never came. Headless
    /// games are strict, so that a test fails on a hook that throws or an asset that is missing unless it
    /// says that this is what it tests. Needs <see cref="Capture"/>. Chosen when the log is made.
    /// </summary>
    public bool Strict { get; init; }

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

    /// <summary>
    /// Appends messages to <paramref name="path"/> (created with its folder if needed). False, with one
    /// line on the console saying why, when the file cannot be opened: messages then go to the console only.
    /// </summary>
    public bool OpenFile(string path)
    {
        lock (_lock)
        {
            CloseFile();
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = SafeFile.OpenAppend(path);
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUpFile($"cannot be opened ({e.Message})");
                return false;
            }
        }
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
            var line = Fold(level, message);
            if (line is not null)
            {
                Output(level, line);
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>The line to write for this message, or null when it is a repeat that is only counted.</summary>
    private string? Fold(LogLevel level, string message)
    {
        var tag = $"[{level.ToString().ToUpperInvariant()}]";
        if (level == LogLevel.Debug)
        {
            return $"{tag} {message}";
        }
        var key = tag + message;
        if (!_repeats.TryGetValue(key, out var count) && _repeats.Count >= MaxCountedMessages)
        {
            FlushRepeats();
        }
        _repeats[key] = ++count;
        return count == 1 ? $"{tag} {message}"
            : IsPowerOfTen(count) ? string.Create(CultureInfo.InvariantCulture, $"{tag} (the same {count:N0} times so far) {FirstLine(message)}")
            : null;
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>Writes the final count of every message repeated since its last count line, and forgets the counts.</summary>
    private void FlushRepeats()
    {
        foreach (var (key, count) in _repeats)
        {
            if (count > 1 && !IsPowerOfTen(count))
            {
                var end = key.IndexOf(']', StringComparison.Ordinal) + 1;
                var level = key.StartsWith("[ERROR]", StringComparison.Ordinal) ? LogLevel.Error : LogLevel.Warning;
                Output(level, string.Create(CultureInfo.InvariantCulture, $"{key[..end]} (the same {count:N0} times in all) {FirstLine(key[end..])}"));
            }
        }
        _repeats.Clear();
    }

    private void Output(LogLevel level, string line)
    {
        if (WriteToConsole && level >= ConsoleLevel)
        {
            (level == LogLevel.Debug ? Console.Out : Console.Error).WriteLine(line);
        }
        if (_file is null)
        {
            return;
        }
        var stamped = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {line}");
        try
        {
            if (_fileBytes > 0 && _fileBytes + stamped.Length > MaxFileBytes)
            {
                Rotate();
            }
            _file?.WriteLine(stamped);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUpFile($"cannot be written ({e.Message})");
        }
    }

    private void Rotate()
    {
        CloseFile();
        var path = _filePath!;
        File.Move(path, path + ".1", overwrite: true);
        var stream = SafeFile.OpenAppend(path);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    private void GiveUpFile(string why)
    {
        CloseFile();
        // Straight to the console: the message is about the file, so it cannot go there.
        Console.Error.WriteLine($"[ERROR] The log file '{_filePath}' {why}; from here messages go to the console only.");
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk refuses the last flush too; nothing more can be done for that file.
        }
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
        lock (_lock)
        {
            FlushRepeats();
            CloseFile();
        }
    }
}
