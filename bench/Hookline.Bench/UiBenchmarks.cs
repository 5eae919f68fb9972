using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.UI;

namespace Hookline.Bench;

/// <summary>
/// The UI's share of a frame with 100 controls (buttons and toggles with their images and labels,
/// in panels): layout of every canvas, the pointer hit test, routing and the state tints, as the
/// event system does once per frame; and a whole headless frame with that UI for scale.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Game _game = null!;
    private EventSystem _events = null!;
    private ScriptedInput _input = null!;
    private long _frame;

    [Params(100)]
    public int Controls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _input = new ScriptedInput();
        _game = Headless.Create(_input);
        _game.Start();
        _events = _game.Ui;
        var canvas = _game.CreateObject("Canvas").Add<Canvas>();
        for (var p = 0; p < Controls / 10; p++)
        {
            var panel = Rect(canvas.Transform, "Panel" + p, new Vector2(0.1f * p + 0.05f, 0.5f), new Vector2(100, 1800));
            panel.SceneObject.Add<Image>().Color = new Color(0, 0, 0, 0.3f);
            panel.SceneObject.Add<UiGroup>();
            for (var i = 0; i < 10; i++)
            {
                var control = Rect(panel.Transform, "Control" + i, new Vector2(0.5f, 0.05f + 0.1f * i), new Vector2(90, 150));
                control.SceneObject.Add<Image>();
                if (i % 2 == 0)
                {
                    control.SceneObject.Add<Button>().OnClick.AddListener(static () => { });
                }
                else
                {
                    control.SceneObject.Add<Toggle>();
                }
                var label = Rect(control.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(80, 60));
                label.SceneObject.Add<Text>().Value = "Item " + i;
            }
        }
        _input.Position = new Vector2(400, 300);
        _game.RunFrames(10);
    }

    private UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var rt = _game.CreateObject(name, parent).Add<UiRect>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeOffset = size;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>What the event system does each frame (the layout, then the touch routed), with the pointer moving over the controls.</summary>
    [Benchmark]
    public TouchSample EventSystemFrame()
    {
        _frame++;
        _input.Position = new Vector2(100 + _frame % 1000, 100 + _frame % 500);
        _events.Layout();
        return _events.Route(_input.Sample(_frame));
    }

    [Benchmark]
    public void LayoutOnly() => _events.Layout();

    [Benchmark]
    public void WholeFrame() => _game.RunFrame();
}
