/*
 * Turns the JSON value of an asset field into the asset object and keeps what it loads, so that
 * later fields get the same object. Read chooses by the wanted type and the shape of the JSON: an
 * inline object is built on the spot and not kept, while a path or a built-in mesh name goes
 * through Cached. Cached stores successes and failures alike, with the files they came from, and
 * tracks running loads so that an asset cannot contain itself. JSON files pass to ReadJsonAsset,
 * whose nested asset fields can lead back into Read. After a file changes, Invalidate has to run
 * before a new read can see the edit.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Hookline.Engine.Animation;
using Hookline.Engine.Audio;
using Hookline.Engine.Geometry;
using Hookline.Engine.IO;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;

namespace Hookline.Engine.Content;

/// <summary>
/// Assets named by path relative to the content folder, loaded once and shared by every field that
/// names them: textures (PNG), sprites (a texture, or a rectangle of one), WAV clips, materials (a
/// JSON file or an inline object), meshes (built-in names or Wavefront OBJ) and data assets. Entries
/// remember the files they were read from so that an edit forgets exactly what it changed.
/// </summary>
internal sealed class AssetStore(ReadContext context)
{
    /// <summary>
    /// The keys ReadMaterial hands to CheckKeys; a property it learns to read has to be listed here
    /// as well.
    /// </summary>
    private static readonly string[] s_materialKeys = ["color", "texture", "shader", "unlit", "colors"];
    private static readonly string[] s_spriteKeys = ["texture", "rect"];
    private static readonly string[] s_dataKeys = ["type", "fields"];

    /// <summary>
    /// Factories rather than meshes: a shape is built when a field first names it, and Cached then
    /// shares that one mesh.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> s_builtInMeshes = new(StringComparer.Ordinal)
    {
        ["cube"] = Mesh.Cube,
        ["sphere"] = () => Mesh.Sphere(),
        ["cylinder"] = () => Mesh.Cylinder(),
        ["capsule"] = () => Mesh.Capsule(),
        ["plane"] = Mesh.Plane,
        ["quad"] = Mesh.Quad,
    };

    /// <summary>
    /// The outcome of one load, good or bad. After a failure Value is null and Error is the message
    /// for the field that asked. Files also takes in the files of assets nested in this one, and
    /// Inner holds the problems found inside the asset's own file.
    /// </summary>
    private sealed record Entry(object? Value, string? Error, HashSet<string> Files, List<ContentError> Inner);

    /// <summary>
    /// Keys are a kind, a colon and a name, such as "mesh:cube" or "sprite:textures/a.png", so one
    /// file can have a Texture entry and a Sprite entry side by side.
    /// </summary>
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys whose load is running now; meeting one of them again means the asset is being asked for
    /// from within itself.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>
    /// Matches exact types only. Data assets are not covered, although Read accepts them: a type
    /// that fits none of its special cases ends up in ReadData.
    /// </summary>
    public static bool IsAssetType(Type type) => type == typeof(Texture) || type == typeof(Sprite) || type == typeof(AudioClip)
        || type == typeof(Material) || type == typeof(Mesh) || IsAnimation(type);

    private static bool IsAnimation(Type type) => type == typeof(AnimatorController) || type == typeof(AnimationClip);

    /// <summary>Forgets every asset read from <paramref name="file"/>.</summary>
    public void Invalidate(string file)
    {
        // The keys are collected into a list first, so the table is not changed while it is being
        // enumerated. Built-in meshes have an empty file set and therefore stay.
        foreach (var key in _cache.Where(e => e.Value.Files.Contains(file)).Select(e => e.Key).ToList())
        {
            _cache.Remove(key);
        }
    }

    /// <summary>The asset a field value names; null (with the problem reported) when it cannot be had.</summary>
    public object? Read(JsonElement json, Type type, ReadScope scope, string field)
    {
        // Built-in names are tried before paths, and match by exact case: "cube" is built in,
        // while "Cube" goes on to be treated as a path.
        if (type == typeof(Mesh) && json.ValueKind == JsonValueKind.String && s_builtInMeshes.ContainsKey(json.GetString()!))
        {
            return Cached("mesh:" + json.GetString(), scope, field, (_, _) => (s_builtInMeshes[json.GetString()!](), null));
        }
        if (type == typeof(Material) && json.ValueKind == JsonValueKind.Object)
        {
            // Inline objects have no path to serve as a key, so each one read yields a new object,
            // and its problems are reported under the field that holds it.
            return ReadMaterial(json, "inline material", scope, field);
        }
        if (IsAnimation(type) && json.ValueKind == JsonValueKind.Object)
        {
            return ReadAnimation(json, type, null, scope, field);
        }
        if (type == typeof(Sprite) && json.ValueKind == JsonValueKind.Object)
        {
            return ReadSpriteRect(json, scope, field);
        }
        // From here on only a path will do, so numbers, arrays and a JSON null are turned down
        // too.
        if (json.ValueKind != JsonValueKind.String)
        {
            scope.Error(field, $"expected the path of {ValueText.Describe(type)} file under content/, found {ValueText.Kind(json)}"
                + (type == typeof(Mesh) ? $" (or a built-in mesh: {string.Join(", ", s_builtInMeshes.Keys)})" : ""));
            return null;
        }
        var text = json.GetString()!;
        // The resolved path serves as cache key, as the entry in Files and as the name in
        // messages; full is used only to reach the disk.
        if (!context.Paths.TryResolvePath(text, out var path, out var full, out var pathError))
        {
            scope.Error(field, pathError!);
            return null;
        }
        // A misspelt built-in name such as "cub" arrives here as a path without the .obj ending,
        // which is why the message lists the built-in names and may suggest one.
        if (type == typeof(Mesh) && !path.EndsWith(".obj", StringComparison.OrdinalIgnoreCase))
        {
            var hint = Suggest.Closest(text, s_builtInMeshes.Keys);
            scope.Error(field, $"'{text}' is neither a built-in mesh ({string.Join(", ", s_builtInMeshes.Keys)}) nor an .obj file"
                + (hint is null ? "" : $" (did you mean '{hint}'?)"));
            return null;
        }
        if (type == typeof(Sprite))
        {
            // A sprite of a whole texture shares the texture that Texture fields naming the file get.
            if (Read(json, typeof(Texture), scope, field) is not Texture whole)
            {
                return null;
            }
            // The sprite holds on to the texture object, so its entry lists the same file:
            // Invalidate then drops both together, and no sprite is left showing a forgotten
            // texture.
            return Cached($"sprite:{path}", scope, field, (files, _) =>
            {
                files.Add(path);
                return (new Sprite(whole, new Vector4(0, 0, whole.Width, whole.Height), Path.GetFileNameWithoutExtension(path)), null);
            });
        }
        // The field's type is part of the key because it decides how the file is decoded and
        // checked; an entry made for one type must not answer for another.
        return Cached($"{type.FullName}:{path}", scope, field, (files, inner) =>
        {
            // Recorded before the file is looked for, so that the kept "missing asset" failure can
            // also be forgotten once the file appears and Invalidate is called with its path.
            files.Add(path);
            if (!File.Exists(full))
            {
                return (null, $"missing asset '{path}' (no such file under content/)");
            }
            // These three exceptions become the entry's error and are kept like any other outcome.
            // Other exceptions leave Read, and nothing is cached for them.
            try
            {
                if (type == typeof(Texture))
                {
                    return (Texture.FromImageBytes(SafeFile.ReadAllBytes(full, SafeFile.ContentLimit), path), null);
                }
                if (type == typeof(AudioClip))
                {
                    return (AudioClip.FromWav(SafeFile.ReadAllBytes(full, SafeFile.ContentLimit), path), null);
                }
                if (type == typeof(Mesh))
                {
                    return (ObjReader.Parse(SafeFile.ReadAllText(full, SafeFile.ContentLimit), path), null);
                }
                // What remains is a material file, an animation file or a data asset, all stored
                // as JSON.
                return ReadJsonAsset(path, full, type, files, inner);
            }
            catch (InvalidDataException e)
            {
                return (null, e.Message);
            }
            catch (IOException e)
            {
                return (null, $"cannot read '{path}': {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                return (null, $"cannot read '{path}': {e.Message}");
            }
        });
    }

    /// <summary>
    /// Returns the kept value for the key, or runs load to make it. The load fills the set and the
    /// list it is given, and those become the entry's Files and Inner.
    /// </summary>
    private object? Cached(string key, ReadScope scope, string field, Func<HashSet<string>, List<ContentError>, (object? Value, string? Error)> load)
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            // Add returns false when this key is already loading further up the call stack.
            // Without this check, an asset whose field names its own file would recurse until the
            // stack overflowed.
            if (!_loading.Add(key))
            {
                // Cuts the kind off the key for the message: "sprite:textures/a.png" gives
                // "textures/a.png".
                scope.Error(field, $"'{key[(key.IndexOf(':', StringComparison.Ordinal) + 1)..]}' refers to itself through its own fields");
                return null;
            }
            try
            {
                var files = new HashSet<string>(StringComparer.Ordinal);
                var inner = new List<ContentError>();
                var (value, error) = load(files, inner);
                entry = new Entry(value, error, files, inner);
            }
            finally
            {
                // Cleared even when load throws; otherwise the next read of this asset would be
                // reported as a reference to itself.
                _loading.Remove(key);
            }
            _cache[key] = entry;
        }
        // Done on cache hits and failures too. While an outer JSON asset loads, scope.Files is
        // that asset's own file set, so a material gains its texture's file and is forgotten when
        // the texture changes.
        scope.Files.UnionWith(entry.Files);
        // The detailed problems go to an error sink once per key, however many fields name the
        // asset; the short Error below is reported for every such field.
        if (entry.Inner.Count > 0 && scope.Errors.FirstReport(key))
        {
            scope.Errors.AddRange(entry.Inner);
        }
        if (entry.Error is not null)
        {
            scope.Error(field, entry.Error);
            return null;
        }
        return entry.Value;
    }

    /// <summary>Material and data asset files: the problems inside them are reported against their own file.</summary>
    private (object?, string?) ReadJsonAsset(string path, string full, Type type, HashSet<string> files, List<ContentError> errors)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SafeFile.ReadAllText(full, SafeFile.ContentLimit), ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows.
            return (null, $"'{path}' is not valid JSON (line {e.LineNumber + 1}): {ContentJson.Describe(e)}");
        }
        // The elements can be read only until the document is disposed, so the asset is built
        // completely inside this block.
        using (doc)
        {
            // A separate sink and file name make problems point at the asset's own file, while
            // sharing the caller's file set lets nested assets add their files to this entry.
            var inner = new ReadScope { Context = context, Errors = new ErrorSink(), File = path, Files = files };
            var value = type == typeof(Material) ? ReadMaterial(doc.RootElement, Path.GetFileNameWithoutExtension(path), inner, "")
                : IsAnimation(type) ? ReadAnimation(doc.RootElement, type, Path.GetFileNameWithoutExtension(path), inner, "")
                : ReadData(doc.RootElement, path, type, inner);
            // Any problem fails the whole asset, even if a value came back, so that no field
            // receives a partly read one.
            if (inner.Errors.Count > 0)
            {
                errors.AddRange(inner.Errors.Errors);
                return (null, $"the asset '{path}' has errors (listed with its file name)");
            }
            return (value, null);
        }
    }

    /// <summary>
    /// Reads on after a bad property so that one pass reports all of them, then returns null if
    /// anything was wrong. An absent property leaves the material's default.
    /// </summary>
    private Material? ReadMaterial(JsonElement json, string name, ReadScope scope, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            scope.Error(field, "a material is an object { \"color\": \"#rrggbb\", \"texture\": \"textures/x.png\" }");
            return null;
        }
        var ok = ContentJson.CheckKeys(json, s_materialKeys, scope, field);
        var material = new Material(name);
        // In a material file the field is empty and the label is just "color"; for an inline
        // material in field "Skin" it is "Skin.color".
        string Label(string key) => field.Length == 0 ? key : $"{field}.{key}";
        if (json.TryGetProperty("color", out var color))
        {
            // Only a constant plan carries a finished value here; any other result counts as a
            // failure.
            if (ValueReader.Read(color, typeof(Color), scope, Label("color")) is ConstPlan c)
            {
                material.Color = (Color)c.Value!;
            }
            else
            {
                ok = false;
            }
        }
        if (json.TryGetProperty("texture", out var texture))
        {
            if (Read(texture, typeof(Texture), scope, Label("texture")) is Texture t)
            {
                material.Texture = t;
            }
            else
            {
                ok = false;
            }
        }
        if (json.TryGetProperty("shader", out var shader))
        {
            if (shader.ValueKind == JsonValueKind.String)
            {
                material.Shader = shader.GetString()!;
            }
            else
            {
                scope.Error(Label("shader"), "expected the shader's name");
                ok = false;
            }
        }
        if (json.TryGetProperty("unlit", out var unlit))
        {
            if (unlit.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                material.Unlit = unlit.GetBoolean();
            }
            else
            {
                scope.Error(Label("unlit"), "expected true or false");
                ok = false;
            }
        }
        if (json.TryGetProperty("colors", out var colors))
        {
            if (colors.ValueKind != JsonValueKind.Object)
            {
                scope.Error(Label("colors"), "expected { \"_PropertyName\": colour }");
                ok = false;
            }
            else
            {
                foreach (var p in colors.EnumerateObject())
                {
                    if (ValueReader.Read(p.Value, typeof(Color), scope, $"{Label("colors")}.{p.Name}") is ConstPlan c)
                    {
                        material.SetColor(p.Name, (Color)c.Value!);
                    }
                    else
                    {
                        ok = false;
                    }
                }
            }
        }
        return ok ? material : null;
    }

    /// <summary>Animator controllers and clips: plain data, checked as the animator will use it.</summary>
    private static object? ReadAnimation(JsonElement json, Type type, string? name, ReadScope scope, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            scope.Error(field, $"{ValueText.Describe(type)} is an object of its fields");
            return null;
        }
        // An inline animation shares its scope with other fields, which may have reported errors
        // already; comparing with this count makes only new ones fail it.
        var errors = scope.Errors.Count;
        var plan = RecordReader.ReadRecord(json, type, scope, field, 0);
        if (plan is null || scope.Errors.Count > errors)
        {
            return null;
        }
        var value = plan.Produce(null!);
        // A name written in the JSON wins, otherwise the file's name is used: "anims/run.json"
        // becomes "run". Inline objects pass no name and keep what they have.
        var named = json.TryGetProperty("Name", out _);
        switch (value)
        {
            case AnimatorController controller:
                if (!named && name is not null)
                {
                    controller.Name = name;
                }
                try
                {
                    // Comes after naming, and turns a controller that does not hold together into
                    // a content error instead of an exception for the caller.
                    controller.Validate();
                }
                catch (InvalidDataException e)
                {
                    scope.Error(field, e.Message);
                    return null;
                }
                break;
            case AnimationClip clip when !named && name is not null:
                clip.Name = name;
                break;
        }
        return value;
    }

    /// <summary>
    /// Builds a new sprite each time, but its texture comes through Read and is shared. Without
    /// "rect" the sprite covers the whole texture.
    /// </summary>
    private Sprite? ReadSpriteRect(JsonElement json, ReadScope scope, string field)
    {
        if (!ContentJson.CheckKeys(json, s_spriteKeys, scope, field) || !json.TryGetProperty("texture", out var textureJson))
        {
            scope.Error(field, "a sprite is a texture path, or { \"texture\": \"textures/x.png\", \"rect\": [x, y, width, height] }");
            return null;
        }
        if (Read(textureJson, typeof(Texture), scope, $"{field}.texture") is not Texture texture)
        {
            return null;
        }
        var rect = new Vector4(0, 0, texture.Width, texture.Height);
        if (json.TryGetProperty("rect", out var rectJson))
        {
            if (!VectorReader.TryFloats(rectJson, 4, 4, out var r, scope, $"{field}.rect", typeof(Vector4)))
            {
                return null;
            }
            // The rectangle may touch the far edges but not cross them. In a 64×64 texture [32, 0,
            // 32, 64] passes, since 32 + 32 = 64, and [40, 0, 32, 64] fails at 72. An empty width
            // or height is refused.
            if (r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
            {
                scope.Error($"{field}.rect", $"[{string.Join(", ", r)}] does not lie inside the {texture.Width}×{texture.Height} texture '{texture.Name}'");
                return null;
            }
            rect = new Vector4(r[0], r[1], r[2], r[3]);
        }
        return new Sprite(texture, rect, Path.GetFileNameWithoutExtension(texture.Name));
    }

    /// <summary>
    /// Makes the object from the file's "type", or from the field's own type when that is left out,
    /// and sets the members listed under "fields".
    /// </summary>
    private object? ReadData(JsonElement json, string path, Type fieldType, ReadScope scope)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            scope.Error("", "a data asset is an object { \"type\": \"TypeName\", \"fields\": { ... } }");
            return null;
        }
        // The result is not needed: whatever lands in the scope's errors makes ReadJsonAsset
        // reject the asset, and reading on can find more problems.
        ContentJson.CheckKeys(json, s_dataKeys, scope, "");
        var type = fieldType;
        if (json.TryGetProperty("type", out var typeJson))
        {
            if (typeJson.ValueKind != JsonValueKind.String || !context.Registry.TryResolveData(typeJson.GetString()!, out var named, out var error))
            {
                scope.Error("type", typeJson.ValueKind == JsonValueKind.String ? TypeError(typeJson.GetString()!) : "expected a type name");
                return null;
            }
            // The file may name a derived type, but not one the field could not hold.
            if (!fieldType.IsAssignableFrom(named))
            {
                scope.Error("type", $"the asset holds a {named!.Name}, but the field wants {ValueText.Describe(fieldType)}");
                return null;
            }
            type = named!;
        }
        // Also catches a file without "type" behind a field whose declared type is abstract or an
        // interface.
        if (type.IsAbstract || (!context.Registry.IsDataType(type) && !typeof(DataAsset).IsAssignableFrom(type)))
        {
            scope.Error("type", $"{type.Name} is not a data type that a file can hold");
            return null;
        }
        // A default element has the kind Undefined, which stands for absent "fields": no members
        // are set and the object keeps its defaults.
        var fields = json.TryGetProperty("fields", out var f) ? f : default;
        var members = fields.ValueKind == JsonValueKind.Undefined ? [] : RecordReader.ReadMembers(fields, type, scope, "", 0);
        if (members is null)
        {
            return null;
        }
        var value = new RecordPlan(type, [.. members]).Produce(null!);
        if (value is DataAsset asset)
        {
            asset.SetAssetPath(path);
        }
        return value;

        // Looks the name up again for its message, because the out variable in the condition above
        // is not assigned when the "type" was no string.
        string TypeError(string name)
        {
            context.Registry.TryResolveData(name, out _, out var message);
            return message ?? $"unknown data type '{name}'";
        }
    }
}
