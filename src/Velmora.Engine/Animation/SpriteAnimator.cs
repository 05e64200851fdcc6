namespace Velmora.Engine;

/// <summary>
/// A simple state machine whose states name what is drawn. <see cref="Play"/> goes to a state at once; transitions
/// fire on a trigger (consumed) or on a bool, from one state or from any; a state with a length moves on to its
/// next state when its time is up. Set triggers wait until a transition uses them.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    public sealed class State
    {
        public readonly string name;
        /// <summary>Seconds before moving on to <see cref="next"/>; 0 to stay.</summary>
        public float length;
        public string? next;
        public State(string name) => this.name = name;
    }

    readonly record struct Transition(string? from, string to, string parameter, bool isTrigger, bool value);

    readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    List<Transition> _transitions = new();
    Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    HashSet<string> _triggers = new(StringComparer.Ordinal);

    public string? defaultState;
    public float speed = 1f;
    public string? currentState { get; private set; }
    public float stateTime { get; private set; }

    /// <summary>Told the new state's name whenever the state changes.</summary>
    public event Action<string>? stateChanged;

    public State AddState(string name, float length = 0, string? next = null)
    {
        var s = new State(name) { length = length, next = next };
        _states[name] = s;
        defaultState ??= name;
        return s;
    }

    public void AddTriggerTransition(string? from, string trigger, string to) => _transitions.Add(new(from, to, trigger, true, true));
    public void AddBoolTransition(string? from, string parameter, bool value, string to) => _transitions.Add(new(from, to, parameter, false, value));

    public void SetTrigger(string name) { _triggers.Add(name); EnsureState(); Evaluate(); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetBool(string name, bool value) { _bools[name] = value; EnsureState(); Evaluate(); }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void Play(string state)
    {
        if (!_states.ContainsKey(state))
        {
            Log.Error($"animator on {gameObject.name} has no state '{state}'");
            return;
        }
        Enter(state);
    }

    protected override void OnEnable() => EnsureState();

    void EnsureState()
    {
        if (currentState == null && defaultState != null && isActiveAndEnabled) Enter(defaultState);
    }

    void Enter(string state)
    {
        currentState = state;
        stateTime = 0;
        stateChanged?.Invoke(state);
    }

    void Evaluate()
    {
        if (currentState == null) return;
        for (var guard = 0; guard < 8; guard++)
        {
            var moved = false;
            foreach (var t in _transitions)
            {
                if (t.from != null && t.from != currentState) continue;
                if (t.to == currentState && t.from == null && !t.isTrigger) continue;
                var ok = t.isTrigger ? _triggers.Contains(t.parameter) : GetBool(t.parameter) == t.value;
                if (!ok) continue;
                if (t.isTrigger) _triggers.Remove(t.parameter);
                if (t.to == currentState && !t.isTrigger) continue;
                Enter(t.to);
                moved = true;
                break;
            }
            if (!moved) return;
        }
    }

    protected override void Update()
    {
        EnsureState();
        if (currentState == null) return;
        stateTime += Time.deltaTime * speed;
        if (_states.TryGetValue(currentState, out var s) && s.length > 0 && stateTime >= s.length && s.next != null)
            Enter(s.next);
        Evaluate();
    }

    internal override void AfterClone(CloneMap map)
    {
        _transitions = new(_transitions);
        _bools = new(_bools, StringComparer.Ordinal);
        _triggers = new(_triggers, StringComparer.Ordinal);
        stateChanged = null;
        var states = new Dictionary<string, State>(_states, StringComparer.Ordinal);
        _states.Clear();
        foreach (var (k, v) in states) _states[k] = v;
    }
}
