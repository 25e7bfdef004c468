/*
 * Defines a state machine, while each animator keeps its own current state and parameter values
 * and reads the defaults and states from here. A parameter is known by its position in the list:
 * transitions store that index with their conditions, and animators use it for their value arrays.
 * Parameters are only ever appended, so a stored index stays valid.
 */
namespace Forecourt.Engine;

/// <summary>
/// An animation state machine shared by the animators that use it: bool parameters with defaults, states
/// and the transitions between them. The first state added is the default unless another is set.
/// </summary>
public sealed class AnimatorController
{
    readonly List<(string Name, bool Default)> _bools = new();
    readonly List<AnimatorState> _states = new();
    AnimatorState? _defaultState;

    public int ParameterCount => _bools.Count;
    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState? DefaultState
    {
        // The fallback is worked out at each read, so setting null brings back the first state as
        // default.
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.Controller != this) throw new ArgumentException($"State '{value.Name}' belongs to another controller.", nameof(value));
            _defaultState = value;
        }
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ParameterIndex(name) >= 0) throw new ArgumentException($"The controller already has a parameter '{name}'.", nameof(name));
        _bools.Add((name, defaultValue));
        return this;
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < _bools.Count; i++)
            if (_bools[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Fills an animator's values on restart, and answers for an index past the end of its array
    /// when the parameter was added after it started.
    /// </summary>
    internal bool DefaultValue(int index) => _bools[index].Default;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetState(name) is not null) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        return state;
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}
