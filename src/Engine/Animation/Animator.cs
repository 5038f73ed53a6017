namespace Hordekeep.Engine;

/// <summary>
/// Animation state as plain data: named float, integer, bool and trigger parameters, a current state
/// with <see cref="Play(string, int, float)"/>, and optional trigger-to-state transitions. Renderers read it
/// to pose models (for example a "Speed" float for running or idle). A parameter is created the
/// first time it is set; after that, setting and reading it allocate nothing. States may be given a
/// length: a state that runs out raises <see cref="stateFinished"/> and can lead on to a next state.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private struct StateClip
    {
        public float length;
        public bool loop;
        public string? next;
    }

    private struct Parameter
    {
        public string name;
        public AnimatorControllerParameterType type;
        public float value; // floats; ints, bools and triggers are stored as whole numbers
    }

    private Parameter[] _params = new Parameter[4];
    private int _count;
    private Dictionary<string, int> _byName = new();
    private Dictionary<int, int> _byHash = new();
    private Dictionary<int, string> _transitions = new();
    private Dictionary<string, StateClip> _clips = new();
    private StateClip _clip;
    private bool _timed;
    private string _state = "";
    private float _stateTimeBase;
    private float _stateClock;
    private float _speed = 1f;

    /// <summary>The state <see cref="Rebind"/> returns to.</summary>
    public string defaultState { get; set; } = "";

    public float speed
    {
        get => _speed;
        set
        {
            FoldTime();
            _speed = float.IsFinite(value) ? value : 0f;
        }
    }

    public string currentStateName => _state;

    /// <summary>Raised with the state's name when a timed, non-looping state runs out.</summary>
    public event Action<string>? stateFinished;

    /// <summary>Gives <paramref name="state"/> a length in seconds (at speed 1); when it runs out it goes on to <paramref name="next"/>, if any.</summary>
    public void SetStateLength(string state, float seconds, bool loop = false, string? next = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!(seconds > 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length must be positive");
        _clips[state] = new StateClip { length = seconds, loop = loop, next = next };
        if (state == _state) EnterClip();
    }

    public int parameterCount => _count;

    /// <summary>A stable id for a parameter or state name (FNV-1a of its characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (var ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters --------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => Set(IndexOf(name, AnimatorControllerParameterType.Float), AnimatorControllerParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(IndexOf(id, AnimatorControllerParameterType.Float), AnimatorControllerParameterType.Float, value);
    public float GetFloat(string name) => Get(Find(name), AnimatorControllerParameterType.Float);
    public float GetFloat(int id) => Get(Find(id), AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => Set(IndexOf(name, AnimatorControllerParameterType.Int), AnimatorControllerParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(IndexOf(id, AnimatorControllerParameterType.Int), AnimatorControllerParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(Find(name), AnimatorControllerParameterType.Int);
    public int GetInteger(int id) => (int)Get(Find(id), AnimatorControllerParameterType.Int);

    public void SetBool(string name, bool value) => Set(IndexOf(name, AnimatorControllerParameterType.Bool), AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public void SetBool(int id, bool value) => Set(IndexOf(id, AnimatorControllerParameterType.Bool), AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(Find(name), AnimatorControllerParameterType.Bool) != 0;
    public bool GetBool(int id) => Get(Find(id), AnimatorControllerParameterType.Bool) != 0;

    /// <summary>Raises a trigger; it stays raised until a transition or <see cref="ConsumeTrigger(string)"/> takes it, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Trigger(IndexOf(name, AnimatorControllerParameterType.Trigger));
    public void SetTrigger(int id) => Trigger(IndexOf(id, AnimatorControllerParameterType.Trigger));
    public void ResetTrigger(string name) => Set(Find(name), AnimatorControllerParameterType.Trigger, 0);
    public void ResetTrigger(int id) => Set(Find(id), AnimatorControllerParameterType.Trigger, 0);

    /// <summary>Whether the trigger is raised.</summary>
    public bool GetTrigger(string name) => Get(Find(name), AnimatorControllerParameterType.Trigger) != 0;
    public bool GetTrigger(int id) => Get(Find(id), AnimatorControllerParameterType.Trigger) != 0;

    /// <summary>Takes a raised trigger (for a renderer that plays a one-shot); true when it was raised.</summary>
    public bool ConsumeTrigger(string name)
    {
        int i = Find(name);
        if (i < 0 || _params[i].type != AnimatorControllerParameterType.Trigger || _params[i].value == 0) return false;
        _params[i].value = 0;
        return true;
    }

    public bool HasParameter(string name) => _byName.ContainsKey(name);

    /// <summary>Makes <paramref name="trigger"/> switch to <paramref name="state"/> as soon as it is raised (from any state).</summary>
    public void AddTriggerTransition(string trigger, string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        IndexOf(trigger, AnimatorControllerParameterType.Trigger);
        _transitions[StringToHash(trigger)] = state;
    }

    private void Trigger(int i)
    {
        if (i < 0 || _params[i].type != AnimatorControllerParameterType.Trigger)
        {
            Set(i, AnimatorControllerParameterType.Trigger, 1);
            return;
        }
        if (_transitions.TryGetValue(StringToHash(_params[i].name), out var state))
        {
            _params[i].value = 0;
            Play(state);
            return;
        }
        _params[i].value = 1;
    }

    private int Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out var i) ? i : -1;
    }

    private int Find(int id) => _byHash.TryGetValue(id, out var i) ? i : -1;

    private int IndexOf(string name, AnimatorControllerParameterType type)
    {
        int i = Find(name);
        return i >= 0 ? i : Create(name, StringToHash(name), type);
    }

    private int IndexOf(int id, AnimatorControllerParameterType type)
    {
        int i = Find(id);
        return i >= 0 ? i : Create("#" + id, id, type);
    }

    private int Create(string name, int hash, AnimatorControllerParameterType type)
    {
        if (_count == _params.Length) Array.Resize(ref _params, _count * 2);
        int i = _count++;
        _params[i] = new Parameter { name = name, type = type };
        _byName[name] = i;
        _byHash[hash] = i;
        return i;
    }

    private void Set(int i, AnimatorControllerParameterType type, float value)
    {
        if (i < 0) return;
        ref var p = ref _params[i];
        if (p.type != type)
        {
            Log.Warning($"Animator on \"{name}\": parameter '{p.name}' is a {p.type}, not a {type}");
            return;
        }
        p.value = value;
    }

    private float Get(int i, AnimatorControllerParameterType type)
    {
        if (i < 0) return 0f;
        ref var p = ref _params[i];
        return p.type == type ? p.value : 0f;
    }

    // ---- states ------------------------------------------------------------------------------------

    /// <summary>Switches to <paramref name="stateName"/>; <paramref name="normalizedTime"/> sets how far into it (a fraction of a timed state, else seconds).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        _state = stateName;
        _stateTimeBase = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        _stateClock = Time.time;
        EnterClip();
    }

    private void EnterClip()
    {
        _timed = _clips.TryGetValue(_state, out _clip);
        if (_timed) _stateTimeBase *= _clip.length; // normalised time into seconds
    }

    protected internal override void Update()
    {
        if (!_timed || _clip.loop || stateTime < _clip.length) return;
        _timed = false;
        var finished = _state;
        if (_clip.next is { } next) Play(next);
        try { stateFinished?.Invoke(finished); }
        catch (Exception e) { Log.Exception(e, $"Animator.stateFinished on \"{name}\""); }
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        foreach (var t in _transitions.Values)
            if (StringToHash(t) == stateNameHash) { Play(t, layer, normalizedTime); return; }
        if (StringToHash(defaultState) == stateNameHash) Play(defaultState, layer, normalizedTime);
    }

    public bool IsInState(string stateName) => _state == stateName;

    /// <summary>Seconds in the current state, scaled by <see cref="speed"/>.</summary>
    public float stateTime => _stateTimeBase + (Time.time - _stateClock) * _speed;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        new(_state, stateTime, _speed, _clips.TryGetValue(_state, out var c) ? c.length : 0f, c.loop);

    private void FoldTime()
    {
        _stateTimeBase = stateTime;
        _stateClock = Time.time;
    }

    /// <summary>Back to the start: every parameter to zero or false, triggers lowered, the default state.</summary>
    public void Rebind()
    {
        for (int i = 0; i < _count; i++) _params[i].value = 0;
        Play(defaultState);
    }

    protected internal override void OnCloned(Component original)
    {
        // The copier shares dictionaries between copies; give this one its own.
        _byName = new Dictionary<string, int>(_byName);
        _byHash = new Dictionary<int, int>(_byHash);
        _transitions = new Dictionary<int, string>(_transitions);
        _clips = new Dictionary<string, StateClip>(_clips);
        _params = (Parameter[])_params.Clone();
    }
}
