using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Animation;

/// <summary>The kind of an <see cref="Animator"/> parameter.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>Raised after a parameter of <paramref name="animator"/> changed value.</summary>
public delegate void AnimatorParameterChanged(Animator animator, string name);

/// <summary>
/// Named parameters (bools, triggers, floats, ints) and a speed, for procedural animation that reacts to
/// them: a component reads the parameters every frame, or subscribes to <see cref="parameterChanged"/>
/// (add in OnEnable, remove in OnDisable). There is no state machine. A parameter comes into being
/// the first time it is set; reading one that was never set gives false or 0. Setting a value a
/// parameter already has raises nothing; a trigger stays set until <see cref="ResetTrigger"/> or
/// <see cref="ConsumeTrigger"/> clears it.
/// </summary>
public sealed class Animator : Component
{
    float _speed = 1f;
    Table? _table;

    // A copy of a template object shares the template's table after the field copy: the first use gives
    // the copy its own, with the same values and no subscribers.
    Table T
    {
        get
        {
            var t = _table;
            if (t == null || t.Owner != this) _table = t = t == null ? new Table(this) : t.CopyFor(this);
            return t;
        }
    }

    /// <summary>Playback rate for whatever animates by these parameters; not negative.</summary>
    public float speed
    {
        get => _speed;
        set { if (float.IsFinite(value) && value >= 0f) _speed = value; }
    }

    public event AnimatorParameterChanged? parameterChanged
    {
        add => T.Changed += value;
        remove => T.Changed -= value;
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0;

    public void SetFloat(string name, float value)
    {
        if (float.IsNaN(value)) return;
        Set(name, AnimatorParameterType.Float, value);
    }

    public float GetFloat(string name) => (float)Get(name);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>True when the trigger was set; it is cleared by the call.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!GetBool(name)) return false;
        ResetTrigger(name);
        return true;
    }

    public bool HasParameter(string name) => name != null && T.Values.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name)
        => name != null && T.Values.TryGetValue(name, out var p) ? p.Type : null;

    void Set(string name, AnimatorParameterType type, double value)
    {
        if (string.IsNullOrEmpty(name)) return;
        var t = T;
        if (t.Values.TryGetValue(name, out var p) && p.Value == value && p.Type == type) return;
        t.Values[name] = new Parameter(type, value);
        t.Changed?.Invoke(this, name);
    }

    double Get(string name)
    {
        if (name == null) return 0;
        return T.Values.TryGetValue(name, out var p) ? p.Value : 0;
    }

    readonly record struct Parameter(AnimatorParameterType Type, double Value);

    sealed class Table
    {
        public readonly Animator Owner;
        public readonly Dictionary<string, Parameter> Values = new(StringComparer.Ordinal);
        public AnimatorParameterChanged? Changed;

        public Table(Animator owner) { Owner = owner; }

        public Table CopyFor(Animator owner)
        {
            var t = new Table(owner);
            foreach (var kv in Values) t.Values[kv.Key] = kv.Value;
            return t;
        }
    }
}
