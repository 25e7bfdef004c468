namespace Forecourt.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object, once per step in the components' update: the
/// current state's clip advances (firing its events), then the first transition of that state that holds is
/// taken: the state's behaviours hear <see cref="StateMachineBehaviour.OnStateExit"/>, then the next state
/// is entered and its clip starts. Each time the animator is enabled it starts over in the default state with
/// every parameter at its default.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    bool _useUnscaledTime;
    [NonSerialized] bool[] _values = [];
    [NonSerialized] AnimatorState? _state;
    [NonSerialized] readonly ClipPlayback _playback = new();
    [NonSerialized] int _restarts;

    /// <summary>Setting it starts the new controller over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Restart();
        }
    }

    /// <summary>Advance on unscaled frame time (still playing while the time scale is 0).</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    public AnimatorState? CurrentState => _state;

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>Time in the current state in passes of its clip (1 = one full pass); a state without a clip
    /// counts as one pass once it has been updated.</summary>
    public float NormalizedTime
    {
        get
        {
            float length = _state?.Clip?.Length ?? 0f;
            if (length > 0f) return _playback.TotalTime / length;
            return _playback.TotalTime > 0f ? 1f : 0f;
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _values[i];
    }

    internal bool GetBool(int index) => index < _values.Length ? _values[index] : _controller!.DefaultValue(index);

    protected internal override void OnEnable() => Restart();

    protected internal override void Update()
    {
        if (_state is null) return;
        int restarts = _restarts;
        float dt = _useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!_playback.Advance(dt, this) || restarts != _restarts || !IsActiveAndEnabled) return;

        var transitions = _state.Transitions;
        float normalized = NormalizedTime;
        for (int i = 0; i < transitions.Count; i++)
        {
            if (!transitions[i].Holds(this, normalized)) continue;
            Enter(transitions[i].Destination);
            return;
        }
    }

    void Enter(AnimatorState next)
    {
        var left = _state!;
        int restarts = _restarts;
        var behaviours = left.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnStateExit(this, left);
            if (restarts != _restarts) return; // a behaviour replaced the controller or restarted the animator
        }
        _state = next;
        _playback.Begin(next.Clip, this);
        NotifyEnter(next, restarts);
    }

    void Restart()
    {
        int restarts = ++_restarts;
        var controller = _controller;
        _values = new bool[controller?.ParameterCount ?? 0];
        for (int i = 0; i < _values.Length; i++) _values[i] = controller!.DefaultValue(i);
        _state = controller?.DefaultState;
        if (!IsActiveAndEnabled) return; // entered on enable
        _playback.Begin(_state?.Clip, this);
        if (_state is not null) NotifyEnter(_state, restarts);
    }

    void NotifyEnter(AnimatorState state, int restarts)
    {
        var behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Count && restarts == _restarts; i++)
            behaviours[i].OnStateEnter(this, state);
    }

    int IndexOf(string name)
    {
        if (_controller is null)
        {
            Log.Warning($"Animator on '{Name}' has no controller; parameter '{name}' is ignored.", this);
            return -1;
        }
        int i = _controller.ParameterIndex(name);
        if (i < 0) Log.Warning($"Animator on '{Name}' has no parameter '{name}'.", this);
        else if (i >= _values.Length) GrowValues();
        return i;
    }

    // Parameters added to the controller after this animator started get their defaults.
    void GrowValues()
    {
        int old = _values.Length;
        Array.Resize(ref _values, _controller!.ParameterCount);
        for (int i = old; i < _values.Length; i++) _values[i] = _controller.DefaultValue(i);
    }
}
