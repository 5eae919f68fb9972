/*
 * Turns a JSON value into a plan for a reference field. Read splits on the JSON kind: a string
 * goes through TryResolve, which finds a node of the scope's document, and a template object goes
 * through the context's TemplateLibrary. Both ways end in PickComponent, which matches the target
 * against the field's type. A component index of -1 stands for the object itself throughout. Each
 * failure is reported on the scope before null is returned, so a caller only has to stop on null.
 */
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>
/// References to objects and components of the same file (a path of names or "#id"), and to the root of
/// a template file ({ "template": "templates/x.json" }). An interface-typed field takes the first component
/// that implements it.
/// </summary>
internal static class ReferenceReader
{
    /// <summary>
    /// A field typed as plain object or as a non-generic interface also counts as a reference;
    /// generic interfaces are left out.
    /// </summary>
    public static bool Handles(Type type) => typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object) || (type.IsInterface && !type.IsGenericType);

    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field)
    {
        if (json.ValueKind == JsonValueKind.Object)
        {
            // The template key must stand alone: a second key beside it falls through to the
            // general error instead of being ignored.
            if (json.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && json.EnumerateObject().Count() == 1)
            {
                if (scope.Document is null)
                {
                    scope.Error(field, "templates cannot be referred to here");
                    return null;
                }
                return ReadTemplateReference(t.GetString()!, type, scope, field);
            }
            scope.Error(field, "a reference is a path (\"Canvas/Menu\"), an id (\"#menu\") or { \"template\": \"templates/x.json\" }");
            return null;
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            return ValueText.Wrong(scope, field, type, json);
        }
        var text = json.GetString()!;
        // A string needs a document to be looked up in; a scope without one can hold no references
        // of either form.
        if (scope.Document is not { } doc)
        {
            scope.Error(field, $"'{text}': references to scene objects are not allowed here");
            return null;
        }
        if (!TryResolve(doc, text, out var node, out var component, out var error))
        {
            scope.Error(field, error!);
            return null;
        }
        // PickComponent's null means an error already reported, while -1 is a valid result, so the
        // test is for null and not for a negative number.
        return PickComponent(doc.Nodes[node], component, type, text, scope, field) is { } index ? new NodeRefPlan(node, index) : null;
    }

    /// <summary>Which component a reference to an object means for a field of <paramref name="type"/> (-1: the object).</summary>
    private static int? PickComponent(NodePlan node, int component, Type type, string text, ReadScope scope, string field)
    {
        // An id can name a component directly. That exact component must then fit the type; its
        // siblings are not searched.
        if (component >= 0)
        {
            if (type.IsAssignableFrom(node.ComponentTypes[component]))
            {
                return component;
            }
            scope.Error(field, $"'{text}' is a {node.ComponentTypes[component].Name}, not a {ValueText.Describe(type)}");
            return null;
        }
        // Holds for object and SceneObject fields alike, so a plain object field gets the scene
        // object and never one of its components.
        if (type.IsAssignableFrom(typeof(SceneObject)))
        {
            return -1;
        }
        // The first match in component order wins, so for a type that several components satisfy,
        // their order decides which one is taken.
        var index = node.ComponentTypes.FindIndex(type.IsAssignableFrom);
        if (index < 0)
        {
            scope.Error(field, $"'{text}' (object '{node.Path}') has no {ValueText.Describe(type)} component");
            return null;
        }
        return index;
    }

    /// <summary>Resolves "#id" or a path of names from the top of the file ("Canvas/Menu/Play").</summary>
    public static bool TryResolve(ContentDocument doc, string text, out int node, out int component, out string? error)
    {
        // Set up front because the failing returns below leave the out values as they are; a path
        // never names a component, so -1 also stays for a path that resolves.
        node = -1;
        component = -1;
        error = null;
        if (text.StartsWith('#'))
        {
            // The table's entry carries both the node and the component index, so one lookup
            // serves ids of objects and of components.
            if (doc.Ids.TryGetValue(text[1..], out var hit))
            {
                (node, component) = hit;
                return true;
            }
            var hint = Suggest.Closest(text[1..], doc.Ids.Keys);
            error = $"no object or component has the id '{text[1..]}'" + (hint is null ? "" : $" (did you mean '#{hint}'?)");
            return false;
        }
        var parts = text.Split('/');
        IReadOnlyList<NodePlan> level = doc.Roots;
        NodePlan? found = null;
        var walked = "";
        foreach (var part in parts)
        {
            var matches = level.Where(n => string.Equals(n.Name, part, StringComparison.Ordinal)).ToList();
            // Tested before the plain "no object" case: when the parent's template failed to read,
            // the missing child is a consequence, and a spelling hint would mislead.
            if (matches.Count == 0 && found is { Broken: true })
            {
                error = $"'{text}' lies inside '{found.Path}', whose template has errors";
                return false;
            }
            if (matches.Count == 0)
            {
                var hint = Suggest.Closest(part, level.Select(n => n.Name));
                error = $"no object '{part}' " + (walked.Length == 0 ? "at the top of the file" : $"under '{walked}'")
                    + (hint is null ? "" : $" (did you mean '{hint}'?)") + $", so '{text}' does not resolve";
                return false;
            }
            // Names need not be unique among siblings, so an ambiguous path is refused rather than
            // settled by order. Two "Play" objects under "Canvas/Menu" give "'Canvas/Menu/Play'
            // names 2 objects".
            if (matches.Count > 1)
            {
                error = $"'{(walked.Length == 0 ? part : walked + "/" + part)}' names {matches.Count} objects: give the one meant an id and refer to it as '#id'";
                return false;
            }
            found = matches[0];
            walked = found.Path;
            level = found.Children;
        }
        // Split returns at least one part, even for empty text, and each part that fails returns
        // early, so found is set here.
        node = found!.Ordinal;
        return true;
    }

    private static ValuePlan? ReadTemplateReference(string path, Type type, ReadScope scope, string field)
    {
        // No parameter values are passed on, so a reference shares the cached reading that is
        // keyed by the bare path. ReadFor reports its own problems, cycles included.
        var template = scope.Context.Templates.ReadFor(path, scope, field);
        if (template is null)
        {
            return null;
        }
        // Merged before the component is picked, so the template's files are recorded even when
        // the pick fails.
        scope.Files.UnionWith(template.Files);
        var root = template.Roots[0];
        return PickComponent(root, -1, type, path, scope, field) is { } index ? new TemplateRefPlan(template, index) : null;
    }
}
