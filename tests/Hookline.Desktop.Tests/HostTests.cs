/*
 * Checks the host around the game: its clock, runs of a set number of frames, the demo scene, the
 * return from fullscreen and the choice of run mode. Tests that need a game make one with
 * GameBootstrap.Create or Headless.Create and, where they look at saved files, call Quit before
 * reading them. The window and the time are replaced by simple objects the test controls, so sizes
 * and seconds can be compared exactly.
 */
using Hookline.Desktop.Demo;
using Hookline.Desktop.Hosting;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;

namespace Hookline.Desktop.Tests;

public class HostTests
{
    [Fact]
    public void The_host_clock_stands_still_while_paused()
    {
        var now = 10.0;
        // The clock reads its time through this function, so assigning to now is all it takes to
        // move time on.
        var clock = new HostClock(() => now);
        Assert.Equal(10.0, clock.Seconds);
        clock.Paused = true;
        now = 25.0;
        Assert.Equal(10.0, clock.Seconds);
        clock.Paused = false;
        now = 26.0;
        // The pause lasted from 10 to 25, and those 15 seconds are left out: 26 - 15 = 11.
        Assert.Equal(11.0, clock.Seconds);
    }

    [Fact]
    public void A_frames_run_uses_the_fixed_clock_a_fixed_seed_and_the_configuration_it_was_handed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hookline-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Makes one complete run and returns five numbers from the game's generator. Runs with
            // the same seed give the same five, so the arrays show which runs shared a seed.
            int[] Draws(params string[] args)
            {
                var options = CommandLine.Parse(args);
                var config = HostConfiguration.From(options, _ => null);
                using var game = new GameBootstrap(DemoScene.BuildList).Create(options, config, new HostClock());
                game.Log.WriteToConsole = false;
                game.RunFrames(3);
                // Three frames of a sixtieth of a second are 0.05 seconds, however long they
                // really took, although the game was handed an ordinary HostClock.
                Assert.Equal(3 / 60.0, game.Time.Seconds, 6);
                Assert.Equal(!options.NoAnalytics, game.Analytics.Enabled);
                game.Prefs.WriteInt("nextLevel", 2);
                game.Quit();
                return [.. Enumerable.Range(0, 5).Select(_ => game.Random.Range(0, 1_000_000))];
            }
            var first = Draws("--data-dir", dir, "--frames", "3");
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.True(File.Exists(Path.Combine(dir, "hookline.log")));
            // Without --seed the seed is still fixed, so a second run repeats the first. Neither
            // switching analytics off nor the preferences saved by the first run may shift the
            // numbers.
            Assert.Equal(first, Draws("--data-dir", dir, "--frames", "3", "--no-analytics"));
            Assert.NotEqual(first, Draws("--data-dir", dir, "--frames", "3", "--seed", "42"));
            Assert.Equal(Draws("--data-dir", dir, "--frames", "3", "--seed", "-7"), Draws("--data-dir", dir, "--frames", "3", "--seed", "-7"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_demo_scene_has_its_picture_ui_and_camera_headless()
    {
        using var game = Headless.Create();
        game.Scenes.SetBuildList(DemoScene.BuildList(game));
        game.Start();
        game.RunFrames(2);
        var list = new RenderList();
        list.Build(game);
        Assert.NotNull(list.Camera);
        // The picture shares its batch with the other boxes: a handful of draw calls for the scene.
        Assert.InRange(list.Batches.Count, 1, 20);
        // Single throws unless exactly one batch draws the cube mesh, so boxes split over two
        // batches fail here before the count is looked at.
        Assert.InRange(list.Batches.Single(b => b.Mesh == BuiltinMeshes.Of(game).Cube).Count, 1024, 1100);
        var ui = game.Ui;
        ui.Layout();
        Assert.Contains(ui.DrawItems, d => d.UiGraphic is Text { Value: "LEVEL 1" });
        Assert.Contains(ui.DrawItems, d => d.UiGraphic.Get<Button>() is not null);
    }
}

/// <summary>
/// Plays a window that does not restore itself against FullscreenToggle, which has to put the
/// player's size and place back.
/// </summary>
public class FullscreenToggleTests
{
    /// <summary>A window that, as Raylib's toggle can, comes back from fullscreen at the size it was opened with.</summary>
    private sealed class ForgetfulWindow : IWindowControls
    {
        public bool Borderless { get; private set; }

        public (int Width, int Height) Size { get; set; } = (1280, 720);

        public (int X, int Y) Position { get; set; } = (320, 180);

        /// <summary>
        /// Coming back gives 1280 by 720 at (0, 0), which is neither where the window began nor
        /// where the test moves it, so only a call to Place can make the final assertions pass.
        /// </summary>
        public void ToggleBorderless()
        {
            Borderless = !Borderless;
            (Size, Position) = Borderless ? ((1920, 1080), (0, 0)) : ((1280, 720), (0, 0));
        }

        public void Place((int Width, int Height) size, (int X, int Y) position) => (Size, Position) = (size, position);
    }

    [Fact]
    public void Back_from_fullscreen_the_window_has_the_size_and_place_the_player_gave_it()
    {
        var window = new ForgetfulWindow();
        // The toggle is made before the window is resized and moved. It must therefore note the
        // size and place when going fullscreen; values taken at construction would be out of date.
        var toggle = new FullscreenToggle(window);
        window.Size = (1000, 600);
        window.Position = (40, 60);

        toggle.Toggle();
        Assert.True(window.Borderless);
        Assert.Equal((1920, 1080), window.Size);

        toggle.Toggle();
        Assert.False(window.Borderless);
        Assert.Equal((1000, 600), window.Size);
        Assert.Equal((40, 60), window.Position);
    }
}

/// <summary>
/// Checks which run the options lead to, and that a game playing itself leaves the player's saved
/// preferences alone.
/// </summary>
public sealed class RunModeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hookline-modes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Static because xUnit makes a new instance for each case: the content is opened once, on
    /// first use, and shared by the cases that need it.
    /// </summary>
    private static readonly Lazy<Hookline.Replay.ReplayContent> Content = new(() =>
        Hookline.Replay.ReplayContent.Open(ContentLocator.Find(null, AppContext.BaseDirectory, AppContext.BaseDirectory)!));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("", typeof(InteractiveRun), true, true)]
    [InlineData("--input-script s.txt", typeof(InteractiveRun), true, true)]
    [InlineData("--frames 90 --screenshot shot.png", typeof(FixedFramesRun), false, false)]
    [InlineData("--frames 90", typeof(FixedFramesRun), false, false)]
    [InlineData("--autoplay", typeof(AutoplayRun), true, false)]
    [InlineData("--autoplay Orchard --frames 300 --screenshot shot.png", typeof(AutoplayRun), false, false)]
    [InlineData("--level-shots shots", typeof(LevelShotsRun), true, false)]
    [InlineData("--level-shots shots --frames 50", typeof(LevelShotsRun), false, false)]
    public void The_program_chooses_the_run_from_its_options(string args, Type mode, bool followsPlayer, bool warmsUp)
    {
        // Dropping empty entries turns the "" row into no arguments at all instead of one empty
        // argument.
        var options = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Only autoplay and level shots are given content here; the other modes are chosen with
        // null.
        var selfPlay = options.Autoplay || options.LevelShots is not null ? Content.Value : null;

        var chosen = Program.ChooseMode(options, selfPlay);

        Assert.IsType(mode, chosen);
        // In these rows a run given --frames does not follow the player, whatever its mode, and
        // only the interactive run warms up.
        Assert.Equal(followsPlayer, chosen.FollowsPlayer);
        Assert.Equal(warmsUp, chosen.WarmsUp);
        chosen.End();
    }

    [Theory]
    [InlineData("--autoplay", "Meadow")]
    [InlineData("--autoplay Orchard", "Orchard")]
    [InlineData("--level-shots shots --autoplay Glacier", "Glacier")]
    public void The_game_playing_itself_opens_on_its_level_and_leaves_the_players_preferences_as_they_were(string args, string level)
    {
        // The player's game so far: level 2 next, shown as level 7.
        Directory.CreateDirectory(_dir);
        var prefsFile = Path.Combine(_dir, "prefs.json");
        // The first game lives in a block of its own, so it is disposed before the second is made
        // on the same data folder. Its file is read after Quit and kept as the text to compare
        // with.
        string kept;
        {
            var options = CommandLine.Parse(["--data-dir", _dir, "--frames", "1", "--no-analytics"]);
            using var game = new GameBootstrap(DemoScene.BuildList).Create(options, HostConfiguration.From(options, _ => null), new HostClock());
            game.Log.WriteToConsole = false;
            game.Prefs.WriteInt("nextLevel", 2);
            game.Prefs.WriteInt("levelUi", 7);
            game.Quit();
            kept = File.ReadAllText(prefsFile);
        }
        // The word "shots" becomes a folder under _dir, so that Dispose removes it with the rest.
        // The data folder is the player's own, which is what puts the preferences at risk.
        var selfOptions = CommandLine.Parse([.. args.Split(' ').Select(a => a == "shots" ? Path.Combine(_dir, a) : a), "--data-dir", _dir]);
        var mode = Program.ChooseMode(selfOptions, Content.Value);
        using (var game = GameBootstrap.FromContent(Content.Value.Project).Create(selfOptions, HostConfiguration.From(selfOptions, _ => null), new HostClock()))
        {
            game.Log.WriteToConsole = false;
            Assert.Null(mode.Prepare(game, new HostClock()));
            var index = Content.Value.BuildIndexOf(level);
            // In memory both values are now the level's build index, no longer the 2 and 7 on
            // disk.
            Assert.Equal((index, index), (game.Prefs.ReadInt("nextLevel"), game.Prefs.ReadInt("levelUi")));
            game.Quit();
            mode.End();
        }
        // Compared only after Quit and End, so a save made while closing would show up as well.
        Assert.Equal(kept, File.ReadAllText(prefsFile));
    }
}
