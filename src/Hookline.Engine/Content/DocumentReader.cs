/*
 * Turns JSON text into a checked ContentDocument in two passes. ReadFile resolves the path, loads
 * the text and, for a template, applies its parameters; Read then parses the text and walks it
 * with ReadObject, which creates nodes, component types and ids while queueing closures in
 * _second. Read runs that queue once the whole tree exists, which is what lets a field or binding
 * refer to an object further down the file. Both passes report through one shared scope whose
 * ObjectPath must name the object being read. The document is returned only if this read added no
 * error.
 */
using System.Numerics;
using System.Text.Json;
using Hookline.Engine.IO;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads a scene file (<c>{ "name": ..., "objects": [ ... ] }</c>) or a template file (one object) into a
/// checked <see cref="ContentDocument"/>. The object tree, component types and ids are read first, so
/// that fields, overrides and bindings read second can refer to any object of the file.
/// </summary>
internal sealed class DocumentReader
{
    private static readonly string[] s_sceneKeys = ["name", "objects"];
    private static readonly string[] s_objectKeys = ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "parameters"];
    private static readonly string[] s_componentKeys = ["type", "id", "enabled", "fields", "events", "states"];
    private static readonly string[] s_overrideKeys = ["enabled", "fields", "events", "states"];
    /// <summary>
    /// Tags accepted without being listed in the project settings. They are compared by exact case
    /// and also join the candidates for the spelling hint.
    /// </summary>
    private static readonly HashSet<string> s_builtInTags = new(StringComparer.Ordinal) { "" };

    private readonly ReadContext _context;
    private readonly ContentDocument _doc;
    /// <summary>
    /// One mutable scope serves both passes and the binding reader, so whoever reports an error
    /// must first have set ObjectPath to the right object.
    /// </summary>
    private readonly ReadScope _scope;
    /// <summary>
    /// Steps queued by the first pass and run in the order they were added. They capture
    /// JsonElements, so they have to run before the JsonDocument is disposed.
    /// </summary>
    private readonly List<Action> _second = [];
    private readonly BindingReader _bindings;

    private DocumentReader(ReadContext context, ContentDocument doc, ErrorSink errors)
    {
        _context = context;
        _doc = doc;
        _scope = new ReadScope { Context = context, Errors = errors, File = doc.File, Document = doc, Files = doc.Files };
        doc.Files.Add(doc.File);
        _bindings = new BindingReader(context, doc, _scope);
    }

    /// <summary>Reads a scene or template file (path as written); a template gets its parameter values first.</summary>
    public static ContentDocument? ReadFile(ReadContext context, string text, bool isTemplate, out IReadOnlyList<ContentError> errors, HashSet<string>? filesRead = null,
        JsonElement? parameters = null)
    {
        var sink = new ErrorSink();
        // Set once, before any error exists, so that each return path hands it out. This relies on
        // sink.Errors being a live view of the sink and not a copy.
        errors = sink.Errors;
        if (!context.Paths.TryResolvePath(text, out var path, out var full, out var error))
        {
            sink.Add(text, "", "", error!);
            return null;
        }
        string json;
        try
        {
            json = SafeFile.ReadAllText(full, SafeFile.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Add(path, "", "", $"cannot read the file: {e.Message}");
            return null;
        }
        if (isTemplate)
        {
            // Parameters are applied to the text, before it is parsed as a document, so the
            // reading code below meets only the finished values.
            json = TemplateParameters.Apply(path, json, parameters, sink);
            // The sink was created in this call, so an error counted here comes from applying the
            // parameters. Stopping avoids a second round of errors about text that is only half
            // filled in.
            if (sink.Count > 0)
            {
                return null;
            }
        }
        return Read(context, path, json, isTemplate, sink, filesRead);
    }

    /// <param name="filesRead">Gets every file the read looked at (templates, assets), also when it fails.</param>
    public static ContentDocument? Read(ReadContext context, string file, string text, bool isTemplate, ErrorSink errors, HashSet<string>? filesRead = null)
    {
        // Added before parsing, so that a file with bad JSON is still among the files looked at.
        filesRead?.Add(file);
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text, ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(file, "", "", $"bad JSON: {ContentJson.Describe(e)}", (int?)e.LineNumber + 1);
            return null;
        }
        // The queued steps hold elements that read from this document's memory, so they run inside
        // the using block; running them after it would throw ObjectDisposedException.
        using (json)
        {
            // The caller's sink may already hold errors. Comparing counts lets only the errors of
            // this read decide the result: 2 before and 2 after still returns the document.
            var before = errors.Count;
            // The file's name is the fallback: "scenes/Main.json" gives "Main" until ReadScene
            // finds a valid "name".
            var doc = new ContentDocument(file, isTemplate) { SceneName = Path.GetFileNameWithoutExtension(file) };
            var reader = new DocumentReader(context, doc, errors);
            if (isTemplate)
            {
                reader.ReadTemplateRoot(json.RootElement);
            }
            else
            {
                reader.ReadScene(json.RootElement);
            }
            // The list is enumerated directly, so a step must not add to _second; List throws when
            // it is changed during enumeration. ReadOverrides therefore calls ReadComponentBody at
            // once and queues nothing.
            foreach (var step in reader._second)
            {
                step();
            }
            // Done after the steps, because they can add files through the scope, and before the
            // result is decided, so that a failed read reports its files too.
            filesRead?.UnionWith(doc.Files);
            return errors.Count == before ? doc : null;
        }
    }

    /// <summary>
    /// A bad "name" is reported and reading goes on, so that errors in the objects show up in the
    /// same run; without an "objects" array there is nothing left to read.
    /// </summary>
    private void ReadScene(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            _scope.Error("", "a scene file is an object { \"name\": ..., \"objects\": [ ... ] }");
            return;
        }
        ContentJson.CheckKeys(root, s_sceneKeys, _scope, "");
        if (root.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0)
            {
                _doc.SceneName = name.GetString()!;
            }
            else
            {
                _scope.Error("name", "the scene's name must be a non-empty string");
            }
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            _scope.Error("objects", "a scene needs an array \"objects\"");
            return;
        }
        foreach (var o in objects.EnumerateArray())
        {
            ReadObject(o, null);
        }
    }

    /// <summary>
    /// Reads a single object without a parent. ReadObject depends on this when it places a
    /// template, since it takes Roots[0] as the whole template.
    /// </summary>
    private void ReadTemplateRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            _scope.Error("", "a template file is one object { \"name\": ..., \"components\": [ ... ], ... }");
            return;
        }
        ReadObject(root, null);
    }

    // ---- first pass: objects, components, ids ---------------------------------------------------

    private void ReadObject(JsonElement json, NodePlan? parent)
    {
        // The order of steps below fixes the indices: the template's component types and children
        // are copied onto the node before the object's own are read, so inherited entries come
        // first and added ones follow.
        var parentPath = parent?.Path;
        if (json.ValueKind != JsonValueKind.Object)
        {
            // The scope may still name a sibling that was just read, so it is pointed at the
            // parent before the error is reported.
            _scope.ObjectPath = parentPath ?? "";
            _scope.Error("children", $"an object must be a JSON object, found {ValueText.Kind(json)}");
            return;
        }
        ContentDocument? template = null;
        string? name = null;
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String)
            {
                name = nameJson.GetString();
            }
            else
            {
                _scope.ObjectPath = parentPath ?? "";
                _scope.Error("name", $"an object's name must be a string, found {ValueText.Kind(nameJson)}");
            }
        }
        // A name for error paths until the node exists: the given name, else the template's file
        // name, else "?". An unnamed object under "Rig" that places "templates/Hook.json" is
        // reported as "Rig/Hook".
        var shownName = name ?? (json.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String
            ? Path.GetFileNameWithoutExtension(t.GetString()!) : "?");
        _scope.ObjectPath = parentPath is null ? shownName : $"{parentPath}/{shownName}";
        if (json.TryGetProperty("template", out var templateJson))
        {
            if (templateJson.ValueKind == JsonValueKind.String)
            {
                template = _context.Templates.ReadFor(templateJson.GetString()!, _scope, "template",
                    json.TryGetProperty(TemplateParameters.Key, out var given) ? given : null);
                if (template is not null)
                {
                    // A template's Files holds its own path and, through this same line, the files
                    // of templates it places, so nested templates all end up in the outer
                    // document's set.
                    _doc.Files.UnionWith(template.Files);
                }
            }
            else
            {
                _scope.Error("template", "expected the template's path, such as \"templates/Hook.json\"");
            }
        }
        // The node is built even without a usable name, so that the errors in its components and
        // children are still found. With a "template" key present, no complaint about the missing
        // name is added.
        if (name is null && template is null)
        {
            if (!json.TryGetProperty("template", out _))
            {
                _scope.Error("name", "every object needs a \"name\" (or a \"template\" that gives it one)");
            }
            name = shownName;
        }
        // A name written in the file wins over the name of the template's root.
        var node = _doc.NewNode(name ?? template?.Roots[0].Name ?? shownName, parent, inherited: false);
        // After the fallback above, name is null only when the template supplies the name, so this
        // is false in just that case.
        node.NameGiven = name is not null;
        // True when a "template" was written but no template could be read, so the node lacks the
        // components and children it would have brought.
        node.Broken = template is null && json.TryGetProperty("template", out _);
        _scope.ObjectPath = node.Path;
        if (template is not null)
        {
            node.Template = template;
            var root = template.Roots[0];
            // The root's list is taken over whole. It is cleared first, because types already put
            // there by NewNode would shift the indices that fields and ids refer to.
            node.ComponentTypes.Clear();
            node.ComponentTypes.AddRange(root.ComponentTypes);
            // Everything from this index on is added by the object itself: with 3 types from the
            // template it is 3, and the first entry of "components" gets index 3.
            node.FirstAddedComponent = node.ComponentTypes.Count;
            Mirror(root, node);
            // Counted after Mirror and before the object's own children are read, so it marks the
            // border between inherited and added children.
            node.InheritedChildCount = node.Children.Count;
        }
        ContentJson.CheckKeys(json, s_objectKeys, _scope, "");
        if (json.TryGetProperty("id", out var id))
        {
            // A component index of -1 marks an id that names the object itself and not one of its
            // components.
            AddId(id, node.Ordinal, -1, "id");
        }
        ReadObjectKeys(json, node);
        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                _scope.Error("components", "expected an array of components");
            }
            else
            {
                foreach (var c in components.EnumerateArray())
                {
                    _scope.ObjectPath = node.Path;
                    ReadComponent(c, node);
                }
            }
        }
        if (json.TryGetProperty(TemplateParameters.Key, out _) && !json.TryGetProperty("template", out _))
        {
            // A template file's root declares its parameters (taken out before it is read); anything else giving them places no template.
            _scope.Error(TemplateParameters.Key, "only a placed template is given parameters; a template file declares them on its root object");
        }
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (template is null)
            {
                // When a "template" was written but failed to load, the overrides are passed over
                // silently; telling the user that a template is needed would mislead.
                if (json.TryGetProperty("template", out _) is false)
                {
                    _scope.Error("overrides", "only a placed template has overrides; give the fields in \"components\" instead");
                }
            }
            else
            {
                // Queued after the bodies of this object's own components and before those of its
                // children, so assignments from overrides are appended in between.
                _second.Add(() => ReadOverrides(overrides, node));
            }
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                _scope.Error("children", "expected an array of objects");
            }
            else
            {
                // Each call leaves ObjectPath at the child or below it, so code added after this
                // loop must set it again before reporting.
                foreach (var child in children.EnumerateArray())
                {
                    ReadObject(child, node);
                }
            }
        }
    }

    /// <summary>
    /// Gives each inherited descendant its own node in this document, so that overrides can address
    /// it by ordinal. Only names, component types and the tree's shape are copied; field values and
    /// ids are not. The root's own types are copied by ReadObject. Both counts are set to the full
    /// length, so nothing on a copied node counts as added yet.
    /// </summary>
    private void Mirror(NodePlan from, NodePlan to)
    {
        foreach (var child in from.Children)
        {
            var copy = _doc.NewNode(child.Name, to, inherited: true);
            copy.ComponentTypes.Clear();
            copy.ComponentTypes.AddRange(child.ComponentTypes);
            copy.FirstAddedComponent = copy.ComponentTypes.Count;
            Mirror(child, copy);
            copy.InheritedChildCount = copy.Children.Count;
        }
    }

    /// <summary>
    /// A key that is not given leaves the node's value as NewNode made it. A bad value is reported
    /// and the remaining keys are still read, so one run can list several mistakes.
    /// </summary>
    private void ReadObjectKeys(JsonElement json, NodePlan node)
    {
        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String)
            {
                _scope.Error("tag", $"expected a tag name, found {ValueText.Kind(tag)}");
            }
            else if (!s_builtInTags.Contains(tag.GetString()!) && !_context.Settings.Tags.Contains(tag.GetString()!))
            {
                var hint = Suggest.Closest(tag.GetString()!, _context.Settings.Tags.Concat(s_builtInTags));
                _scope.Error("tag", $"'{tag.GetString()}' is not a tag of project.json" + (hint is null ? "" : $" (did you mean '{hint}'?)"));
            }
            else
            {
                node.Tag = tag.GetString();
            }
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            node.Layer = ReadLayer(layer);
        }
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                node.Active = active.GetBoolean();
            }
            else
            {
                _scope.Error("active", $"expected true or false, found {ValueText.Kind(active)}");
            }
        }
        if (json.TryGetProperty("position", out var position) && VectorReader.TryFloats(position, 3, 3, out var p, _scope, "position", typeof(Vector3)))
        {
            node.Position = new Vector3(p[0], p[1], p[2]);
        }
        if (json.TryGetProperty("rotation", out var rotation) && VectorReader.TryFloats(rotation, 3, 3, out var r, _scope, "rotation", typeof(Quaternion)))
        {
            // The file gives three angles, not four quaternion parts; they are converted here, so
            // the node holds the quaternion only.
            node.Rotation = Euler.ToQuaternion(r[0], r[1], r[2]);
        }
        if (json.TryGetProperty("scale", out var scale))
        {
            // A single number stands for all three axes, so 2 becomes (2, 2, 2); anything else
            // must be an array of three. Both forms have to pass ScaleHeld before they are stored.
            if (scale.ValueKind == JsonValueKind.Number)
            {
                if (NumberReader.TrySingle(scale, _scope, "scale", out var uniform) && ScaleHeld(scale, uniform))
                {
                    node.Scale = new Vector3(uniform);
                }
            }
            else if (VectorReader.TryFloats(scale, 3, 3, out var s, _scope, "scale", typeof(Vector3)) && ScaleHeld(scale, s[0], s[1], s[2]))
            {
                node.Scale = new Vector3(s[0], s[1], s[2]);
            }
        }
    }

    /// <summary>False, with an error, for a scale beyond the largest size the physics holds (see <see cref="Physics.Collider.MaxExtent"/>).</summary>
    private bool ScaleHeld(JsonElement json, params float[] parts)
    {
        // Compared by magnitude, so negative scales pass and the limit itself is allowed. One part
        // beyond it rejects the whole scale.
        if (parts.All(p => MathF.Abs(p) <= Physics.Collider.MaxExtent))
        {
            return true;
        }
        _scope.Error("scale", $"{json.GetRawText()} is beyond ±{Physics.Collider.MaxExtent:0}, the largest scale of an object");
        return false;
    }

    /// <summary>
    /// Takes a whole number from 0 to 31 or a layer's name and returns the index. Null means that
    /// an error was reported: 32 and 8.5 are both refused.
    /// </summary>
    private int? ReadLayer(JsonElement layer)
    {
        if (layer.ValueKind == JsonValueKind.Number)
        {
            if (layer.TryGetInt32(out var i) && i is >= 0 and <= 31)
            {
                return i;
            }
            _scope.Error("layer", $"a layer number is 0..31, found {layer.GetRawText()}");
            return null;
        }
        if (layer.ValueKind == JsonValueKind.String)
        {
            var name = layer.GetString()!;
            // An empty name becomes -1 without a lookup, since the settings' layer list can hold
            // empty entries (the hint below filters them out) that it could match.
            var index = name.Length == 0 ? -1 : _context.Settings.LayerIndex(name);
            if (index >= 0)
            {
                return index;
            }
            var hint = Suggest.Closest(name, _context.Settings.Layers.Where(l => l.Length > 0));
            _scope.Error("layer", $"'{name}' is not a layer of project.json" + (hint is null ? "" : $" (did you mean '{hint}'?)"));
            return null;
        }
        _scope.Error("layer", $"expected a layer name or number, found {ValueText.Kind(layer)}");
        return null;
    }

    /// <summary>
    /// First-pass half of a component: it resolves the type and reserves an index, then queues the
    /// body. Each refusal returns before the type is added, so a rejected component takes no index.
    /// </summary>
    private void ReadComponent(JsonElement json, NodePlan node)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _scope.Error("components", $"a component is an object {{ \"type\": ..., \"fields\": {{ ... }} }}, found {ValueText.Kind(json)}");
            return;
        }
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            _scope.Error("components", "a component needs a \"type\" naming its component type");
            return;
        }
        var typeName = typeJson.GetString()!;
        if (typeName == nameof(Transform))
        {
            _scope.Error("components", "the transform is set with the object's \"position\", \"rotation\" and \"scale\"");
            return;
        }
        if (!_context.Registry.TryResolveComponent(typeName, out var type, out var error))
        {
            _scope.Error(typeName, error!);
            return;
        }
        // Finds a public constructor without arguments only. Checking here ties the error to the
        // component's place in the file.
        if (type!.GetConstructor(Type.EmptyTypes) is null)
        {
            _scope.Error(typeName, $"{type.Name} has no public parameterless constructor, so a file cannot add it");
            return;
        }
        ContentJson.CheckKeys(json, s_componentKeys, _scope, type.Name);
        // Taken before the Add, so it is the position the type is about to get. Ids, assignments
        // and enabled settings store this number, so the list must not be reordered afterwards.
        var index = node.ComponentTypes.Count;
        node.ComponentTypes.Add(type);
        if (json.TryGetProperty("id", out var id))
        {
            AddId(id, node.Ordinal, index, $"{type.Name}.id");
        }
        // Captured now, because the shared ObjectPath will have moved to other objects by the time
        // the step runs.
        var path = node.Path;
        _second.Add(() =>
        {
            _scope.ObjectPath = path;
            ReadComponentBody(json, node, index, type);
        });
    }

    /// <summary>
    /// Objects and components share one id table, so an id must be unique across both. The first
    /// holder keeps it, and the error for a duplicate looks up that holder's path.
    /// </summary>
    private void AddId(JsonElement id, int node, int component, string field)
    {
        if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
        {
            _scope.Error(field, "an id is a non-empty string");
            return;
        }
        if (!_doc.Ids.TryAdd(id.GetString()!, (node, component)))
        {
            _scope.Error(field, $"the id '{id.GetString()}' is already given to '{_doc.Nodes[_doc.Ids[id.GetString()!].Node].Path}'");
        }
    }

    // ---- second pass: fields, overrides, bindings -----------------------------------------------

    private void ReadComponentBody(JsonElement json, NodePlan node, int index, Type type)
    {
        // Serves a component the object adds and an override's entry alike; in both cases index
        // points into node.ComponentTypes. Results are appended to the document's lists in the
        // order the steps run.
        if (json.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                _doc.EnabledSettings.Add(new EnabledSetting(node.Ordinal, index, enabled.GetBoolean()));
            }
            else
            {
                _scope.Error($"{type.Name}.enabled", $"expected true or false, found {ValueText.Kind(enabled)}");
            }
        }
        if (json.TryGetProperty("fields", out var fields))
        {
            // Null gives no assignments for this component, not even for the members that could be
            // read.
            var members = RecordReader.ReadMembers(fields, type, _scope, type.Name, 0);
            if (members is not null)
            {
                foreach (var (member, value) in members)
                {
                    _doc.Assignments.Add(new FieldAssignment(node.Ordinal, index, member, value));
                }
            }
        }
        foreach (var key in (string[])["events", "states"])
        {
            if (!json.TryGetProperty(key, out var bindings))
            {
                continue;
            }
            if (_doc.IsTemplate)
            {
                // A clone copies its original's bound calls, and a call made here would go to the
                // template's own components rather than to the clone's.
                _scope.Error($"{type.Name}.{key}", "bindings cannot be set inside a template; bind the placed copy's controls from the scene (\"overrides\") or from code");
                continue;
            }
            if (key == "events")
            {
                _bindings.ReadEvents(bindings, node, index, type);
            }
            else
            {
                _bindings.ReadStates(bindings, node, index, type);
            }
        }
    }

    /// <summary>
    /// Each key names a component below the placed object. The child path is walked from the
    /// placement, the type is resolved and matched on the node found, and the entry is read as a
    /// component body. A key that fails is reported and skipped, and the others are still read.
    /// </summary>
    private void ReadOverrides(JsonElement json, NodePlan placement)
    {
        _scope.ObjectPath = placement.Path;
        if (json.ValueKind != JsonValueKind.Object)
        {
            _scope.Error("overrides", "expected an object { \"Child/ComponentType\": { \"fields\": { ... } } }");
            return;
        }
        foreach (var entry in json.EnumerateObject())
        {
            _scope.ObjectPath = placement.Path;
            var key = entry.Name;
            // Split at the last slash: "Arm/Tip/Hinge[1]" gives the path "Arm/Tip" and the
            // component "Hinge[1]". Without a slash the path is empty and the key means the placed
            // object itself.
            var slash = key.LastIndexOf('/');
            var childPath = slash < 0 ? "" : key[..slash];
            var componentName = slash < 0 ? key : key[(slash + 1)..];
            var nth = 0;
            var bracket = componentName.IndexOf('[', StringComparison.Ordinal);
            // "Hinge[1]" becomes "Hinge" with nth 1, and a plain "Hinge" means the first one. Text
            // that does not fit, such as "[1]" or "Hinge[x]", stays whole and is looked up as a
            // type name.
            if (bracket > 0 && componentName.EndsWith(']') && int.TryParse(componentName[(bracket + 1)..^1], out var k) && k >= 0)
            {
                nth = k;
                componentName = componentName[..bracket];
            }
            var target = placement;
            // The empty path needs its own case, because splitting an empty string gives one empty
            // part, which would be searched for as a child.
            foreach (var part in childPath.Length == 0 ? [] : childPath.Split('/'))
            {
                // Children the placement itself adds are in this list as well by now, so one with
                // the same name as an inherited child makes the path ambiguous, and that is an
                // error.
                var next = target.Children.Where(c => c.Name == part).ToList();
                if (next.Count != 1)
                {
                    var hint = Suggest.Closest(part, target.Children.Select(c => c.Name));
                    _scope.Error($"overrides.{key}", next.Count == 0
                        ? $"'{target.Path}' has no child '{part}'" + (hint is null ? "" : $" (did you mean '{hint}'?)")
                        : $"'{target.Path}' has {next.Count} children named '{part}'");
                    target = null;
                    break;
                }
                target = next[0];
            }
            if (target is null)
            {
                continue;
            }
            _scope.ObjectPath = target.Path;
            if (!_context.Registry.TryResolveComponent(componentName, out var type, out var error))
            {
                _scope.Error($"overrides.{key}", error!);
                continue;
            }
            // Positions of exactly this type; a derived type does not match. For the types A, B, A
            // and the key "A[1]" the matches are 0 and 2, so the override goes to component index
            // 2, while "A[2]" is refused.
            var matches = Enumerable.Range(0, target.ComponentTypes.Count).Where(i => target.ComponentTypes[i] == type).ToList();
            if (nth >= matches.Count)
            {
                _scope.Error($"overrides.{key}", matches.Count == 0
                    ? $"'{target.Path}' has no {type!.Name} to override"
                    : $"'{target.Path}' has {matches.Count} {type!.Name} components (counted from 0)");
                continue;
            }
            ContentJson.CheckKeys(entry.Value, s_overrideKeys, _scope, $"overrides.{key}");
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                _scope.Error($"overrides.{key}", "expected { \"fields\": { ... } }");
                continue;
            }
            ReadComponentBody(entry.Value, target, matches[nth], type!);
        }
    }


}
