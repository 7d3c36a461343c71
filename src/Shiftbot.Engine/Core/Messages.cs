using System.Collections;
using System.Reflection;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Calls a method by name on every component of an object, the way scene content reaches game code
/// (animation events, buttons bound by name). The method may take no argument or one; a method that
/// returns an <see cref="IEnumerator"/> starts as a coroutine of its component. Disabled components
/// receive too; an inactive object receives nothing. Look-ups are cached per (component type, name),
/// and a steady stream of messages to parameterless or typed methods allocates nothing.
/// </summary>
[ResetOnAppStart]
public static class Messages
{
    static readonly Dictionary<(Type, string), Receiver?> Cache = new();
    static readonly object Gate = new();
    static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    internal static void ResetStatics()
    {
        lock (Gate) Warned.Clear();
    }

    /// <summary>
    /// Calls <paramref name="method"/> on every component of <paramref name="go"/>; true when at least one
    /// had it. With no receiver a warning is logged once per method name.
    /// </summary>
    public static bool Send(GameObject? go, string method, object? arg = null)
    {
        if (!EngineObject.Alive(go) || !go!.activeInHierarchy || string.IsNullOrEmpty(method)) return false;
        bool any = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var r = Lookup(c.GetType(), method);
            if (r == null) continue;
            any = true;
            r.Invoke(c, arg);
            if (!go.activeInHierarchy) break; // a receiver hid the object: the rest hear nothing, as for a hidden object
        }
        if (!any) WarnNoReceiver(method, go);
        return any;
    }

    public static bool SendMessage(this GameObject? go, string method, object? arg = null) => Send(go, method, arg);

    /// <summary>
    /// Looks <paramref name="method"/> up now on every component of <paramref name="go"/> (inactive or not), so
    /// the first message of a fight (a landing, a take-off) does not pay for the reflection in its frame.
    /// </summary>
    public static void Prewarm(GameObject? go, string method)
    {
        if (!EngineObject.Alive(go) || string.IsNullOrEmpty(method)) return;
        var comps = go!._components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i]._destroyed) Lookup(comps[i].GetType(), method);
    }

    public static bool SendMessage(this Component? component, string method, object? arg = null)
        => EngineObject.Alive(component) && Send(component!.gameObject, method, arg);

    internal static void WarnNoReceiver(string method, GameObject go)
    {
        lock (Gate)
        {
            if (!Warned.Add(method)) return;
        }
        Log.Warning("SendMessage " + method + " has no receiver on '" + go.name + "'");
    }

    /// <summary>The callable method of this name on a component type, or null.</summary>
    internal static Receiver? Lookup(Type type, string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name), out var r)) return r;
            var m1 = MethodCache.Find(type, name, 1);
            var m0 = MethodCache.Find(type, name, 0);
            r = m0 == null && m1 == null ? null : new Receiver(m0, m1);
            Cache[(type, name)] = r;
            return r;
        }
    }

    internal static void Report(Component c, string method, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        World.ReportException(c, method, e);
    }

    /// <summary>One method name on one component type: the parameterless and the one-argument overloads.</summary>
    internal sealed class Receiver
    {
        public readonly MethodInfo? Method0;
        public readonly MethodInfo? Method1;
        public readonly Type? ParameterType;
        readonly Action<Component>? _call0;
        readonly Action<Component, object?>? _callBoxed;
        readonly Delegate? _callTyped; // Action<Component, ParameterType>

        public Receiver(MethodInfo? m0, MethodInfo? m1)
        {
            Method0 = m0;
            Method1 = m1;
            if (m0 != null) _call0 = MakeCall0(m0);
            if (m1 != null)
            {
                ParameterType = m1.GetParameters()[0].ParameterType;
                if (ParameterType.IsByRef || ParameterType.IsPointer || ParameterType.ContainsGenericParameters)
                {
                    Method1 = null;
                    ParameterType = null;
                }
                else
                {
                    _callTyped = MakeCallTyped(m1, ParameterType);
                    _callBoxed = MakeCallBoxed(m1, ParameterType, _callTyped);
                }
            }
        }

        public bool HasParameter => Method1 != null;

        /// <summary>Calls with <paramref name="arg"/> when the method takes one, else without.</summary>
        public void Invoke(Component c, object? arg)
        {
            try
            {
                if (_callBoxed != null && (arg != null || _call0 == null)) _callBoxed(c, arg);
                else if (_call0 != null) _call0(c);
            }
            catch (Exception e) { Report(c, Method1?.Name ?? Method0?.Name ?? "", e); }
        }

        public void Invoke0(Component c)
        {
            try
            {
                if (_call0 != null) _call0(c);
                else _callBoxed?.Invoke(c, null);
            }
            catch (Exception e) { Report(c, Method0?.Name ?? Method1?.Name ?? "", e); }
        }

        /// <summary>Calls the one-argument overload with a value of its exact type (no boxing).</summary>
        public bool TryInvoke<T>(Component c, T arg)
        {
            if (_callTyped is not Action<Component, T> call) return false;
            try { call(c, arg); }
            catch (Exception e) { Report(c, Method1!.Name, e); }
            return true;
        }
    }

    // ---- delegate builders: one closure per (type, method), made once ----

    static readonly MethodInfo Make0Void = typeof(Messages).GetMethod(nameof(Call0Void), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo Make1Void = typeof(Messages).GetMethod(nameof(Call1Void), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<Component> MakeCall0(MethodInfo m)
    {
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.DeclaringType is { } decl)
        {
            try { return (Action<Component>)Make0Void.MakeGenericMethod(decl).Invoke(null, new object[] { m })!; }
            catch (ArgumentException) { }
        }
        bool routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        return c => Finish(c, m.Invoke(c, null), routine);
    }

    static Delegate MakeCallTyped(MethodInfo m, Type p)
    {
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.DeclaringType is { } decl)
        {
            try { return (Delegate)Make1Void.MakeGenericMethod(decl, p).Invoke(null, new object[] { m })!; }
            catch (ArgumentException) { }
        }
        bool routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        var generic = typeof(Messages).GetMethod(nameof(CallByReflection), BindingFlags.NonPublic | BindingFlags.Static)!;
        return (Delegate)generic.MakeGenericMethod(p).Invoke(null, new object[] { m, routine })!;
    }

    static Action<Component, object?> MakeCallBoxed(MethodInfo m, Type p, Delegate typed)
    {
        bool routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        object? fallback = p.IsValueType ? Activator.CreateInstance(p) : null;
        // a void method gets the converted argument through its typed caller: a boxed flag sent every landing
        // makes no argument array
        if (m.ReturnType == typeof(void))
        {
            try { return (Action<Component, object?>)MakeBoxedVoid.MakeGenericMethod(p).Invoke(null, [typed, p, fallback])!; }
            catch (ArgumentException) { }
        }
        return (c, arg) =>
        {
            object? value = arg == null ? fallback : Convert(arg, p);
            Finish(c, m.Invoke(c, new[] { value }), routine);
        };
    }

    static object? Convert(object arg, Type p)
    {
        if (p.IsInstanceOfType(arg)) return arg;
        if (arg is IConvertible && (p.IsPrimitive || p == typeof(string) || p.IsEnum))
            return p.IsEnum ? Enum.ToObject(p, arg) : System.Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException("a " + arg.GetType().Name + " cannot be passed as " + p.Name);
    }

    static Action<Component> Call0Void<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)(object)c);
    }

    static Action<Component, TArg> Call1Void<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (c, a) => d((T)(object)c, a);
    }

    static readonly MethodInfo MakeBoxedVoid = typeof(Messages).GetMethod(nameof(BoxedVoid), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<Component, object?> BoxedVoid<TArg>(Delegate typed, Type p, object? fallback)
    {
        var call = (Action<Component, TArg>)typed;
        return (c, arg) => call(c, (TArg)(arg == null ? fallback : Convert(arg, p))!);
    }

    static Action<Component, TArg> CallByReflection<TArg>(MethodInfo m, bool routine)
        => (c, a) => Finish(c, m.Invoke(c, new object?[] { a }), routine);

    static void Finish(Component c, object? result, bool routine)
    {
        if (routine && result is IEnumerator e) c.StartCoroutine(e);
    }
}
