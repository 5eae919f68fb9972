using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Hookline.Engine.IO;
using Hookline.Engine.Logging;
using Hookline.Engine.Timing;

namespace Hookline.Engine.Analytics;

/// <summary>
/// The game's analytics events, written as JSON lines to analytics.jsonl in the data folder (moved to
/// analytics.jsonl.1 at <see cref="MaxFileBytes"/>, the one before it dropped, so it never grows without end):
/// <c>{"time": "...Z", "session": "...", "event": "GameStarted", "fields": {"level": "1"}}</c>.
/// A call only formats the line and queues it; a background writer appends it to the file, so no
/// frame waits on the disk. Nothing personal is recorded: the session id is random per run.
/// Calls may come from any thread; <see cref="Flush"/> and <see cref="Dispose"/> wait for the writer.
/// </summary>
public sealed class AnalyticsRecorder : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly IClock _clock;
    private readonly Logger? _log;
    private readonly Channel<Item> _queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task? _writer;
    private int _disposed;

    private readonly record struct Item(string? Line, TaskCompletionSource? Flushed);

    /// <param name="dataPath">The data folder; null (or <paramref name="enabled"/> false) records nothing.</param>
    public AnalyticsRecorder(string? dataPath, IClock clock, bool enabled = true, Logger? log = null)
    {
        _clock = clock;
        _log = log;
        SessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Enabled = enabled && dataPath is not null;
        if (Enabled)
        {
            FilePath = Path.Combine(dataPath!, FileName);
            _writer = Task.Run(WriteLoop);
        }
    }

    public bool Enabled { get; }

    /// <summary>Random for each run; it ties one run's events together and identifies nobody.</summary>
    public string SessionId { get; }

    /// <summary>The file written to; null when disabled.</summary>
    public string? FilePath { get; }

    /// <summary>A level was started; <paramref name="level"/> is the level number as text.</summary>
    public void GameStarted(string level) => Track("GameStarted", [new("level", level)]);

    /// <summary>A level ended; <paramref name="extra"/> properties are recorded under "extra".</summary>
    public void GameFinished(bool completed, int score, string level, IReadOnlyDictionary<string, object>? extra = null)
    {
        var fields = new List<KeyValuePair<string, object?>> { new("completed", completed), new("score", score), new("level", level) };
        if (extra is { Count: > 0 })
        {
            fields.Add(new("extra", extra));
        }
        Track("GameFinished", fields);
    }

    /// <summary>Queues one event. Values may be strings, bools, numbers or dictionaries of them; anything else is recorded as its text.</summary>
    public void Track(string eventName, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        if (!Enabled || Volatile.Read(ref _disposed) != 0)
        {
            return;
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.UtcNow.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteString("event", eventName);
            json.WritePropertyName("fields");
            WriteObject(json, fields, 0);
            json.WriteEndObject();
        }
        _queue.Writer.TryWrite(new Item(Encoding.UTF8.GetString(buffer.ToArray()), null));
    }

    /// <summary>Waits until every event queued so far is in the file (at most <paramref name="timeout"/>); false if it took longer.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer is null)
        {
            return true;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new Item(null, done)))
        {
            return _writer.Wait(timeout);
        }
        return done.Task.Wait(timeout);
    }

    /// <summary>Writes what is queued and stops the writer (on quit). Never throws, whatever the disk does.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _queue.Writer.TryComplete();
        if (_writer is null)
        {
            return;
        }
        try
        {
            if (!_writer.Wait(TimeSpan.FromSeconds(2)))
            {
                _log?.Warning("Analytics: the last events were not written within 2 s and are dropped.");
            }
        }
        catch (AggregateException e)
        {
            // The writer catches what the disk does; anything else it met is reported, not thrown at quit.
            _log?.Warning($"Analytics: the writer stopped ({e.InnerException?.Message}); the last events are dropped.");
        }
    }

    /// <summary>Size at which analytics.jsonl is moved to analytics.jsonl.1 (the one before it dropped).</summary>
    public long MaxFileBytes { get; init; } = 4L << 20;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The file is opened at the first event and disposed in the loop's finally.")]
    private async Task WriteLoop()
    {
        // Unbuffered: every line goes to the file when it is written, so a failed write leaves no bytes
        // behind in a buffer that closing the file would try to write again (a full disk at quit).
        FileStream? file = null;
        var failed = false;
        long size = 0;
        try
        {
            while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (_queue.Reader.TryRead(out var item))
                {
                    if (item.Line is not null && !failed)
                    {
                        try
                        {
                            var bytes = Encoding.UTF8.GetBytes(item.Line + "\n");
                            if (file is not null && size > 0 && size + bytes.Length > MaxFileBytes)
                            {
                                Close(ref file);
                                File.Move(FilePath!, FilePath + ".1", overwrite: true);
                            }
                            if (file is null)
                            {
                                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                                file = SafeFile.OpenAppend(FilePath!, bufferSize: 0);
                                size = file.Length;
                            }
                            await file.WriteAsync(bytes).ConfigureAwait(false);
                            size += bytes.Length;
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            // A full or read-only disk must not trouble the game: note it once, then drop events.
                            failed = true;
                            Close(ref file);
                            _log?.Warning($"Analytics: cannot write '{FilePath}' ({e.Message}); events are dropped for this run.");
                        }
                    }
                    item.Flushed?.TrySetResult();
                }
            }
        }
        finally
        {
            Close(ref file);
        }
    }

    private static void Close(ref FileStream? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost that was not reported already.
        }
        file = null;
    }

    private static void WriteObject(Utf8JsonWriter json, IEnumerable<KeyValuePair<string, object?>> fields, int depth)
    {
        json.WriteStartObject();
        foreach (var (key, value) in fields)
        {
            json.WritePropertyName(key);
            WriteValue(json, value, depth);
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case IReadOnlyDictionary<string, object> dict when depth < 4:
                WriteObject(json, dict.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)), depth + 1);
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
