using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Level;
using Hookline.Save;
using Hookline.Tests.AppCore;
using Hookline.Tests.Flow;
using Hookline.Tests.Save;
using Hookline.UI;

namespace Hookline.Tests.Feel;

/// <summary>
/// A landing with real contacts (a solid player dropped onto boards) and what follows from it: the slow
/// motion, PERFECT, the landing sound, the stars judged, and the best result per level kept across runs.
/// </summary>
public sealed class LandingAndStarsTests : IDisposable
{
    private readonly SaveFolder _saves = new();
    private readonly Game _game;

    public LandingAndStarsTests() => _game = Headless.Create(dataPath: _saves.Root);

    public void Dispose()
    {
        _game.Dispose();
        _saves.Dispose();
    }

    private SceneObject Board(string name, float z, string? label = null, float length = 5f)
    {
        var board = _game.CreateObject(name);
        board.Tag = "board";
        board.Transform.Position = new Vector3(0f, -2f, z);
        board.Add<BoxCollider>().Size = new Vector3(4f, 1f, length);
        if (label is not null)
        {
            var text = _game.CreateObject(name + " Label", board.Transform).Add<WorldText>();
            text.Text = label;
            board.Add<LevelEndBoard>().Set(nameof(LevelEndBoard.text), text).Set(nameof(LevelEndBoard.textPrefab), _game.CreateTemplate("Copy").Add<WorldText>());
        }
        return board;
    }

    private (PlayerCues Cues, PlayerMoments Moments, TimeWarp Warp, LevelStars Stars, Body Body) Level(float z)
    {
        var go = _game.CreateObject("Player");
        go.Tag = "knife";
        go.Transform.Position = new Vector3(0f, 0f, z);
        var body = go.Add<Body>();
        body.UseGravity = false;
        go.Add<SphereCollider>();
        go.Add<MeshRenderer>().MaterialAsset = new Material();
        var cues = go.Add<PlayerCues>();
        var player = go.Add<PlayerBall>();
        cues.player = player;
        player.Active(true);

        var feel = _game.CreateObject("Level Feel");
        var warp = feel.Add<TimeWarp>();
        var land = feel.Add<AudioSource>();
        land.Clip = new AudioClip("land", new short[100], 1, 44100);
        var perfect = _game.CreateTemplate("Perfect").Add<WorldText>();
        var moments = feel.Add<PlayerMoments>();
        moments.cues = cues;
        moments.player = player;
        moments.landSound = land;
        moments.perfectLabel = perfect;
        var stars = feel.Add<LevelStars>();
        stars.cues = cues;
        stars.moments = moments;
        body.Velocity = new Vector3(0f, -6f, 0f);
        return (cues, moments, warp, stars, body);
    }

    private bool Land(PlayerCues cues) => _game.RunUntil(() => cues.LandedOn is not null, 60);

    private WorldText[] PerfectTexts() => [.. _game.FindAll<WorldText>().Where(t => t.SceneObject.Name == "Perfect")];

    [Theory]
    [InlineData(0f, true)]     // the middle of a board 5 long
    [InlineData(0.6f, true)]   // within a quarter of its half length
    [InlineData(1.2f, false)]  // past it
    [InlineData(-2.2f, false)] // near the edge
    public void A_landing_slows_time_sounds_and_says_perfect_only_on_the_middle(float offset, bool perfect)
    {
        Board("Board", 10f);
        var (cues, moments, warp, _, _) = Level(10f + offset);

        Assert.True(Land(cues));
        _game.RunFrame();
        Assert.Equal(perfect, moments.Perfect);
        Assert.Equal(moments.slowScale, _game.Time.TimeScale);
        Assert.True(warp.Bending);
        Assert.Contains(((HeadlessAudio)_game.Audio).Events, e => e.Kind == AudioEventKind.Play && e.Clip == "land");
        Assert.Equal(perfect ? 1 : 0, PerfectTexts().Length);

        _game.RunFrames(90);
        Assert.Equal(1f, _game.Time.TimeScale);
        Assert.Empty(PerfectTexts()); // gone before the win page comes up
    }

    [Fact]
    public void A_player_landing_on_the_side_of_a_board_is_never_perfect()
    {
        // Level with the board's centre but below its top: it struck the board's face.
        var board = Board("Back Board", 10f, length: 1.5f);
        Assert.False(PlayerMoments.IsPerfect(board, new Vector3(0f, -2.3f, 10f), 0.25f));
        Assert.True(PlayerMoments.IsPerfect(board, new Vector3(0f, -1f, 10f), 0.25f));
    }

    public static TheoryData<string, bool, bool, int> StarCases => new()
    {
        // board landed on, picture burst, perfect middle (on boards without multipliers) -> stars
        { "x10", true, false, 3 },
        { "x10", false, false, 2 },
        { "x2", true, false, 2 },
        { "x2", false, false, 1 },
        { "", true, true, 3 },    // no multipliers anywhere: the perfect landing is the best one
        { "", true, false, 2 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_count_the_win_the_cleared_course_and_the_best_landing(string landOn, bool burst, bool middle, int expected)
    {
        var labelled = landOn.Length > 0;
        Board("Board x2", 0f, labelled ? "x2" : null);
        Board("Board x10", 10f, labelled ? "x10" : null);
        var picture = _game.CreateObject("Picture");
        picture.Add<BoxCollider>().IsTrigger = true;
        var shape = picture.Add<PixelShape>();
        _game.CreateObject("Cube", picture.Transform);
        var z = landOn == "x2" ? 0f : 10f;
        var (cues, _, _, stars, _) = Level(middle ? z : z + 1.8f);
        _game.RunFrame();
        Assert.Equal(0, stars.Judge()); // nothing before the landing
        if (burst)
        {
            picture.Get<BoxCollider>()!.Enabled = false; // as a picture's hit leaves it
        }

        Assert.True(Land(cues));
        Assert.Single(shape.pixels);
        Assert.Equal(expected, stars.Judge());
    }

    [Fact]
    public void An_uncut_sliceable_keeps_the_course_uncleared()
    {
        var fruit = _game.CreateObject("Apple");
        fruit.Add<Sliceable>();
        Assert.False(LevelStars.CourseCleared(_game));
        fruit.Active = false; // a cut puts it away
        Assert.True(LevelStars.CourseCleared(_game));
    }

    [Theory]
    [InlineData("x10", 10)]
    [InlineData(" X3 ", 3)]
    [InlineData("x", null)]
    [InlineData("LANDED!", null)]
    [InlineData("x-2", -2)]
    public void A_boards_multiplier_is_read_from_its_label(string label, int? expected)
        => Assert.Equal(expected, LevelStars.Multiplier(Board("Board", 0f, label)));

    public static TheoryData<int[], int, int, bool, int> RecordCases => new()
    {
        // stored (by build index), level, earned -> improved, best after
        { [], 3, 2, true, 2 },
        { [0, 0, 0, 2], 3, 1, false, 2 },
        { [0, 0, 0, 2], 3, 3, true, 3 },
        { [0, 3], 1, 3, false, 3 },
        { [], 2, 7, true, 3 },   // clamped to three
        { [], -1, 2, false, 0 },
        { [0, 9], 1, 0, false, 3 }, // a stored value past three reads as three
    };

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void A_level_keeps_its_best_result(int[] stored, int level, int earned, bool improved, int best)
    {
        var results = new LevelResults { stars = [.. stored] };
        Assert.Equal(improved, results.Record(level, earned));
        Assert.Equal(best, results.Best(level));
        Assert.Equal(0, results.Best(40));
    }

    [Fact]
    public void The_best_results_are_saved_with_the_players_data_and_read_back_after_a_restart()
    {
        var results = LevelResults.Load(_game);
        Assert.Equal(0, results.Best(4)); // a first run: nothing saved
        results.Record(4, 2);
        results.Record(1, 3);
        results.Save(_game);
        GameDataManager.SetSelectedItemIndex(2, _game);
        _game.Dispose();

        // The next run of the program: a new game, nothing kept in memory.
        using var next = Headless.Create(dataPath: _saves.Root);
        var read = LevelResults.Load(next);
        Assert.Equal((3, 0, 0, 2), (read.Best(1), read.Best(2), read.Best(3), read.Best(4)));
        Assert.Equal(2, GameDataManager.GetSelectedItemIndex(next));
        Assert.Contains(LevelResults.FileName, _saves.Files());
    }

    [Fact]
    public void A_damaged_results_file_is_set_aside_and_reads_as_no_stars()
    {
        Directory.CreateDirectory(_saves.GameData);
        File.WriteAllBytes(_saves.File(LevelResults.FileName), [1, 2, 3, 4, 5]);

        var read = LevelResults.Load(_game);

        Assert.Equal(0, read.Best(1));
        Assert.Single(_game.Log.ExpectError(_saves.File(LevelResults.FileName)));
        Assert.Contains(_saves.Files(), f => f.StartsWith(LevelResults.FileName + ".damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 1, 1, 16, 1)]    // number n at build index n
    [InlineData(7, 3, 5, 16, 9)]    // two ahead of the level shown
    [InlineData(16, 15, 15, 16, 1)] // past the last level: wraps to the first
    [InlineData(2, 16, 15, 16, 1)]  // fourteen behind
    [InlineData(5, 5, 99, 16, 1)]   // a stored index the build does not hold plays level 1
    [InlineData(3, 1, 1, 1, 0)]     // a build with no levels
    public void A_holders_number_finds_its_levels_build_index(int number, int shown, int next, int scenes, int expected)
        => Assert.Equal(expected, HolderStars.BuildIndexOf(number, shown, next, scenes));
}
