/*
 * Checks that DataController keeps score and high score in the game's preferences under "score"
 * and "highscore". Tests seed or read those keys directly and compare them with the properties, so
 * a value held only in the controller would fail.
 */
using AppCore.Data;
using Hookline.Engine;

namespace Hookline.Tests.AppCore;

public sealed class DataControllerTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    private DataController NewController() => Build.Object<DataController>(_game, "Data");

    [Fact]
    public void An_empty_store_reads_zero_for_both()
    {
        var data = NewController();
        Assert.Equal((0, 0), (data.Score, data.Highscore));
        // Reading the default 0 must not create the key.
        Assert.False(_game.Prefs.Has("score"));
    }

    [Theory]
    [InlineData(0, 0, -5, 0, 0)]   // negative scores are stored as 0
    [InlineData(3, 10, -5, 0, 10)]
    [InlineData(0, 10, 10, 10, 10)] // equal is not above
    [InlineData(0, 10, 11, 11, 11)]
    [InlineData(11, 11, 4, 4, 11)]  // lowering the score never lowers the high score
    public void Writing_the_score_clamps_it_and_raises_the_high_score_only_when_beaten(int score, int high, int write, int storedScore, int storedHigh)
    {
        _game.Prefs.WriteInt("score", score);
        _game.Prefs.WriteInt("highscore", high);
        var data = NewController();

        data.Score = write;

        // The fallback of -1 separates a stored 0 from a missing key.
        Assert.Equal(storedScore, _game.Prefs.ReadInt("score", -1));
        Assert.Equal(storedHigh, _game.Prefs.ReadInt("highscore", -1));
        Assert.Equal((storedScore, storedHigh), (data.Score, data.Highscore));
    }

    [Fact]
    public void The_first_controller_stays_the_instance_and_both_see_the_same_store()
    {
        var first = NewController();
        var second = NewController();
        second.Score = 7;

        Assert.Same(first, DataController.instance);
        // Writing 7 through the second controller beats the stored 0, and the first sees the new
        // high score.
        Assert.Equal(7, first.Highscore);

        // Destroying the holder frees the static slot without a frame running; the third
        // controller takes it, not the second.
        _game.Destroy(first.SceneObject);
        var third = NewController();
        Assert.Same(third, DataController.instance);
    }
}
