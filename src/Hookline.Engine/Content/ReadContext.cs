namespace Hookline.Engine.Content;

/// <summary>
/// What the content readers read against: the component registry, the project's tags and layers, the
/// content folder's paths, and the assets and templates read so far. One per loader; main thread only.
/// </summary>
internal sealed class ReadContext
{
    public ReadContext(ContentPaths paths, ComponentRegistry registry, ProjectSettings settings)
    {
        Paths = paths;
        Registry = registry;
        Settings = settings;
        Assets = new AssetStore(this);
        Templates = new TemplateLibrary(this);
    }

    public ContentPaths Paths { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>Tags and layers that scene files are checked against.</summary>
    public ProjectSettings Settings { get; }

    public AssetStore Assets { get; }

    public TemplateLibrary Templates { get; }
}
