using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hookline.Engine.IO;
using Hookline.Engine.Logging;

namespace Hookline.Engine.Prefs;

/// <summary>
/// Integers and floats by string key, persisted as a small JSON file
/// (<c>{ "int": { "nextLevel": 2 }, "float": { "progress": 0.5 } }</c>). A key holds one type at a
/// time: writing an integer removes a float under the same key and the reverse. Changes reach disk at
/// the end of the frame they were made in (<see cref="Flush"/>; with a <see cref="Writer"/>, handed to its
/// thread then) and on quit, atomically. A damaged file
/// is reported once, moved aside and replaced by defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private bool _dirty;
    private bool _keepOffDisk;

    /// <summary>A store kept in memory only (no file).</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by <paramref name="path"/>, loaded now.</summary>
    public PreferenceStore(string path, Logger log, DateTimeOffset now)
    {
        FilePath = path;
        _log = log;
        Load(now);
    }

    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public int ReadInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float ReadFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void WriteInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void WriteFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public bool Has(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void Delete(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Where the end-of-frame writes go when set: the frame only serializes the values and hands the bytes
    /// over, and the file is written (atomically still) on the writer's thread, so a frame that changes a
    /// preference (the win page's) does not wait for the disk. Unset, the frame writes the file itself.
    /// <see cref="Flush"/> waits for what was handed over, then writes what is left, on the calling thread.
    /// </summary>
    public BackgroundFileWriter? Writer { get; set; }

    /// <summary>Writes the file now if anything changed since the last write (on quit, and in tests).</summary>
    public void Flush()
    {
        if (Writer is { } writer)
        {
            writer.Flush();
            TakeBackgroundOutcome();
        }
        if (!_dirty || FilePath is null || _keepOffDisk)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
            Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
        }
    }

    /// <summary>
    /// The end-of-frame write: as <see cref="Flush"/> (or handed to <see cref="Writer"/>), but after a failed
    /// write it lets a growing number of frames pass (up to <see cref="MaxBackoffFrames"/>) before it tries again.
    /// </summary>
    public void FlushAtEndOfFrame()
    {
        if (Writer is not { } writer)
        {
            if (_skipFlushes > 0)
            {
                _skipFlushes--;
                return;
            }
            Flush();
            return;
        }
        TakeBackgroundOutcome();
        if (_skipFlushes > 0)
        {
            _skipFlushes--;
            return;
        }
        if (!_dirty || FilePath is null || _keepOffDisk)
        {
            return;
        }
        _dirty = false;
        Interlocked.Increment(ref _inFlight);
        writer.Write(FilePath, Serialize(), OnBackgroundWritten);
    }

    // Written on the writer's thread, read on the game's: the outcome of the latest background write
    // (writes of one file land in order, so the latest says what the file holds).
    private int _inFlight;
    private bool _hasOutcome;
    private string? _latestFailure;
    private readonly object _outcomeGate = new();

    private void OnBackgroundWritten(Exception? error)
    {
        lock (_outcomeGate)
        {
            _hasOutcome = true;
            _latestFailure = error?.Message;
        }
        Interlocked.Decrement(ref _inFlight);
    }

    private void TakeBackgroundOutcome()
    {
        string? failure;
        lock (_outcomeGate)
        {
            if (!_hasOutcome)
            {
                return;
            }
            _hasOutcome = false;
            failure = _latestFailure;
        }
        if (failure is null)
        {
            Succeeded();
            return;
        }
        // The values are still here: written again once the back-off has passed, unless a newer
        // version is already on its way (it carries them too).
        if (Volatile.Read(ref _inFlight) == 0)
        {
            _dirty = true;
        }
        Failed(failure);
    }

    private void Succeeded()
    {
        if (_lastFailure is not null)
        {
            _log?.Warning($"Preferences '{FilePath}' could be written again; nothing was lost.");
            _lastFailure = null;
        }
        _backoff = _skipFlushes = 0;
    }

    private void Failed(string message)
    {
        // Reported once per reason, not once a frame; the values stay in memory meanwhile.
        if (message != _lastFailure)
        {
            _log?.Error($"Could not write preferences '{FilePath}': {message} The changes are kept and written once the file can be.");
            _lastFailure = message;
        }
        _backoff = Math.Clamp(_backoff * 2, 1, MaxBackoffFrames);
        _skipFlushes = _backoff;
    }

    /// <summary>The longest wait, in frames, between two tries of a write that keeps failing.</summary>
    public const int MaxBackoffFrames = 600;

    private string? _lastFailure;
    private int _backoff;
    private int _skipFlushes;

    internal byte[] Serialize()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            ints[k] = v;
        }
        var floats = new JsonObject();
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // JSON has no number for these; written as text so that a stored NaN cannot stop the writes.
            floats[k] = float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(NonFiniteName(v));
        }
        root["int"] = ints;
        root["float"] = floats;
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private void Load(DateTimeOffset now)
    {
        if (FilePath is not null && Directory.Exists(FilePath))
        {
            // Not ours to move: keep it, and play this session from memory.
            _keepOffDisk = true;
            _log?.Warning($"Preferences '{FilePath}' is a folder, not a file; left as it is, starting from defaults, and this session's changes are not saved.");
            return;
        }
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }
        try
        {
            Parse(SafeFile.ReadAllBytes(FilePath, SafeFile.SmallLimit));
        }
        // ArgumentException: a name given twice in one object (a hand edit); UnauthorizedAccessException: unreadable.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException
            or InvalidCastException or ArgumentException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            string where;
            try
            {
                where = AtomicFile.SetAside(FilePath, now);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Writing would destroy the only copy: this session's changes stay in memory.
                _keepOffDisk = true;
                _log?.Warning($"Preferences file '{FilePath}' is damaged ({e.Message}) and could not be moved aside "
                    + $"({moveError.Message}); left as it is, starting from defaults, and this session's changes are not saved.");
                return;
            }
            _log?.Warning($"Preferences file '{FilePath}' is damaged ({e.Message}); kept as '{where}', starting from defaults.");
        }
    }

    private void Parse(byte[] bytes)
    {
        // Editors on some systems save UTF-8 with a byte-order mark; it is not damage.
        var node = JsonNode.Parse(SafeFile.WithoutByteOrderMark(bytes), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })
            ?? throw new FormatException("empty document");
        if (node is not JsonObject root)
        {
            throw new FormatException("the document is not an object");
        }
        foreach (var (section, value) in root)
        {
            if (section is not ("int" or "float"))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"unknown section \"{section}\""));
            }
            if (value is not JsonObject entries)
            {
                throw new FormatException($"section \"{section}\" is not an object");
            }
            foreach (var (key, v) in entries)
            {
                if (v is not JsonValue jv)
                {
                    throw new FormatException($"value of \"{section}.{key}\" is not a number");
                }
                switch (section)
                {
                    case "int":
                        _ints[key] = jv.TryGetValue<int>(out var i) ? i
                            : throw new FormatException($"value of \"int.{key}\" is not a 32-bit integer");
                        break;
                    default:
                        _floats[key] = jv.TryGetValue<float>(out var f) ? f
                            : jv.TryGetValue<string>(out var name) && ParseNonFinite(name) is { } nf ? nf
                            : throw new FormatException($"value of \"float.{key}\" is not a number");
                        break;
                }
            }
        }
    }

    private static string NonFiniteName(float v) => float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private static float? ParseNonFinite(string name) => name switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
