using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Tweening;

namespace Hookline.Bench;

/// <summary>
/// One tweening step with many running tweens (a mix of moves, both rotation modes, scales and floats,
/// endless so the count holds), and the cost of starting a tween until its first step.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private TweenSystem _system = null!;
    private Game _game = null!;
    private TweenSystem _loneSystem = null!;
    private Transform _lone = null!;
    private Game _loneGame = null!;
    private float _sink;

    [Params(100, 1000, 10000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _game = Headless.Create();
        _system = _game.Tweens;
        for (var i = 0; i < Tweens / 5; i++)
        {
            var t = _game.CreateObject("o").Transform;
            t.TweenPosition(new Vector3(i, 1, 2), 1f).Loop(-1, LoopType.Yoyo);
            t.TweenRotation(new Vector3(0, 90, 0), 1.5f).Loop(-1, LoopType.Incremental).Ease(Ease.InOutSine);
            t.TweenLocalRotation(new Vector3(0, 0, 400), 2f, Turn.Full).Loop(-1);
            t.TweenScale(2f, 0.7f).Loop(-1, LoopType.Yoyo).Ease(Ease.OutBounce);
            Engine.Tweening.Tweens.Float(_game, 0, 1, 1.3f, v => _sink += v).Loop(-1).Ease(Ease.OutElastic);
        }
        _system.Update(0f);
        _loneGame = Headless.Create();
        _loneSystem = _loneGame.Tweens;
        _lone = _loneGame.CreateObject("lone").Transform;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _loneGame.Dispose();
    }

    [Benchmark]
    public void Step() => _system.Update(1f / 60);

    /// <summary>Making a move, its first step (the start read from the target) and killing it, beside an empty set.</summary>
    [Benchmark]
    public void StartStepAndKillMove()
    {
        var tween = _lone.TweenPosition(new Vector3(1, 2, 3), 1f).Ease(Ease.OutQuad);
        _loneSystem.Update(1f / 60);
        tween.Kill();
    }
}
