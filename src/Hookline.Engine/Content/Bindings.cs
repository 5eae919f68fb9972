using System.Collections;
using System.Reflection;
using Hookline.Engine.Animation;

namespace Hookline.Engine.Content;

/// <summary>What fires a bound call: a control's event property, or an animator state being entered or played to its end.</summary>
internal abstract record BindingSource
{
    public sealed record Event(PropertyInfo Property, Type? ValueType) : BindingSource;

    public sealed record AnimatorState(string State, AnimatorStateEvents.When When) : BindingSource;
}

/// <summary>How the bound method gets its argument.</summary>
internal enum ArgumentKind
{
    None,
    Constant,
    /// <summary>The event's own value (a toggle's new state).</summary>
    EventValue,
}

/// <summary>A call from a control or animator of the file to a public method of one of its components.</summary>
internal sealed record BindingPlan(
    int SourceNode,
    int SourceComponent,
    BindingSource Source,
    int TargetNode,
    int TargetComponent,
    MethodInfo Method,
    ArgumentKind Argument,
    object? Constant);

/// <summary>Makes the delegates of bound calls. A call that throws is logged and the control goes on working.</summary>
internal static class BoundCalls
{
    private static readonly MethodInfo s_makeValued = typeof(BoundCalls).GetMethod(nameof(MakeValued), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Attach(BindingPlan plan, BuildContext ctx)
    {
        var source = ctx.Objects[plan.SourceNode].ComponentList[plan.SourceComponent];
        var target = ctx.Objects[plan.TargetNode].ComponentList[plan.TargetComponent];
        switch (plan.Source)
        {
            case BindingSource.Event { ValueType: null } e:
            {
                var evt = (UI.UiEvent)e.Property.GetValue(source)!;
                evt.Persistent.Add(MakePlain(target, plan.Method, plan.Argument == ArgumentKind.Constant ? [plan.Constant] : null));
                break;
            }
            case BindingSource.Event e:
            {
                var evt = e.Property.GetValue(source)!;
                var persistent = (IList)evt.GetType().GetProperty(nameof(UI.UiEvent.Persistent))!.GetValue(evt)!;
                var action = s_makeValued.MakeGenericMethod(e.ValueType).Invoke(null, [target, plan.Method, plan.Argument, plan.Constant])!;
                persistent.Add(action);
                break;
            }
            case BindingSource.AnimatorState s:
            {
                var animator = (Animator)source;
                var events = animator.Get<AnimatorStateEvents>() ?? animator.SceneObject.Add<AnimatorStateEvents>();
                events.Add(s.State, s.When, MakePlain(target, plan.Method, plan.Argument == ArgumentKind.Constant ? [plan.Constant] : null));
                break;
            }
        }
    }

    private static Action MakePlain(Component target, MethodInfo method, object?[]? args) => () => Call(target, method, args);

    private static Action<T> MakeValued<T>(Component target, MethodInfo method, ArgumentKind kind, object? constant) => kind switch
    {
        ArgumentKind.EventValue => value => Call(target, method, [value]),
        ArgumentKind.Constant => _ => Call(target, method, [constant]),
        _ => _ => Call(target, method, null),
    };

    private static void Call(Component target, MethodInfo method, object?[]? args)
    {
        if (!target.IsAlive())
        {
            return; // the bound component was destroyed; a missing receiver does nothing, as a listener removed
        }
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            target.Game.Log.Exception(e.InnerException ?? e, $"the bound call {method.DeclaringType?.Name}.{method.Name} of '{target.Name}'");
        }
    }
}
