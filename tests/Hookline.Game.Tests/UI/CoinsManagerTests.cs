/*
 * Exercises the coin counter: the short label, the count stored under "coins", the pool of coins
 * that fly to a target, and the rising text. The constructor prepares a coin template and the
 * target, Manager builds a configured counter around them, and Seconds moves the game on so that
 * flights can be checked midway and after landing. The count and the instance are static on
 * CoinsManager and outlast a single manager, so some tests reset or compare them explicitly.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class CoinsManagerTests : IDisposable
{
    /// <summary>
    /// Home lies below Counter in X and Y and level with it in Z, so a flying coin's X and Y grow
    /// while its Z stays put; the range checks rely on this.
    /// </summary>
    private static readonly Vector3 Home = new(100, 200, 0);
    private static readonly Vector3 Counter = new(900, 1800, 0);

    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();
    private readonly SceneObject _coin;
    private readonly UiRect _target;

    public CoinsManagerTests()
    {
        _coin = _game.CreateTemplate("Coin");
        _coin.Add<Image>();
        _target = _game.CreateObject("Counter").Add<UiRect>();
        _target.Transform.Position = Counter;
    }

    /// <summary>
    /// One flight value sets both the shortest and the longest duration, which removes the random
    /// part and makes the landing time predictable.
    /// </summary>
    private CoinsManager Manager(int maxCoins = 10, float flight = 1f, float spread = 50f, string name = "Coins")
    {
        // The label has no parent. As a child of the manager its name, "Coins label", would pass
        // the prefix test in Pool and be counted as a coin.
        var label = _game.CreateObject(name + " label").Add<Text>();
        return Build.Object<CoinsManager>(_game, name, m =>
        {
            m.Transform.Position = Home;
            m.coinsText = label;
            m.animatedCoinsPrefab = _coin;
            m.target = _target;
            m.maxCoins = maxCoins;
            m.minAnimDuration = flight;
            m.maxAnimDuration = flight;
            m.easeType = Ease.Linear;
            m.spread = spread;
        });
    }

    /// <summary>
    /// Takes the manager's children in child order, flying or idle. The prefix leaves out
    /// rising-text copies, whose names start with "Plus".
    /// </summary>
    private static SceneObject[] Pool(CoinsManager m)
        => [.. m.Transform.Children.Select(t => t.SceneObject).Where(g => g.Name.StartsWith("Coin", StringComparison.Ordinal))];

    /// <summary>
    /// Converts at sixty frames a second. Rounding keeps a product just under a whole number from
    /// losing a frame: 0.55 s is 33 frames.
    /// </summary>
    private void Seconds(double s) => _game.RunFrames((int)Math.Round(s * 60));

    /// <summary>
    /// From 1000 up, the label is the whole thousands, "K." and the first digit of the remainder:
    /// 12345 splits into 12 and 345 and gives 12K.3. There is no larger unit, so a million is
    /// 1000K.0, and -3 is written as it is.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K.0")]
    [InlineData(1005, "1K.5")] // the leading digit of the rest as written, not its hundreds digit
    [InlineData(1050, "1K.5")]
    [InlineData(1234, "1K.2")]
    [InlineData(1999, "1K.9")] // no rounding
    [InlineData(12345, "12K.3")]
    [InlineData(-3, "-3")]
    [InlineData(1000000, "1000K.0")]
    public void The_label_shows_the_stored_count_in_its_short_form(int stored, string shown)
    {
        // Stored before the manager is built, because the label is checked straight afterwards
        // with no frame in between.
        _game.Prefs.WriteInt("coins", stored);
        var manager = Manager();
        Assert.Equal(shown, manager.coinsText!.Value);
        Assert.Equal(stored, CoinsManager.GetCoins());
    }

    [Fact]
    public void Adding_and_spending_change_the_label_and_the_store_and_spending_never_refuses()
    {
        var manager = Manager();
        Assert.Equal("0", manager.coinsText!.Value); // no key yet

        manager.AddCoins(1050);
        Assert.Equal(("1K.5", 1050), (manager.coinsText.Value, _game.Prefs.ReadInt("coins")));
        // The limit is inclusive: 1050 coins cover a price of 1050 but not 1051.
        Assert.True(CoinsManager.CanSpendCoins(1050));
        Assert.False(CoinsManager.CanSpendCoins(1051));

        // Spending does not check the balance: 1050 less 1100 is stored as -50. A caller that must
        // not overdraw has to ask CanSpendCoins first.
        manager.SpendCoins(1100);
        Assert.Equal(("-50", -50), (manager.coinsText.Value, _game.Prefs.ReadInt("coins")));
    }

    [Fact]
    public void The_count_saturates_instead_of_wrapping_around()
    {
        _game.Prefs.WriteInt("coins", int.MaxValue - 5);
        var manager = Manager();
        // Plain int addition would pass the maximum by 995 and turn negative; the stored count
        // stops at the maximum instead.
        manager.AddCoins(1000);
        Assert.Equal(int.MaxValue, _game.Prefs.ReadInt("coins"));
    }

    [Fact]
    public void The_count_outlives_its_manager_and_a_new_manager_reads_it_back()
    {
        var first = Manager();
        first.AddCoins(900);
        _game.Destroy(first.SceneObject);
        // Lets the destruction finish, so that the next manager can take over as instance.
        _game.RunFrame();

        // The static count survives the manager. With it cleared, 900 can only come back from the
        // store.
        CoinsManager.coins = 0; // what a fresh process would have
        var second = Manager(name: "Coins 2");

        Assert.Same(second, CoinsManager.instance);
        Assert.Equal("900", second.coinsText!.Value);
    }

    [Fact]
    public void A_second_manager_keeps_the_first_as_instance_but_shows_the_count_and_pools_its_own_coins()
    {
        _game.Prefs.WriteInt("coins", 12);
        var first = Manager(maxCoins: 3);
        var second = Manager(maxCoins: 5, name: "Coins 2");

        Assert.Same(first, CoinsManager.instance);
        Assert.Equal("12", second.coinsText!.Value);
        Assert.Equal((3, 5), (first.coinsQueue.Count, second.coinsQueue.Count));
    }

    [Fact]
    public void The_pool_is_made_once_of_inactive_children_and_bursts_take_only_what_is_idle()
    {
        var manager = Manager(maxCoins: 10, flight: 1f);
        var pool = Pool(manager);
        Assert.Equal(10, pool.Length);
        Assert.All(pool, c => Assert.False(c.Active));

        // Four single coins leave first, and half a second later the burst takes the six still
        // idle. The two groups therefore land at different times.
        for (var i = 0; i < 4; i++)
        {
            manager.SpawnCoins();
        }
        Seconds(0.5);
        manager.Animate();
        Assert.Empty(manager.coinsQueue); // six flew, four were still in flight
        Assert.All(pool, c => Assert.True(c.Active));

        manager.Animate(); // nothing idle: nothing flies, nothing is made
        // The first four are now 1.05 s into a one-second flight and have landed, while the burst
        // is at 0.55 s.
        Seconds(0.55);
        Assert.Equal(4, manager.coinsQueue.Count); // the first four landed
        // The burst reaches 1.10 s, so all ten coins are idle again.
        Seconds(0.55);
        Assert.Equal(10, manager.coinsQueue.Count);
        // The same objects in the same child order: nothing was created or destroyed along the
        // way.
        Assert.Equal(pool, Pool(manager));
        Assert.All(pool, c => Assert.False(c.Active));
        Assert.Equal(pool.Take(4), manager.coinsQueue.Take(4)); // coins rejoin at the back in the order they land
    }

    [Fact]
    public void Burst_coins_start_inside_the_spread_square_and_land_on_the_target()
    {
        var manager = Manager(maxCoins: 8, flight: 0.5f, spread: 50f);

        manager.Animate();
        // One frame covers about a thirtieth of the half-second flight, so the coins are still
        // close to where they started.
        _game.RunFrame();
        foreach (var c in Pool(manager))
        {
            var p = c.Transform.Position;
            // The lower bound is the edge of the spread square; the upper one is the target, since
            // a coin may already have moved towards it.
            Assert.InRange(p.X, Home.X - 50, Counter.X);
            Assert.InRange(p.Y, Home.Y - 50, Counter.Y);
            Assert.Equal(Home.Z, p.Z);
        }
        // More than one distinct position shows that the coins are scattered and not stacked on
        // the manager.
        Assert.True(Pool(manager).Select(c => c.Transform.Position).Distinct().Count() > 1);

        Seconds(0.6);
        // Landed coins are inactive but keep their last position, so it can still be read after
        // the flight.
        Assert.All(Pool(manager), c => Assert.True(Vector3.Distance(Counter, c.Transform.Position) < 0.01f));
    }

    [Fact]
    public void A_single_coin_starts_exactly_at_the_manager()
    {
        var manager = Manager(maxCoins: 2, flight: 1f);
        manager.SpawnCoins();
        // No frame runs between the spawn and this check, so the position read is the starting
        // point, free of any spread.
        var coin = Assert.Single(Pool(manager), c => c.Active);
        Assert.Equal(Home, coin.Transform.Position);
    }

    [Fact]
    public void With_no_pool_a_burst_and_a_single_coin_do_nothing()
    {
        var manager = Manager(maxCoins: 0);
        manager.Animate();
        manager.SpawnCoins();
        _game.RunFrame();
        Assert.Empty(Pool(manager));
        Assert.Empty(manager.coinsQueue);
    }

    [Fact]
    public void Rising_text_is_a_fresh_copy_that_rises_and_is_destroyed()
    {
        var manager = Manager();
        var rising = _game.CreateTemplate("Plus");
        rising.Add<Text>().Value = "+100";

        manager.SpawnOne(rising);
        manager.SpawnOne(rising);
        // The array is needed: the copies leave the manager's children when destroyed, and a lazy
        // query would then find none to check.
        var copies = manager.Transform.Children.Where(t => t.SceneObject.Name.StartsWith("Plus", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Equal(Home, copies[0].Position);

        Seconds(0.25);
        Assert.InRange(copies[0].LocalPosition.Y, 1f, 99f);
        Seconds(0.3);
        Assert.All(copies, c => Assert.False(c.SceneObject.IsAlive()));
    }

    [Fact]
    public void A_rising_copy_whose_label_sits_on_a_child_is_destroyed_whole()
    {
        var manager = Manager();
        var rising = _game.CreateTemplate("Plus");
        _game.CreateObject("Label", rising.Transform).Add<Text>().Value = "+100";

        manager.SpawnOne(rising);
        // Held in a variable before time passes, so the copy can still be asked whether it is
        // alive once it has gone.
        var copy = manager.Transform.Children.Single(t => t.SceneObject.Name.StartsWith("Plus", StringComparison.Ordinal));
        var label = copy.GetChild(0);
        Seconds(0.25);
        Assert.InRange(label.LocalPosition.Y, 1f, 99f); // the label rises, not the copy
        Seconds(0.3);

        // The moving label is a child, yet its parent must go too, or an empty copy would stay
        // under the manager after each spawn.
        Assert.False(copy.SceneObject.IsAlive());
        Assert.DoesNotContain(manager.Transform.Children, t => t.SceneObject.Name.StartsWith("Plus", StringComparison.Ordinal));
    }

    [Fact]
    public void The_label_pulse_scales_up_over_half_the_spread_and_stays()
    {
        // The spread doubles as a time here. At half the spread, 1 gives a pulse of 0.5 s, which
        // fits the second run below; the helper's usual 50 would give 25 s.
        var manager = Manager(spread: 1f);
        manager.TweenCoinsText();
        Seconds(1);
        Assert.Equal(new Vector3(1.2f), manager.coinsText!.Transform.LocalScale);
    }
}
