/*
 * Turns a call wired by name into a reflective method call. Invoke picks the receiving component,
 * Resolve chooses an overload from its methods of that name and keeps the choice for later calls,
 * and the method is then run with the event record, the converted argument or nothing. A missing
 * or destroyed receiver, or the lack of a usable overload, ends in a warning instead of an
 * exception. What the called method itself throws leaves Invoke, and UiEvent passes it through
 * UiEventRunner.
 */
using System.Globalization;
using System.Reflection;

namespace Crowdscope.Engine;

/// <summary>
/// A call of a component's operation by name, as scene data wires it to a button or a trigger
/// ("on press, call HoldDown of the ScreenDrag on this object"). The target is a component, or an
/// object with the name of a component type on it (any component with the operation when the
/// type is left out). The operation may take the event record, nothing, or one value of a simple
/// type given as <see cref="Argument"/> (text, integer, real, bool or enum name). A call that
/// cannot be made is skipped with one warning.
/// </summary>
[CopiedByValue]
public sealed class UiCall
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The last overload chosen, reusable only while the receiver, the method name and the presence
    /// of event data stay the same.
    /// </summary>
    [NonSerialized]
    private Resolved? _resolved;

    /// <summary>
    /// One flag covers every kind of problem, so after the first warning this instance stays silent
    /// about a different one too.
    /// </summary>
    [NonSerialized]
    private bool _warned;

    public UiCall()
    {
    }

    public UiCall(Component target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component? Target { get; set; }

    public GameObject? TargetObject { get; set; }

    /// <summary>Type name (short or full) of the component on <see cref="TargetObject"/>.</summary>
    public string? ComponentType { get; set; }

    public string Method { get; set; } = "";

    public string? Argument { get; set; }

    public override string ToString() => $"{ComponentType ?? Target?.GetType().Name ?? "?"}.{Method}";

    /// <summary>Makes the call with the event record (null for events without one).</summary>
    internal void Invoke(object? eventData, GameLoop? loop)
    {
        var receiver = FindReceiver();
        if (receiver is null || receiver.IsDestroyed)
        {
            WarnOnce(loop, receiver is null ? "has no target component" : "targets a destroyed component");
            return;
        }

        var resolved = Resolve(receiver, eventData);
        if (resolved is null)
        {
            WarnOnce(loop, $"finds no usable operation '{Method}' on {receiver.GetType().Name}");
            return;
        }

        var args = resolved.Value.Kind switch
        {
            ArgumentKind.None => Array.Empty<object?>(),
            ArgumentKind.EventData => new[] { eventData },
            _ => new[] { resolved.Value.Constant },
        };
        // Reflection wraps an exception from the method in a TargetInvocationException, and any
        // return value is dropped.
        resolved.Value.Method.Invoke(receiver, args);
    }

    private Component? FindReceiver()
    {
        // A direct target wins over TargetObject and is returned even when destroyed, which is why
        // Invoke checks for that.
        if (Target is not null)
            return Target;
        if (TargetObject is null)
            return null;
        foreach (var c in TargetObject.Components)
        {
            if (c.IsDestroyed)
                continue;
            var type = c.GetType();
            // Without a type name, the first live component with a method of that name is taken;
            // its parameters are matched only later, in Resolve.
            if (string.IsNullOrEmpty(ComponentType))
            {
                if (HasMethod(type, Method))
                    return c;
            }
            else if (type.Name == ComponentType || type.FullName == ComponentType)
            {
                // The operation is not checked here, so if this component lacks it, Resolve finds
                // nothing and Invoke warns.
                return c;
            }
        }

        return null;
    }

    private Resolved? Resolve(Component receiver, object? eventData)
    {
        if (_resolved is { } cached && cached.Receiver == receiver && cached.Name == Method && cached.HadData == (eventData is not null))
            return cached;
        var candidates = MethodsNamed(receiver.GetType(), Method);
        // Order decides between overloads. With no event data and Argument "3", a parameterless
        // Set() is chosen before Set(int), and the argument goes unused.
        var found = eventData is not null
            ? TakingEventData(candidates, eventData) ?? Parameterless(candidates) ?? TakingArgument(candidates)
            : Parameterless(candidates) ?? TakingArgument(candidates) ?? TakingEventData(candidates, null);
        // The helpers leave the cache key unset, so it is added here. A failed search stores null
        // and is repeated on the next call.
        _resolved = found is null ? null : found.Value with { Receiver = receiver, Name = Method, HadData = eventData is not null };
        return _resolved;
    }

    private static Resolved? TakingEventData(List<MethodInfo> candidates, object? eventData)
    {
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1 || ps[0].ParameterType.IsValueType)
                continue;
            // Without a record, the parameter must be able to hold a PointerEventData, so a method
            // taking a string is not picked and handed null.
            var fits = eventData is null
                ? ps[0].ParameterType.IsAssignableFrom(typeof(PointerEventData))
                : ps[0].ParameterType.IsInstanceOfType(eventData);
            if (fits)
                return new Resolved(m, ArgumentKind.EventData, null);
        }

        return null;
    }

    private static Resolved? Parameterless(List<MethodInfo> candidates)
    {
        var m = candidates.FirstOrDefault(c => c.GetParameters().Length == 0);
        return m is null ? null : new Resolved(m, ArgumentKind.None, null);
    }

    private Resolved? TakingArgument(List<MethodInfo> candidates)
    {
        if (Argument is null)
            return null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && TryConvert(Argument, ps[0].ParameterType, out var value))
                return new Resolved(m, ArgumentKind.Constant, value);
        }

        return null;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        // Invariant culture makes "0.5" read as one half on machines that write decimals with a
        // comma.
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
            value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
            value = f;
        else if (type == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        else if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out var e))
            value = e;
        // A failed parse or an unsupported type leaves value null, so null means no conversion.
        return value is not null;
    }

    private static List<MethodInfo> MethodsNamed(Type type, string name)
    {
        var list = new List<MethodInfo>();
        // Base types are walked one by one because GetMethods on a derived type omits their
        // private methods. The most derived declarations come first and so are preferred.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            list.AddRange(t.GetMethods(Instance | BindingFlags.DeclaredOnly).Where(m => m.Name == name && !m.IsGenericMethodDefinition));
        return list;
    }

    private static bool HasMethod(Type type, string name) => MethodsNamed(type, name).Count > 0;

    private void WarnOnce(GameLoop? loop, string problem)
    {
        if (_warned)
            return;
        _warned = true;
        loop?.Log.Warning($"Interface call {this} {problem}; it is skipped.");
    }

    private enum ArgumentKind
    {
        None,
        EventData,
        Constant,
    }

    private readonly record struct Resolved(MethodInfo Method, ArgumentKind Kind, object? Constant)
    {
        public Component? Receiver { get; init; }

        public string? Name { get; init; }

        public bool HadData { get; init; }
    }
}
