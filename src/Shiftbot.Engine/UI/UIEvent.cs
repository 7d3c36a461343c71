using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// Shared part of the listener lists. The list is copy-on-write, so a listener may add or remove
/// listeners while the event runs (the change applies from the next invoke). Each component owns its
/// events: a copy of a template object gets its own lists, starting with the template's listeners.
/// </summary>
public abstract class UIEventBase
{
    internal object? _owner;

    public abstract int listenerCount { get; }

    internal UIEventBase CopyFor(object owner)
    {
        var copy = (UIEventBase)MemberwiseClone(); // listener arrays are never mutated, so sharing them is safe
        copy._owner = owner;
        return copy;
    }

    /// <summary>The owner's own instance of <paramref name="e"/> (claims an unowned one, copies another owner's).</summary>
    internal static T Own<T>(ref T e, object owner) where T : UIEventBase
    {
        if (!ReferenceEquals(e._owner, owner))
        {
            if (e._owner == null) e._owner = owner;
            else e = (T)e.CopyFor(owner);
        }
        return e;
    }

    internal static void Report(Exception e) => Log.Error("A UI event listener threw " + e);

    internal static TDelegate[] Add<TDelegate>(TDelegate[] calls, TDelegate d)
    {
        var n = new TDelegate[calls.Length + 1];
        Array.Copy(calls, n, calls.Length);
        n[^1] = d;
        return n;
    }

    internal static TDelegate[] Remove<TDelegate>(TDelegate[] calls, TDelegate d) where TDelegate : Delegate
    {
        int keep = 0;
        foreach (var c in calls) if (!c.Equals(d)) keep++;
        if (keep == calls.Length) return calls;
        var n = new TDelegate[keep];
        int j = 0;
        foreach (var c in calls) if (!c.Equals(d)) n[j++] = c;
        return n;
    }
}

/// <summary>An event without argument (a button's click).</summary>
public class UIEvent : UIEventBase
{
    Action[] _calls = Array.Empty<Action>();

    public override int listenerCount => _calls.Length;

    public void AddListener(Action call)
    {
        if (call != null) _calls = Add(_calls, call);
    }

    /// <summary>Removes every registration of this delegate.</summary>
    public void RemoveListener(Action call)
    {
        if (call != null) _calls = Remove(_calls, call);
    }

    public void RemoveAllListeners() => _calls = Array.Empty<Action>();

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>An event with one argument (a slider's new value).</summary>
public class UIEvent<T> : UIEventBase
{
    Action<T>[] _calls = Array.Empty<Action<T>>();

    public override int listenerCount => _calls.Length;

    public void AddListener(Action<T> call)
    {
        if (call != null) _calls = Add(_calls, call);
    }

    public void RemoveListener(Action<T> call)
    {
        if (call != null) _calls = Remove(_calls, call);
    }

    public void RemoveAllListeners() => _calls = Array.Empty<Action<T>>();

    public void Invoke(T arg)
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg); }
            catch (Exception e) { Report(e); }
        }
    }
}

public sealed class ButtonClickedEvent : UIEvent { }

public sealed class SliderEvent : UIEvent<float> { }

public sealed class PointerEvent : UIEvent<PointerEventData> { }
