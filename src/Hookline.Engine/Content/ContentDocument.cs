using System.Numerics;

namespace Hookline.Engine.Content;

/// <summary>
/// An object of a scene or template file as read: its place in the tree, its component types (the
/// transform first, then what a template gives it, then what the file adds) and the object keys given.
/// Objects that come from a placed template are <see cref="Inherited"/>: the clone creates them, the
/// file only refers to them (paths, overrides).
/// </summary>
internal sealed class NodePlan
{
    public required int Ordinal { get; init; }

    public required string Name { get; set; }

    public NodePlan? Parent { get; init; }

    public List<NodePlan> Children { get; } = [];

    /// <summary>Children that the placed template's clone brings, at the front of <see cref="Children"/>.</summary>
    public int InheritedChildCount { get; set; }

    public List<Type> ComponentTypes { get; } = [typeof(Transform)];

    /// <summary>Components from this index on are added by the file; earlier ones come with the object.</summary>
    public int FirstAddedComponent { get; set; } = 1;

    public bool Inherited { get; init; }

    /// <summary>The template this object is a placement of.</summary>
    public ContentDocument? Template { get; set; }

    public bool NameGiven { get; set; }

    /// <summary>A placement whose template could not be read: what lies inside it is unknown.</summary>
    public bool Broken { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";
}

internal sealed record FieldAssignment(int Node, int Component, DesignerMember Member, ValuePlan Value);

internal sealed record EnabledSetting(int Node, int Component, bool Enabled);

/// <summary>A scene or template file, read and checked: the object tree, then what to set on it.</summary>
internal sealed class ContentDocument
{
    public ContentDocument(string file, bool isTemplate)
    {
        File = file;
        IsTemplate = isTemplate;
    }

    /// <summary>Path relative to the content folder, with '/' separators.</summary>
    public string File { get; }

    public bool IsTemplate { get; }

    public string SceneName { get; set; } = "";

    public List<NodePlan> Roots { get; } = [];

    public List<NodePlan> Nodes { get; } = [];

    public List<FieldAssignment> Assignments { get; } = [];

    public List<EnabledSetting> EnabledSettings { get; } = [];

    public List<BindingPlan> Bindings { get; } = [];

    /// <summary>Every file this one was read from: itself, its templates (nested ones too) and its assets.</summary>
    public HashSet<string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Ids given in this file: an object (<c>Component</c> -1) or one of its components.</summary>
    public Dictionary<string, (int Node, int Component)> Ids { get; } = new(StringComparer.Ordinal);

    public NodePlan NewNode(string name, NodePlan? parent, bool inherited)
    {
        var node = new NodePlan { Ordinal = Nodes.Count, Name = name, Parent = parent, Inherited = inherited };
        Nodes.Add(node);
        if (parent is null)
        {
            Roots.Add(node);
        }
        else
        {
            parent.Children.Add(node);
        }
        return node;
    }
}
