/*
 * Checks two progress displays: LevelProgress, a row of numbered holders with a bar that fills
 * level by level, and PlayerProgress, a bar that follows the player along a chain of points. Bar
 * and Chain build the objects, while Shown and Stored turn the visible row and the saved keys into
 * tuples for a single comparison. Prefs belong to the game of the test, so what is written before
 * Bar is what the new bar starts from.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;
using Hookline.Flow;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class ProgressBarTests : IDisposable
{
    private readonly Game _game = Headless.Create();
    private readonly Sprite _unlock = new(new Texture(1, 1, "unlock"), new Vector4(0, 0, 1, 1), "unlock");
    private readonly Sprite _lock = new(new Texture(1, 1, "lock"), new Vector4(0, 0, 1, 1), "lock");

    public void Dispose() => _game.Dispose();

    private LevelProgress Bar(int holders)
    {
        var images = new Image[holders];
        for (var i = 0; i < holders; i++)
        {
            images[i] = _game.CreateObject("Holder " + i).Add<Image>();
            _game.CreateObject("Number", images[i].Transform).Add<Text>(); // the label sits below its holder
        }
        var fill = _game.CreateObject("Fill").Add<Image>();
        return Build.Object<LevelProgress>(_game, "Level Bar", b =>
        {
            b.progressBar = fill;
            b.unlockSprite = _unlock;
            b.lockSprite = _lock;
            b.LevelHolders = images;
        });
    }

    /// <summary>
    /// A holder reads "-" until it has been given one of the two sprites, which is why a fresh row
    /// shows U--- and a row after a change of group shows ULLL.
    /// </summary>
    private static (string Labels, string Marks, float Fill) Shown(LevelProgress bar)
        => (string.Join(" ", bar.LevelHolders.Select(h => h.GetInChildren<Text>()!.Value)),
            string.Concat(bar.LevelHolders.Select(h => h.Sprite?.Name switch { "unlock" => "U", "lock" => "L", _ => "-" })),
            bar.progressBar!.FillAmount);

    /// <summary>
    /// The -1 defaults tell a key that was never written from a stored 0, which is a valid fill.
    /// </summary>
    private (int, int, float) Stored()
        => (_game.Prefs.ReadInt("FirstLevelInGroup", -1), _game.Prefs.ReadInt("ReachLevelInGroup", -1), _game.Prefs.ReadFloat("progress", -1));

    [Fact]
    public void Four_holders_fill_by_quarters_and_the_fourth_advance_starts_the_next_group()
    {
        var bar = Bar(4);
        Assert.Equal(("1 2 3 4", "U---", 0f), Shown(bar));

        // Three advances take the reach from 1 to 4 and the fill from 0 to 0.75. The fourth passes
        // the last holder, so the first level becomes 1 + 4 = 5, with reach 1 and fill 0.
        bar.SetLevelProgress();
        bar.SetLevelProgress();
        bar.SetLevelProgress();
        Assert.Equal(("1 2 3 4", "UUUU", 0.75f), Shown(bar));
        Assert.Equal((1, 4, 0.75f), Stored());

        bar.SetLevelProgress();
        Assert.Equal(("5 6 7 8", "ULLL", 0f), Shown(bar));
        Assert.Equal((5, 1, 0f), Stored());
    }

    /// <summary>
    /// The step is a quarter here too, so reach 5 gives (5 - 1) * 0.25 = a full bar. The fifth
    /// advance opens the group from 6, and the sixth brings its reach to 2.
    /// </summary>
    [Fact]
    public void Five_holders_reach_a_full_bar_and_a_new_bar_reads_the_group_back()
    {
        var bar = Bar(5);
        for (var i = 0; i < 4; i++)
        {
            bar.SetLevelProgress();
        }
        Assert.Equal(1f, Shown(bar).Fill);
        bar.SetLevelProgress();
        bar.SetLevelProgress();
        Assert.Equal((6, 2, 0.25f), Stored());

        _game.Destroy(bar.SceneObject);
        _game.RunFrame();
        Assert.Equal(("6 7 8 9 10", "UU---", 0.25f), Shown(Bar(5)));
    }

    /// <summary>
    /// Level 7 in a row of five is place 2 of the group that starts at 6, so the fill is (2 - 1) *
    /// 0.25. Level 10 is still the fifth place of that group.
    /// </summary>
    [Theory]
    [InlineData(1, "1 2 3 4 5", "U----", 0f)]
    [InlineData(7, "6 7 8 9 10", "UU---", 0.25f)]
    [InlineData(10, "6 7 8 9 10", "UUUUU", 1f)]
    public void With_no_group_stored_the_row_shows_the_group_of_the_level_number(int levelUi, string labels, string marks, float fill)
    {
        _game.Prefs.WriteInt(Key.LevelUI, levelUi);
        Assert.Equal((labels, marks, fill), Shown(Bar(5)));
    }

    [Fact]
    public void A_stored_reach_beyond_the_row_marks_every_holder_and_no_more()
    {
        // With no first level stored the row starts at 1. A reach of 9 is already past the third
        // holder, so one advance moves on to 4, 5, 6.
        _game.Prefs.WriteInt("ReachLevelInGroup", 9);
        var bar = Bar(3);
        Assert.Equal("UUU", Shown(bar).Marks);
        bar.SetLevelProgress();
        Assert.Equal(("4 5 6", "ULL"), (Shown(bar).Labels, Shown(bar).Marks));
    }

    [Fact]
    public void Quitting_writes_all_three_keys_even_without_an_advance()
    {
        Bar(4);
        Assert.Equal((-1, -1, -1f), Stored());
        _game.Quit();
        Assert.Equal((1, 1, 0f), Stored());
    }

    /// <summary>
    /// The player is not handed to PlayerProgress, so the component has to find it by itself,
    /// inactive as it is. The fill starts at 0.5 to show whether anything has overwritten it.
    /// </summary>
    private (PlayerProgress Progress, Transform Player) Chain(Vector3 playerAt, params Vector3[] points)
    {
        var player = _game.CreateObject("Ball");
        player.Add<PlayerControlle>();
        player.Transform.Position = playerAt;
        player.Active = false; // as a level keeps it until play starts
        var chain = points.Select((p, i) =>
        {
            var t = _game.CreateObject("Point " + i).Transform;
            t.Position = p;
            return t;
        }).ToArray();
        var fill = _game.CreateObject("Fill").Add<Image>();
        fill.FillAmount = 0.5f;
        var progress = Build.Object<PlayerProgress>(_game, "Progress", p => { p.progressBar = fill; p.progressPoint = chain; });
        return (progress, player.Transform);
    }

    /// <summary>
    /// The calls share one bar and depend on their order, as a reached point stays reached. At 9.5
    /// the sum is 10 for the finished segment plus 9.5, so 19.5 of 30. At 29.5 the player is 19.5
    /// from point 1, past 19 of that segment's 20, so the last point counts.
    /// </summary>
    [Fact]
    public void Segments_of_10_and_20_count_the_next_point_from_9_units_out()
    {
        var (progress, player) = Chain(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 30));
        float Fill(float z)
        {
            player.Position = new Vector3(0, 0, z);
            _game.RunFrame();
            return progress.progressBar!.FillAmount;
        }

        Assert.Equal(3f / 30, Fill(3), 5);
        Assert.Equal(9f / 30, Fill(9), 5); // exactly 9 out: not yet
        Assert.Equal((10 + 9.5f) / 30, Fill(9.5f), 5); // point 1 reached, counted with the distance from point 0 this frame
        Assert.Equal((10 + 2f) / 30, Fill(12), 5); // from now on measured from point 1
        Assert.Equal((10 + 2f) / 30, Fill(8), 5); // straight-line distance: backwards counts too
        Assert.Equal(1f, Fill(29.5f));
        Assert.Equal(1f, Fill(0)); // full for the rest of the level
    }

    [Fact]
    public void A_player_farther_out_than_the_whole_chain_shows_a_full_bar_at_once_and_for_good()
    {
        // The player starts 40 units from point 0, while the chain measures 10 + 20 = 30. A bar
        // that still measured would drop back after the move to 5 units out.
        var (progress, player) = Chain(new Vector3(0, 40, 0), Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 30));
        _game.RunFrame();
        Assert.Equal(1f, progress.progressBar!.FillAmount);
        player.Position = new Vector3(0, 0, 5);
        _game.RunFrames(3);
        Assert.Equal(1f, progress.progressBar.FillAmount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_chain_of_fewer_than_two_points_leaves_the_designers_fill(int points)
    {
        // Without two points there is no segment to measure. The player stands 3 units off so that
        // a distance taken by mistake would not be zero.
        var (progress, _) = Chain(new Vector3(3, 0, 0), [.. Enumerable.Repeat(Vector3.Zero, points)]);
        _game.RunFrames(3);
        Assert.Equal(0.5f, progress.progressBar!.FillAmount);
    }
}
