using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

/// <summary>Writes every hook it receives, as "object.Hook", to the hook log kept beside its game (<see cref="PerGame{T}"/>).</summary>
public sealed class HookRecorder : Behaviour
{
    // Label and sink come from the object and the game so that hooks run inside Add are seen.
    private string Label => SceneObject.Name;
    private List<string>? Sink => PerGame<List<string>>.Of(Game);
    public Action<HookRecorder>? OnCreateDo;
    public Action<HookRecorder>? OnStartDo;
    public Action<HookRecorder>? OnFrameDo;

    private void Add(string hook) => Sink?.Add($"{Label}.{hook}");

    protected internal override void OnCreate() { Add("OnCreate"); OnCreateDo?.Invoke(this); }
    protected internal override void OnEnabled() => Add("OnEnabled");
    protected internal override void OnStart() { Add("OnStart"); OnStartDo?.Invoke(this); }
    protected internal override void OnFrame() { Add("OnFrame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnAfterFrame() => Add("OnAfterFrame");
    protected internal override void OnPhysicsStep() => Add("OnPhysicsStep");
    protected internal override void OnDisabled() => Add("OnDisabled");
    protected internal override void OnDestroyed() => Add("OnDestroyed");
}
