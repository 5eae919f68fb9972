/*
 * Checks the bindings written for a component's events and animator states and adds a BindingPlan
 * to the document for each one that resolves. ReadEvents and ReadStates handle what differs,
 * namely the source of the call and the value it can pass, and both hand their items to
 * ReadBinding. That finds the target object, then the one component owning the method, then the
 * overload that suits the argument. A faulty binding is reported under a label such as
 * "Button.OnClick[0]" and skipped, while the others are still read. The document's Nodes must be
 * complete beforehand, since a target can be any of them.
 */
using System.Reflection;
using System.Text.Json;
using Hookline.Engine.Animation;
using Hookline.Engine.UI;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads a component's "events" and "states" and resolves each binding against the document: the target
/// object (path or #id), the component that has the method, the method overload and its argument. Runs in
/// the document reader's second pass, when every object and component of the file is known.
/// </summary>
internal sealed class BindingReader(ReadContext context, ContentDocument doc, ReadScope scope)
{
    private static readonly string[] s_bindingKeys = ["target", "component", "method", "argument"];
    /// <summary>
    /// ReadBinding checks a whole state binding against this list, so it repeats the plain binding
    /// keys besides the two that ReadStates reads itself.
    /// </summary>
    private static readonly string[] s_stateKeys = ["state", "when", "target", "component", "method", "argument"];

    private readonly ReadContext _context = context;
    private readonly ContentDocument _doc = doc;
    private readonly ReadScope _scope = scope;

    /// <summary>
    /// The node and index say which component the events belong to, and end up in the plan as the
    /// binding's source.
    /// </summary>
    public void ReadEvents(JsonElement json, NodePlan node, int index, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _scope.Error($"{type.Name}.events", "expected an object { \"OnClick\": [ { \"target\": ..., \"method\": ... } ] }");
            return;
        }
        // An event is recognised by its property type alone, UiEvent or UiEvent<T>, and is found
        // in the JSON by its exact property name.
        var eventProperties = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.PropertyType == typeof(UiEvent) || (p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(UiEvent<>)))
            .ToDictionary(p => p.Name, StringComparer.Ordinal);
        foreach (var evt in json.EnumerateObject())
        {
            var label = $"{type.Name}.{evt.Name}";
            if (!eventProperties.TryGetValue(evt.Name, out var property))
            {
                var hint = Suggest.Closest(evt.Name, eventProperties.Keys);
                _scope.Error(label, eventProperties.Count == 0
                    ? $"{type.Name} has no events to bind"
                    : $"{type.Name} has no event '{evt.Name}'" + (hint is null ? $" (it has {string.Join(", ", eventProperties.Keys)})" : $" (did you mean '{hint}'?)"));
                continue;
            }
            // For UiEvent<T> this is T, which lets ReadBinding choose a method that takes the
            // event's value; a plain UiEvent has none to pass.
            var valueType = property.PropertyType.IsGenericType ? property.PropertyType.GetGenericArguments()[0] : null;
            var source = new BindingSource.Event(property, valueType);
            foreach (var (binding, i) in Items(evt.Value, label))
            {
                ReadBinding(binding, node, index, source, valueType, $"{label}[{i}]", s_bindingKeys);
            }
        }
    }

    public void ReadStates(JsonElement json, NodePlan node, int index, Type type)
    {
        var label = $"{type.Name}.states";
        if (!typeof(Animator).IsAssignableFrom(type))
        {
            _scope.Error(label, "state bindings belong to an Animator");
            return;
        }
        foreach (var (binding, i) in Items(json, label))
        {
            var here = $"{label}[{i}]";
            // TryGetProperty throws on anything but an object, so the shape is checked here,
            // before ReadBinding makes the same check.
            if (binding.ValueKind != JsonValueKind.Object)
            {
                _scope.Error(here, "expected { \"state\": ..., \"when\": \"enter\" or \"end\", \"target\": ..., \"method\": ... }");
                continue;
            }
            if (!binding.TryGetProperty("state", out var state) || state.ValueKind != JsonValueKind.String)
            {
                _scope.Error(here, "a state binding needs the \"state\" name");
                continue;
            }
            // A binding without "when" fires on entering the state.
            var when = AnimatorStateEvents.When.Enter;
            if (binding.TryGetProperty("when", out var whenJson))
            {
                var text = whenJson.ValueKind == JsonValueKind.String ? whenJson.GetString() : null;
                // A "when" that is not a string has become null, which fails this pattern as well,
                // so both mistakes get the same message.
                if (text is not ("enter" or "end"))
                {
                    _scope.Error(here, "\"when\" is \"enter\" or \"end\"");
                    continue;
                }
                when = text == "end" ? AnimatorStateEvents.When.End : AnimatorStateEvents.When.Enter;
            }
            // Entering or ending a state passes no value, hence the null: the method must take no
            // parameter, or the binding must supply an "argument".
            ReadBinding(binding, node, index, new BindingSource.AnimatorState(state.GetString()!, when), null, here, s_stateKeys);
        }
    }

    /// <summary>
    /// Pairs each array element with its position for the label. As an iterator it runs only while
    /// being enumerated, so a wrong kind is reported when the caller's loop starts, and that loop
    /// then has no items.
    /// </summary>
    private IEnumerable<(JsonElement, int)> Items(JsonElement json, string label)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            _scope.Error(label, $"expected an array of bindings, found {ValueText.Kind(json)}");
            yield break;
        }
        var i = 0;
        foreach (var e in json.EnumerateArray())
        {
            yield return (e, i++);
        }
    }

    /// <summary>
    /// Narrows down in steps, from target to component to overload, and leaves at the first step
    /// that fails, so the plan is added only when everything is known.
    /// </summary>
    private void ReadBinding(JsonElement json, NodePlan node, int index, BindingSource source, Type? valueType, string label, string[] keys)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _scope.Error(label, "a binding is { \"target\": \"path or #id\", \"method\": \"Name\", \"argument\": value }");
            return;
        }
        // A problem with the keys does not end the reading; the rest of the binding is still
        // checked.
        ContentJson.CheckKeys(json, keys, _scope, label);
        if (!json.TryGetProperty("target", out var targetJson) || targetJson.ValueKind != JsonValueKind.String
            || !json.TryGetProperty("method", out var methodJson) || methodJson.ValueKind != JsonValueKind.String)
        {
            _scope.Error(label, "a binding needs a \"target\" (path or #id) and a \"method\" name");
            return;
        }
        var targetText = targetJson.GetString()!;
        var methodName = methodJson.GetString()!;
        // The target text can name an object alone or a component on it; in the first case
        // targetComponent is negative.
        if (!ReferenceReader.TryResolve(_doc, targetText, out var targetNode, out var targetComponent, out var error))
        {
            _scope.Error(label, error!);
            return;
        }
        var target = _doc.Nodes[targetNode];
        IEnumerable<int> candidates;
        if (json.TryGetProperty("component", out var componentJson))
        {
            if (componentJson.ValueKind != JsonValueKind.String || !_context.Registry.TryResolveComponent(componentJson.GetString()!, out var ct, out error))
            {
                _scope.Error(label, error ?? "\"component\" names a component type");
                return;
            }
            // An explicit "component" takes precedence over one named in the target text. It may
            // be a base type, and the first component that fits is taken: with matches at 2 and 3,
            // only 2 is a candidate.
            candidates = Enumerable.Range(0, target.ComponentTypes.Count).Where(i => ct!.IsAssignableFrom(target.ComponentTypes[i])).Take(1);
            if (!candidates.Any())
            {
                _scope.Error(label, $"'{target.Path}' has no {ct!.Name}");
                return;
            }
        }
        else
        {
            // With no component named, the search covers the indexes from 1 up, so the component
            // at 0 is reached only by naming it. A target with just that one gives an empty range
            // and fails below as having no such method. The count must be at least 1, as Range
            // rejects a negative length.
            candidates = targetComponent >= 0 ? [targetComponent] : Enumerable.Range(1, target.ComponentTypes.Count - 1);
        }
        // Exactly one candidate may have the method. Two components that both have "Play" are
        // ambiguous, and the author of the content must name one.
        var owners = candidates.Where(i => BindableMethods(target.ComponentTypes[i], methodName).Any()).ToList();
        if (owners.Count != 1)
        {
            // Collects all bindable names of the candidates, to suggest the closest one when none
            // of them has the method.
            var all = candidates.SelectMany(i => BindableMethods(target.ComponentTypes[i], null)).Select(m => m.Name).Distinct();
            var hint = Suggest.Closest(methodName, all);
            _scope.Error(label, owners.Count == 0
                ? $"no component of '{target.Path}' has a public method '{methodName}' to bind" + (hint is null ? "" : $" (did you mean '{hint}'?)")
                : $"several components of '{target.Path}' have '{methodName}': name one with \"component\"");
            return;
        }
        var componentIndex = owners[0];
        var componentType = target.ComponentTypes[componentIndex];
        // The candidates were found by type and method alone, so registration is checked here for
        // the one that was chosen.
        if (!_context.Registry.IsComponent(componentType))
        {
            _scope.Error(label, $"{componentType.Name} is not a registered component type");
            return;
        }
        var methods = BindableMethods(componentType, methodName).ToList();
        MethodInfo? method = null;
        var argument = ArgumentKind.None;
        object? constant = null;
        if (json.TryGetProperty("argument", out var argJson))
        {
            // Tries the argument against each overload with one parameter, and the first that
            // accepts it as a constant wins. For Set(float) and Set(string), an argument that
            // cannot be read as a float is still tried as a string.
            foreach (var m in methods.Where(m => m.GetParameters().Length == 1))
            {
                // Each try has its own errors and files, so an overload that does not fit leaves
                // no trace in the document; only the matching one's files are merged.
                var probe = new ReadScope { Context = _context, Errors = new ErrorSink(), File = _doc.File, Files = [] };
                if (ValueReader.Read(argJson, m.GetParameters()[0].ParameterType, probe, label) is ConstPlan c && probe.Errors.Count == 0)
                {
                    _doc.Files.UnionWith(probe.Files);
                    method = m;
                    constant = c.Value;
                    argument = ArgumentKind.Constant;
                    break;
                }
            }
            if (method is null)
            {
                var takes = methods.Where(m => m.GetParameters().Length == 1).Select(m => ValueText.Describe(m.GetParameters()[0].ParameterType)).ToList();
                _scope.Error(label, takes.Count == 0
                    ? $"{componentType.Name}.{methodName} takes no argument"
                    : $"the argument {ValueText.Kind(argJson)} does not fit {componentType.Name}.{methodName}, which takes {string.Join(" or ", takes)}");
                return;
            }
        }
        else
        {
            // Without "argument" an overload with no parameters comes first, even when the event
            // has a value to give.
            method = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (method is null && valueType is not null)
            {
                // The parameter may be the value's type or a base of it: a string value fits an
                // object parameter. Numbers are not converted, so a float value does not fit a
                // double.
                method = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(valueType));
                argument = method is null ? ArgumentKind.None : ArgumentKind.EventValue;
            }
            if (method is null)
            {
                _scope.Error(label, $"{componentType.Name}.{methodName} needs an argument: add \"argument\"");
                return;
            }
        }
        // Source and target are stored as node and component positions rather than objects. The
        // argument kind has to be consulted along with the constant, because a null constant does
        // not by itself tell whether an argument was given.
        _doc.Bindings.Add(new BindingPlan(node.Ordinal, index, source, targetNode, componentIndex, method, argument, constant));
    }

    /// <summary>Public instance methods of the component's own types with at most one parameter; the engine's base hooks and helpers are not bindable.</summary>
    internal static IEnumerable<MethodInfo> BindableMethods(Type type, string? name) => type
        .GetMethods(BindingFlags.Instance | BindingFlags.Public)
        .Where(m => (name is null || m.Name == name) && !m.IsSpecialName && !m.IsGenericMethodDefinition
            && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(EngineObject)
            && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour)
            && m.GetParameters().Length <= 1 && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.IsOut));
}
