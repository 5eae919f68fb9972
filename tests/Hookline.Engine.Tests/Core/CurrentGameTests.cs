namespace Hookline.Engine.Tests.Core;

/// <summary>Which game is current on a thread, and what a game's registry keeps for it.</summary>
public class CurrentGameTests
{
    /// <summary>Keeps itself as its game's one, the way the game's singletons do from their creation hook.</summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? instance
        {
            get => GameRegistry.Read<Keeper>();
            set => GameRegistry.Write(value);
        }

        public Keeper? SeenInFrame;

        protected internal override void OnCreate() => instance = this;

        protected internal override void OnFrame() => SeenInFrame = instance;
    }

    private sealed class Note
    {
        public int Value;
    }

    [Fact]
    public void Each_game_reads_its_own_singleton_in_its_frames_and_between_them_the_game_that_ran_last()
    {
        using var first = Headless.Create(physics: false);
        var mine = first.CreateObject("a").Add<Keeper>();
        using var second = Headless.Create(physics: false);
        var theirs = second.CreateObject("b").Add<Keeper>();

        Assert.NotSame(mine, theirs);
        Assert.Same(theirs, Keeper.instance); // made last on this thread
        first.RunFrame();
        Assert.Same(mine, mine.SeenInFrame);
        Assert.Same(mine, Keeper.instance);
        second.RunFrame();
        Assert.Same(theirs, theirs.SeenInFrame);
        Assert.Same(theirs, Keeper.instance);
        first.MakeCurrent();
        Assert.Same(mine, Keeper.instance);
        Assert.Same(mine, first.Registry.Get<Keeper>());
        Assert.Same(theirs, second.Registry.Get<Keeper>());
    }

    [Fact]
    public void A_singleton_set_while_another_game_is_current_still_goes_to_its_own_game()
    {
        using var first = Headless.Create(physics: false);
        using var second = Headless.Create(physics: false);
        Assert.Same(second, Game.Current);

        var mine = first.CreateObject("a").Add<Keeper>(); // its creation hook runs with the second game current

        Assert.Same(mine, first.Registry.Get<Keeper>());
        Assert.Null(second.Registry.Get<Keeper>());
    }

    [Fact]
    public void A_game_run_inside_another_games_frame_hands_the_thread_back_and_a_disposed_game_is_no_ones()
    {
        using var outer = Headless.Create(physics: false);
        var inner = Headless.Create(physics: false);
        var mine = outer.CreateObject("a").Add<Keeper>();
        Game? afterInner = null;
        Keeper? afterOwnGame = null;
        outer.FrameEnded += () =>
        {
            inner.RunFrame();
            afterInner = Game.Current;
            // A little game of its own, made, run and gone within the frame (a warm-up does this).
            using (var little = Headless.Create(physics: false))
            {
                little.CreateObject("b").Add<Keeper>();
                little.RunFrame();
            }
            afterOwnGame = Keeper.instance;
        };

        outer.RunFrame();
        Assert.Same(outer, afterInner);
        Assert.Same(mine, afterOwnGame);

        inner.RunFrame();
        GameRegistry.Shared<Note>().Value = 7;
        Assert.Equal(7, inner.Registry.Get<Note>()!.Value);
        Assert.Null(outer.Registry.Get<Note>());
        inner.Dispose();
        Assert.Null(Game.Current);
        Assert.Null(GameRegistry.Read<Note>());
        Assert.Throws<InvalidOperationException>(() => GameRegistry.Shared<Note>());
        Assert.Throws<ObjectDisposedException>(inner.MakeCurrent);
        GameRegistry.Write<Note>(null); // forgetting with no game current is no error
    }
}
