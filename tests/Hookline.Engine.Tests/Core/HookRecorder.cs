using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

/// <summary>Writes every hook it receives, as "object.Hook", to the game's List&lt;string&gt; service.</summary>
public sealed class HookRecorder : Behaviour
{
    // Label and sink come from the object and the game so that hooks run inside AddComponent are seen.
    private string Label => GameObject.Name;
    private List<string>? Sink => Game.GetService<List<string>>();
    public Action<HookRecorder>? OnAwakeDo;
    public Action<HookRecorder>? OnStartDo;
    public Action<HookRecorder>? OnUpdateDo;

    private void Add(string hook) => Sink?.Add($"{Label}.{hook}");

    protected internal override void Awake() { Add("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() { Add("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Add("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
