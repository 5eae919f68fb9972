/*
 * Times a single RunFrame on a scene that Setup has already started and warmed up. Each object
 * carries a Spinner, which adds to an angle every frame, and the first Routines of them also run
 * an endless Loop. The same game serves all invocations, so its state carries over from one frame
 * to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Hookline.Engine;

namespace Hookline.Bench;

/// <summary>One headless frame of a scene with many updating behaviours and running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Game _game = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [Params(1_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = Headless.Create();
        var behaviours = Behaviours;
        var routines = Routines;
        _game.Scenes.SetBuildList([new SceneDefinition("Bench", (g, _) =>
        {
            for (var i = 0; i < behaviours; i++)
            {
                var b = g.CreateObject("b" + i).Add<Spinner>();
                // Set after Add returns but read in OnStart, so it relies on OnStart running later
                // than this assignment.
                b.RunsRoutine = i < routines;
            }
        })]);
        _game.Start();
        _game.RunFrames(10); // starts, routines running, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.RunFrame();

    public sealed class Spinner : Behaviour
    {
        private static readonly SecondsWait Short = Wait.Seconds(0.05f);
        public bool RunsRoutine;
        private float _angle;
        private int _ticks;

        protected internal override void OnStart()
        {
            if (RunsRoutine)
            {
                StartRoutine(Loop());
            }
        }

        protected internal override void OnFrame() => _angle += Game.Time.FrameTime;

        private IEnumerator Loop()
        {
            while (true)
            {
                _ticks++;
                // Odd ticks wait on Short and even ticks yield null, so tick 1 waits and tick 2
                // does not.
                yield return (_ticks & 1) == 0 ? null : Short;
            }
        }
    }
}
