namespace TileBlast.Minigames.Aquarium;

/// <summary>A state of the fish machine: its name and what it does when it starts, is updated and ends.</summary>
public interface IState
{
    string GetState();
    void OnStart(object[] args);
    void OnUpdate(object[] args);
    void OnEnd(object[] args);
}

/// <summary>A state that does nothing by itself; the fish states derive from it.</summary>
public class StateBase : IState
{
    public string name = "";
    /// <summary>The machine the state was added to.</summary>
    public FSM? machine;

    public virtual string GetState() => name;
    public virtual void OnStart(object[] args) { }
    public virtual void OnUpdate(object[] args) { }
    public virtual void OnEnd(object[] args) { }
}

/// <summary>A small state machine keyed by state name.</summary>
public sealed class FSM
{
    private readonly Dictionary<string, StateBase> _stateDict = new(StringComparer.Ordinal);
    private StateBase? _previousState;
    private StateBase? _currentState;

    /// <summary>Adds a state; one whose name is already present is ignored.</summary>
    public void AddState(StateBase state)
    {
        if (!_stateDict.TryAdd(state.GetState(), state)) return;
        state.machine = this;
    }

    /// <summary>Ends the current state and starts the named one (a name without a state changes nothing).</summary>
    public void TransitState(string stateName, object[] args)
    {
        if (!_stateDict.TryGetValue(stateName, out var next)) return;
        _previousState = _currentState;
        _currentState?.OnEnd(args);
        _currentState = next;
        next.OnStart(args);
    }

    public void Update() => _currentState?.OnUpdate([]);

    public StateBase? GetCurrentState() => _currentState;
    public StateBase? GetPreviousState() => _previousState;

    /// <summary>Ends the current state; none is current afterwards.</summary>
    public void Stop()
    {
        _previousState = _currentState;
        _currentState?.OnEnd([]);
        _currentState = null;
    }
}
