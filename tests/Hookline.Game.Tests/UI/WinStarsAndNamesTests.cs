/*
 * Builds a small game with a start scene, two levels and a kept UI object holding a level name and
 * a row of three stars, then loads the first level. One test loads scenes and reads the name; the
 * other shows the star row and checks colours, sounds and the stored best. Both rely on the
 * constructor having loaded build index 1, and the star test steers the level's judge through the
 * shared field _judged.
 */
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.UI;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Save;
using Hookline.Tests.AppCore;
using Hookline.Tests.Save;
using Hookline.UI;

namespace Hookline.Tests.UI;

/// <summary>
/// The pages' stars and level names across real scene loads: a start scene whose page objects are kept
/// alive, and levels that each judge a given number of stars.
/// </summary>
public sealed class WinStarsAndNamesTests : IDisposable
{
    private readonly SaveFolder _saves;
    private readonly Game _game = Headless.Create();
    private readonly Text _name;
    private readonly StarRow _stars;
    /// <summary>
    /// Read through a lambda when the level is judged, so a test can change it after the level has
    /// loaded.
    /// </summary>
    private int _judged = 2;

    public WinStarsAndNamesTests()
    {
        _saves = new SaveFolder();
        // The position in this list is the build index used below: 0 is the start scene, 1 Morning
        // Meadow, 2 Pillar Park. Load and Best both take that number.
        _game.Scenes.SetBuildList([
            new SceneDefinition("Start", (g, _) => { }),
            new SceneDefinition("Morning Meadow", (g, _) => Level(g)),
            new SceneDefinition("Pillar Park", (g, _) => Level(g)),
        ]);
        _game.Start();
        _game.RunFrame();
        var ui = _game.CreateObject("UI");
        _game.KeepAcrossLoads(ui);
        var label = _game.CreateObject("Level Name", ui.Transform);
        _name = label.Add<Text>();
        label.Add<LevelName>();
        var row = _game.CreateObject("Stars", ui.Transform);
        // Kept inactive while its stars, sound and StarRow are put together, so that ShowWinPage
        // is what first brings up a complete row.
        row.Active = false;
        for (var i = 0; i < 3; i++)
        {
            _game.CreateObject("Star", row.Transform).Add<Image>();
        }
        var sound = row.Add<AudioSource>();
        sound.Clip = new AudioClip("star", new short[100], 1, 44100);
        _stars = row.Add<StarRow>();
        _stars.starSound = sound;
        _game.Scenes.Load(1);
        _game.RunFrames(2);
    }

    public void Dispose()
    {
        // The game goes first, so it is no longer running when the save folder is disposed.
        _game.Dispose();
        _saves.Dispose();
    }

    private void Level(Game g)
    {
        var player = g.CreateObject("Player");
        player.Add<PlayerBall>();
        g.CreateObject("Game").Add<GameController>().player = player.Get<PlayerBall>()!;
        g.CreateObject("Level Feel").Add<StarsOf>().stars = () => _judged;
    }

    /// <summary>
    /// Counts from the start of the game, not per showing, so a test that shows the row twice gets
    /// the sum. It matches on the clip name given in the constructor.
    /// </summary>
    private int StarSounds => ((HeadlessAudio)_game.Audio).Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "star");

    /// <summary>
    /// Runs long enough for the stars to have reached full size, which the scale check needs. To
    /// show the page again, hide the row first, as the second half of the star test does.
    /// </summary>
    private void ShowWinPage()
    {
        _stars.SceneObject.Active = true;
        _game.RunFrames(120);
    }

    [Fact]
    public void The_level_name_follows_the_level_loaded_even_while_the_text_is_up()
    {
        Assert.Equal("MORNING MEADOW", _name.Value);
        _game.Scenes.Load(2);
        _game.RunFrames(2);
        Assert.Equal("PILLAR PARK", _name.Value);
        _name.SceneObject.Active = false;
        _game.Scenes.Load(1);
        _game.RunFrames(2);
        _name.SceneObject.Active = true; // hidden during the load: set again when it comes up
        Assert.Equal("MORNING MEADOW", _name.Value);
    }

    [Fact]
    public void The_win_page_pops_in_the_stars_earned_with_a_sound_each_and_keeps_the_best()
    {
        ShowWinPage();
        Assert.Equal(2, _stars.Earned);
        Assert.Equal(2, StarSounds);
        var lit = _stars.Transform.Children.Select(s => s.Get<Image>()!.Color == _stars.onColor).ToArray();
        Assert.Equal([true, true, false], lit);
        Assert.All(_stars.Transform.Children, s => Assert.Equal(1f, s.LocalScale.X, 3));
        Assert.Equal(2, LevelResults.Load(_game).Best(1));

        // A worse win of the same level later keeps the best.
        _stars.SceneObject.Active = false;
        _judged = 1;
        ShowWinPage();
        Assert.Equal(1, _stars.Earned);
        Assert.Equal(2, LevelResults.Load(_game).Best(1));
        // Level 2 was not won here; its 0 shows that the best is kept per build index.
        Assert.Equal(0, LevelResults.Load(_game).Best(2));
    }
}

/// <summary>Stands in for a level's judge in the page tests: reports the stars it is given.</summary>
internal sealed class StarsOf : LevelStars
{
    /// <summary>
    /// Called anew on each Judge, so the number may change between two judgings of the same level.
    /// </summary>
    public Func<int> stars = () => 1;

    public override int Judge() => stars();
}
