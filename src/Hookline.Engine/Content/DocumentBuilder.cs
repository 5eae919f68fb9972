using System.Reflection;

namespace Hookline.Engine.Content;

/// <summary>What one build of a file needs: the game, the loader (templates of that game) and the objects made so far, by node.</summary>
internal sealed class BuildContext(Game game, ContentLoader loader, int nodeCount)
{
    public Game Game { get; } = game;

    public ContentLoader Loader { get; } = loader;

    public SceneObject[] Objects { get; } = new SceneObject[nodeCount];
}

/// <summary>
/// Turns a checked document into objects. Order: every object with its components (templates cloned),
/// then every field, then enabled flags and bindings, then activation, so that creation hooks (which the
/// scene manager holds back while a scene is built) see a complete scene.
/// </summary>
internal static class DocumentBuilder
{
    /// <summary>Builds a scene's objects into the game's active scene.</summary>
    public static void BuildScene(Game game, ContentLoader loader, ContentDocument doc)
    {
        var ctx = new BuildContext(game, loader, doc.Nodes.Count);
        foreach (var root in doc.Roots)
        {
            Create(ctx, root, null, asTemplate: false);
        }
        Finish(ctx, doc);
    }

    /// <summary>Builds a template file as a template object of <paramref name="game"/> (never active, in no scene).</summary>
    public static SceneObject BuildTemplate(Game game, ContentLoader loader, ContentDocument doc)
    {
        var ctx = new BuildContext(game, loader, doc.Nodes.Count);
        var root = Create(ctx, doc.Roots[0], null, asTemplate: true);
        Finish(ctx, doc);
        return root;
    }

    private static SceneObject Create(BuildContext ctx, NodePlan node, SceneObject? parent, bool asTemplate)
    {
        var game = ctx.Game;
        SceneObject go;
        if (node.Template is { } template)
        {
            var original = ctx.Loader.TemplateObject(game, template);
            go = parent is not null ? game.Clone(original, parent.Transform)
                : asTemplate ? Cloner.Clone(game, original, null, null)
                : game.Clone(original);
            if (node.NameGiven)
            {
                go.Name = node.Name;
            }
            MapInherited(ctx, node, go);
        }
        else
        {
            go = parent is not null ? game.CreateObject(node.Name, parent.Transform)
                : asTemplate ? game.CreateTemplate(node.Name)
                : game.CreateObject(node.Name);
            ctx.Objects[node.Ordinal] = go;
        }
        if (node.Tag is { } tag)
        {
            go.Tag = tag;
        }
        if (node.Layer is { } layer)
        {
            go.Layer = layer;
        }
        var t = go.Transform;
        if (node.Position is { } p)
        {
            t.LocalPosition = p;
        }
        if (node.Rotation is { } r)
        {
            t.LocalRotation = r;
        }
        if (node.Scale is { } s)
        {
            t.LocalScale = s;
        }
        for (var i = node.FirstAddedComponent; i < node.ComponentTypes.Count; i++)
        {
            go.Add(node.ComponentTypes[i]);
        }
        for (var i = node.InheritedChildCount; i < node.Children.Count; i++)
        {
            Create(ctx, node.Children[i], go, asTemplate);
        }
        return go;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? message : message[..end];
        // ArgumentException appends "(Parameter 'value')", which says nothing to whoever wrote the file.
        var parameter = line.LastIndexOf(" (Parameter '", StringComparison.Ordinal);
        return parameter > 0 && line.EndsWith("')", StringComparison.Ordinal) ? line[..parameter] : line;
    }

    private static string Describe(DesignerMember member, object target)
        => member.Get(target) is { } value ? $"its value {Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}" : "no value";

    private static void MapInherited(BuildContext ctx, NodePlan node, SceneObject go)
    {
        ctx.Objects[node.Ordinal] = go;
        var children = go.Transform.ChildList;
        for (var i = 0; i < node.InheritedChildCount; i++)
        {
            MapInherited(ctx, node.Children[i], children[i].SceneObject);
        }
    }

    private static void Finish(BuildContext ctx, ContentDocument doc)
    {
        foreach (var a in doc.Assignments)
        {
            var target = ctx.Objects[a.Node].ComponentList[a.Component];
            try
            {
                a.Member.Set(target, a.Value.Produce(ctx));
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
            {
                // A value the file may hold but the component refuses (a mass of 0): the field keeps what it
                // had, and the rest of the scene is built.
                ctx.Game.Log.Error($"{doc.File}: object '{doc.Nodes[a.Node].Path}', {target.GetType().Name}.{a.Member.Name}: "
                    + $"the value is refused ({FirstLine(e.InnerException.Message)}); the field keeps {Describe(a.Member, target)}.");
            }
        }
        foreach (var e in doc.EnabledSettings)
        {
            ctx.Objects[e.Node].ComponentList[e.Component].Enabled = e.Enabled;
        }
        foreach (var b in doc.Bindings)
        {
            BoundCalls.Attach(b, ctx);
        }
        // Switched off last, so that whoever listens to activation changes (the physics world) sees
        // components that already have their fields.
        foreach (var node in doc.Nodes)
        {
            if (node.Active is { } active)
            {
                ctx.Objects[node.Ordinal].Active = active;
            }
        }
    }
}
