using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// The pictures a level's <see cref="PixelDrawer"/>s choose from. The registry created last in the running
/// game is its <see cref="Instance"/>; one from a scene that has gone since counts as none.
/// </summary>
public class PixelsImages : Behaviour
{
    /// <summary>The registry of the running game's current scene (the one created last).</summary>
    public static PixelsImages? Instance
    {
        get => GameRegistry.Read<PixelsImages>();
        private set => GameRegistry.Write(value);
    }

    /// <summary>The pictures to choose from.</summary>
    public Texture[] texters = [];

    protected override void OnCreate() => Instance = this;

    /// <summary>A picture chosen uniformly from <see cref="texters"/>.</summary>
    public Texture GetRandomTexture() => texters[Game.Random.Range(0, texters.Length)];
}
