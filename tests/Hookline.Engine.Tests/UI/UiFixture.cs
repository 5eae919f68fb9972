using System.Numerics;
using Hookline.Engine.Input;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

/// <summary>A started headless game with an event system and one canvas designed for 1080×1920.</summary>
internal sealed class UiFixture : IDisposable
{
    public void Dispose() => Game.Dispose();

    public UiFixture(float width = 1280, float height = 720)
    {
        Game = Headless.Create(Input);
        Game.Start();
        Events = Game.Ui;
        Events.ScreenSize = new Vector2(width, height);
        Canvas = Game.CreateObject("Canvas").Add<Canvas>();
        Canvas.ReferenceSize = new Vector2(1080, 1920);
        Touches = Game.CreateObject("Gameplay").Add<TouchRecorder>();
    }

    public ScriptedInput Input { get; } = new();

    public Game Game { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public TouchRecorder Touches { get; }

    public UiRect Element(string name, Transform? parent = null, Vector2? anchor = null, Vector2? pivot = null,
        Vector2? size = null, Vector2? position = null)
    {
        var go = Game.CreateObject(name, parent ?? Canvas.Transform);
        var rt = go.Add<UiRect>();
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeOffset = size ?? new Vector2(100, 100);
        rt.AnchorOffset = position ?? Vector2.Zero;
        return rt;
    }

    public Button Button(string name, Transform? parent = null, Vector2? anchor = null, Vector2? pivot = null, Vector2? size = null, Vector2? position = null)
    {
        var rt = Element(name, parent, anchor, pivot, size, position);
        rt.SceneObject.Add<Image>();
        return rt.SceneObject.Add<Button>();
    }

    /// <summary>Lays the UI out as the last drawn frame would have shown it: touches are routed against that layout.</summary>
    public void Show() => Events.Layout();

    /// <summary>
    /// A press at <paramref name="down"/> on the next frame and a release at <paramref name="up"/> on the one after,
    /// on the UI as built so far (<see cref="Show"/>).
    /// </summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Show();
        Input.Position = down;
        Input.Press(Game.Time.Frame);
        Game.RunFrame();
        Input.Position = up ?? down;
        Input.Release(Game.Time.Frame);
        Game.RunFrame();
    }

    /// <summary>Window pixel position of a canvas point.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint, Events.ScreenSize);

    public Vector2 Screen(Vector3 canvasPoint) => Screen(new Vector2(canvasPoint.X, canvasPoint.Y));
}

/// <summary>Gameplay's view of the touch: what every-frame code reads.</summary>
internal sealed class TouchRecorder : Behaviour
{
    public int Downs { get; private set; }

    public int Ups { get; private set; }

    public int HeldFrames { get; private set; }

    protected internal override void OnFrame()
    {
        Downs += Game.Input.TouchDown ? 1 : 0;
        Ups += Game.Input.TouchUp ? 1 : 0;
        HeldFrames += Game.Input.TouchHeld ? 1 : 0;
    }
}
