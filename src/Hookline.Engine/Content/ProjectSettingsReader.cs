/*
 * Fills a fresh ProjectSettings from JSON text, one key at a time, and returns it only if no error
 * was added on the way. Read checks the key names and the simple values itself, while ReadLayers
 * and ReadIgnored handle the two layer keys. Those two must run in that order, because the
 * collision pairs look up names that the file may just have defined. A bad value does not stop the
 * read, so one run can report several.
 */
using System.Numerics;
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads content/project.json:
/// <code>
/// {
///   "tags": ["ball", "obstacle"],
///   "layers": { "8": "Player" },              // index → name, on top of the engine's default layers
///   "ignoreCollisions": [["Pieces", "Player"]], // pairs of layers that pass through each other
///   "gravity": [0, -9.81, 0],
///   "fixedStep": 0.02,
///   "uiReferenceResolution": [1080, 1920],
///   "window": [1280, 720]
/// }
/// </code>
/// Every key is optional; what is not given keeps the engine's default.
/// </summary>
internal static class ProjectSettingsReader
{
    /// <summary>
    /// Has to match the keys read below: one that is read but not listed here would be reported as
    /// unknown and fail the whole file.
    /// </summary>
    private static readonly string[] s_keys = ["tags", "layers", "ignoreCollisions", "gravity", "fixedStep", "uiReferenceResolution", "window"];

    public static ProjectSettings? Read(string text, string file, ErrorSink errors)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(file, "", "", $"bad JSON: {ContentJson.Describe(e)}", (int?)e.LineNumber + 1);
            return null;
        }
        using (doc)
        {
            // The sink belongs to the caller and may hold earlier errors, so only the growth from
            // here on counts.
            var before = errors.Count;
            var settings = new ProjectSettings();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file, "", "", "project settings are one JSON object");
                return null;
            }
            // Context is null, so this scope may be passed only to readers that do not touch it;
            // here VectorReader alone receives it.
            var scope = new ReadScope { Context = null!, Errors = errors, File = file, Files = [] };
            foreach (var p in root.EnumerateObject())
            {
                if (!s_keys.Contains(p.Name, StringComparer.Ordinal))
                {
                    var hint = Suggest.Closest(p.Name, s_keys);
                    errors.Add(file, "", p.Name, $"unknown key '{p.Name}'" + (hint is null ? $" (expected one of {string.Join(", ", s_keys)})" : $" (did you mean '{hint}'?)"));
                }
            }
            if (root.TryGetProperty("tags", out var tags))
            {
                // One bad entry rejects the whole list, while an empty array is accepted. Repeats
                // are dropped by exact case, so "ball", "ball", "Ball" keeps two tags.
                if (tags.ValueKind == JsonValueKind.Array && tags.EnumerateArray().All(t => t.ValueKind == JsonValueKind.String && t.GetString()!.Length > 0))
                {
                    settings.Tags = [.. tags.EnumerateArray().Select(t => t.GetString()!).Distinct(StringComparer.Ordinal)];
                }
                else
                {
                    errors.Add(file, "", "tags", "expected an array of tag names");
                }
            }
            if (root.TryGetProperty("layers", out var layers))
            {
                ReadLayers(layers, settings, file, errors);
            }
            if (root.TryGetProperty("ignoreCollisions", out var ignore))
            {
                ReadIgnored(ignore, settings, file, errors);
            }
            if (root.TryGetProperty("gravity", out var gravity) && VectorReader.TryFloats(gravity, 3, 3, out var g, scope, "gravity", typeof(Vector3)))
            {
                settings.Gravity = new Vector3(g[0], g[1], g[2]);
            }
            if (root.TryGetProperty("fixedStep", out var step))
            {
                // The lower bound is excluded and the upper one included. The range is tested on
                // the double, before it is narrowed to a float.
                if (step.ValueKind == JsonValueKind.Number && step.TryGetDouble(out var seconds) && seconds is > 0.0005 and <= 0.25)
                {
                    settings.StepTime = (float)seconds;
                }
                else
                {
                    errors.Add(file, "", "fixedStep", $"the physics step is a number of seconds in 0.0005..0.25, found {step.GetRawText()}");
                }
            }
            if (root.TryGetProperty("uiReferenceResolution", out var ui) && VectorReader.TryFloats(ui, 2, 2, out var r, scope, "uiReferenceResolution", typeof(Vector2)))
            {
                if (r[0] >= 1 && r[1] >= 1)
                {
                    settings.UiReferenceSize = new Vector2(r[0], r[1]);
                }
                else
                {
                    errors.Add(file, "", "uiReferenceResolution", "width and height must be at least 1");
                }
            }
            if (root.TryGetProperty("window", out var window) && VectorReader.TryFloats(window, 2, 2, out var w, scope, "window", typeof(Vector2)))
            {
                // Comparing with the floor refuses fractions: 1280.5 floors to 1280 and does not
                // match. The casts below therefore lose nothing.
                if (w[0] >= 64 && w[1] >= 64 && w[0] <= 16384 && w[1] <= 16384 && w[0] == MathF.Floor(w[0]) && w[1] == MathF.Floor(w[1]))
                {
                    settings.WindowWidth = (int)w[0];
                    settings.WindowHeight = (int)w[1];
                }
                else
                {
                    errors.Add(file, "", "window", "the window size is [width, height] in whole pixels, 64..16384");
                }
            }
            return errors.Count == before ? settings : null;
        }
    }

    /// <summary>
    /// Writes names over the default layers by index. A bad entry is reported and skipped, and
    /// layers the file does not mention keep their names.
    /// </summary>
    private static void ReadLayers(JsonElement json, ProjectSettings settings, string file, ErrorSink errors)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, "", "layers", "expected { \"8\": \"Player\", ... } (layer index → name)");
            return;
        }
        foreach (var p in json.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out var index) || index is < 0 or > 31)
            {
                errors.Add(file, "", $"layers.{p.Name}", "a layer index is 0..31");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                errors.Add(file, "", $"layers.{p.Name}", "a layer name is a string");
                continue;
            }
            var name = p.Value.GetString()!;
            var other = settings.LayerIndex(name);
            // Pairs refer to layers by name, so a name may belong to one index only: with "8":
            // "Player" read, "9": "Player" is refused. Repeating a layer's own name is fine, and
            // an empty name is let through. The check sees the names as they stand at this entry,
            // so the order in the file matters.
            if (name.Length > 0 && other >= 0 && other != index)
            {
                errors.Add(file, "", $"layers.{p.Name}", $"'{name}' is already the name of layer {other}");
                continue;
            }
            settings.Layers[index] = name;
        }
    }

    private static void ReadIgnored(JsonElement json, ProjectSettings settings, string file, ErrorSink errors)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, "", "ignoreCollisions", "expected an array of layer pairs [[\"A\", \"B\"], ...]");
            return;
        }
        var i = 0;
        foreach (var pair in json.EnumerateArray())
        {
            // Counted up before the checks, so that the index in an error stays the pair's
            // position in the file even after skipped pairs.
            var field = $"ignoreCollisions[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                errors.Add(file, "", field, "expected a pair of layer names or numbers");
                continue;
            }
            // Both ends are resolved before either is judged, and one that cannot be found drops
            // the pair without touching the settings.
            var ends = pair.EnumerateArray().Select(e => Layer(e, settings)).ToArray();
            if (ends.Any(e => e < 0))
            {
                errors.Add(file, "", field, $"{pair.GetRawText()} names a layer that does not exist");
                continue;
            }
            settings.SetLayersCollide(ends[0], ends[1], false);
        }
    }

    /// <summary>
    /// Gives a layer's index, or a negative number if there is none. A number in 0..31 is accepted
    /// even when that layer has no name; an empty name gives -1 without a lookup, so it cannot
    /// match an unnamed layer.
    /// </summary>
    private static int Layer(JsonElement e, ProjectSettings settings) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetInt32(out var i) && i is >= 0 and <= 31 => i,
        JsonValueKind.String when e.GetString()!.Length > 0 => settings.LayerIndex(e.GetString()!),
        _ => -1,
    };
}
