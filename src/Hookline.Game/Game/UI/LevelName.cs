using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// Shows the name of the level being played (its scene's name) on a text of the kept-alive pages: set when
/// the text comes up and again whenever a level scene is loaded while it is up (the main menu shows
/// before the next level has loaded). Nothing runs per frame. The start scene and scenes made by code
/// (no build index past 0) leave the text as it is.
/// </summary>
public class LevelName : Behaviour
{
    /// <summary>The text set; the one on this object when not set.</summary>
    public Text? label;

    /// <summary>Shown in capitals (the menu's style) when set.</summary>
    public bool capitals = true;

    [NonSerialized] private Action<Scene>? _loaded;

    protected override void OnEnabled()
    {
        Game.Scenes.SceneLoaded += _loaded ??= Show;
        Show(Game.Scenes.ActiveScene);
    }

    protected override void OnDisabled()
    {
        if (_loaded is not null)
        {
            Game.Scenes.SceneLoaded -= _loaded;
        }
    }

    private void Show(Scene scene)
    {
        var text = label.IsAlive() ? label : Get<Text>();
        if (text is null || scene.BuildIndex < 1)
        {
            return;
        }
        text.Value = capitals ? scene.Name.ToUpperInvariant() : scene.Name;
    }
}
