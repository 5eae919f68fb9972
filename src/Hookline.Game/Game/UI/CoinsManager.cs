using System.Globalization;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>
/// Owns the player's coin count: one count for the whole game (kept by the game, read through the static
/// <see cref="coins"/>), stored under "coins", shown in
/// a short form from 1000 up ("12K.3"). Flies coin images from its own place to a target from a pool
/// cloned once on creation: bursts and single coins never create objects, an empty pool skips a coin.
/// Set-if-empty singleton; a second manager keeps the first as <see cref="instance"/> but still shows
/// the count in its own label and builds its own pool.
/// </summary>
public class CoinsManager : Behaviour
{
    /// <summary>The running game's CoinsManager (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static CoinsManager? instance
    {
        get => GameRegistry.Read<CoinsManager>();
        set => GameRegistry.Write(value);
    }

    /// <summary>The running game's coin count, shared by its managers; read again from the store whenever a manager is created.</summary>
    public static int coins
    {
        get => GameRegistry.Read<CoinCount>()?.Value ?? 0;
        set => GameRegistry.Shared<CoinCount>().Value = value;
    }

    /// <summary>The coin count as the game keeps it.</summary>
    private sealed class CoinCount
    {
        public int Value;
    }

    /// <summary>Shows the count.</summary>
    public Text? coinsText;

    /// <summary>One flying coin image, cloned into the pool.</summary>
    public SceneObject? animatedCoinsPrefab;

    /// <summary>The coins fly to its world position.</summary>
    public UiRect? target;

    /// <summary>Available coins (coins to pool): the pool's size, and how many coins a burst tries to fly.</summary>
    public int maxCoins;

    /// <summary>The idle coins of the pool, first in first out; a coin in flight is active and not in it.</summary>
    [NonSerialized] public Queue<SceneObject> coinsQueue = new();

    /// <summary>Shortest flight, seconds (0.5 to 1).</summary>
    public float minAnimDuration;

    /// <summary>Longest flight, seconds (0.2 to 1).</summary>
    public float maxAnimDuration;

    /// <summary>Ease of a coin's flight.</summary>
    public Ease easeType;

    /// <summary>Half-width of the square, around this manager, where a burst's coins start; half of it is the label pulse's duration.</summary>
    public float spread;

    public static int GetCoins() => coins;

    public static bool CanSpendCoins(int _amount) => coins >= _amount;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        LoadCoins();
        UpdateCoinsText(coins);
        PrepareCoins();
    }

    public void AddCoins(int _amount)
    {
        coins = Saturate((long)coins + _amount);
        UpdateCoinsText(coins);
        SaveCoins();
    }

    /// <summary>Takes coins without refusing: ask <see cref="CanSpendCoins"/> first. A count below 0 is kept and shown.</summary>
    public void SpendCoins(int _amount)
    {
        coins = Saturate((long)coins - _amount);
        UpdateCoinsText(coins);
        SaveCoins();
    }

    /// <summary>Flies one coin from exactly this manager's position.</summary>
    public void SpawnCoins()
    {
        if (coinsQueue.Count == 0 || !target.IsAlive())
        {
            return;
        }
        var coin = coinsQueue.Dequeue();
        coin.Active = true;
        coin.Transform.Position = Transform.Position;
        Fly(coin);
    }

    /// <summary>
    /// A fresh copy of <paramref name="_obj"/> whose label rises from this manager's position; then the
    /// whole copy is destroyed, so a label that sits on a child of the copy leaves no empty copy behind.
    /// </summary>
    public void SpawnOne(SceneObject _obj)
    {
        if (!_obj.IsAlive())
        {
            return;
        }
        var clone = Clone(_obj, Transform.Position, Quaternion.Identity, Transform);
        var label = clone.Get<Text>() ?? clone.GetInChildren<Text>(includeInactive: true);
        var rising = label?.Transform ?? clone.Transform;
        rising.TweenLocalPosition(new Vector3(0f, 100f, 0f), 0.5f)
            .Snap(false)
            .OnDone(() => Destroy(clone));
    }

    /// <summary>A burst: up to <see cref="maxCoins"/> coins from random places around this manager.</summary>
    public void Animate()
    {
        if (!target.IsAlive())
        {
            return;
        }
        var origin = Transform.Position;
        for (var i = 0; i < maxCoins; i++)
        {
            if (coinsQueue.Count == 0)
            {
                continue;
            }
            var coin = coinsQueue.Dequeue();
            coin.Active = true;
            var rx = Game.Random.Range(-spread, spread);
            var ry = Game.Random.Range(-spread, spread);
            coin.Transform.Position = new Vector3(origin.X + rx, origin.Y + ry, origin.Z);
            Fly(coin);
        }
    }

    /// <summary>A one-way scale pulse of the label; the scale is not set back.</summary>
    public void TweenCoinsText()
    {
        if (coinsText.IsAlive())
        {
            coinsText.Transform.TweenScale(new Vector3(1.2f, 1.2f, 1.2f), spread * 0.5f);
        }
    }

    private void Fly(SceneObject coin)
    {
        var duration = Game.Random.Range(minAnimDuration, maxAnimDuration);
        coin.Transform.TweenPosition(target!.Transform.Position, duration)
            .Ease(easeType)
            .Snap(false)
            .OnDone(() =>
            {
                coin.Active = false;
                coinsQueue.Enqueue(coin);
            });
    }

    private void UpdateCoinsText(int _value)
    {
        if (coinsText.IsAlive())
        {
            coinsText.Value = FormatCount(_value);
        }
    }

    /// <summary>The label's text: plain below 1000, else thousands, "K.", and the leading digit of the rest as written.</summary>
    internal static string FormatCount(int _value)
    {
        if (_value < 1000)
        {
            return _value.ToString(CultureInfo.InvariantCulture);
        }
        var thousands = _value / 1000;
        var rest = _value % 1000;
        return string.Format(CultureInfo.InvariantCulture, "{0}K.{1}", thousands, GetFirstDigitFromNumber(rest));
    }

    private static int GetFirstDigitFromNumber(int _nmb)
        => _nmb.ToString(CultureInfo.InvariantCulture)[0] - '0';

    private void LoadCoins() => coins = Game.Prefs.ReadInt(Key.Coins, 0);

    private void SaveCoins() => Game.Prefs.WriteInt(Key.Coins, coins);

    private void PrepareCoins()
    {
        if (!animatedCoinsPrefab.IsAlive())
        {
            return;
        }
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = Clone(animatedCoinsPrefab);
            coin.Transform.SetParent(Transform, worldPositionStays: true);
            coin.Active = false;
            coinsQueue.Enqueue(coin);
        }
    }

    // The count saturates instead of wrapping: a payment on top of a huge count must not turn it negative.
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
