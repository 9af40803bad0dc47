using System.Reflection;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Animation;

/// <summary>What a clip curve drives on the object it names (or on the animator's own object).</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, RotationZ, Alpha }

/// <summary>
/// A call at a time of a clip: the named method of the object's components gets the parameter its signature asks
/// for (a string, an int, a float, the event itself, or nothing).
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string stringParameter => StringParameter;
    public int intParameter => IntParameter;
    public float floatParameter => FloatParameter;
}

/// <summary>
/// A timeline of a given length: key curves on transforms and alpha, events, and optionally a code sampler for what
/// curves cannot say (sprite frames, custom motion). Curve paths are relative to the animator's object ("" = itself).
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<(string Path, AnimatedProperty Property, AnimationCurve Curve)> Curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsNaN(length) || length < 0 ? 0 : length;
        IsLooping = loop;
    }

    public string Name { get; }
    public string name => Name;
    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }
    public float length => Length;
    public bool IsLooping { get; }
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Called with the animator's object and the clip time in seconds each time the clip is sampled.</summary>
    public Action<GameObject, float>? Sampler { get; set; }

    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Curves.Add((path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent { Time = time, FunctionName = function });
    public AnimationClip AddEvent(float time, string function, string argument) => AddEvent(new AnimationEvent { Time = time, FunctionName = function, StringParameter = argument });
    public AnimationClip AddEvent(float time, string function, int argument) => AddEvent(new AnimationEvent { Time = time, FunctionName = function, IntParameter = argument });
    public AnimationClip AddEvent(float time, string function, float argument) => AddEvent(new AnimationEvent { Time = time, FunctionName = function, FloatParameter = argument });
}

/// <summary>A named state of a controller: a clip, a speed, and optionally the state that follows a clip that does not loop.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1, string? next = null)
    {
        Name = name; Clip = clip; Speed = speed; Next = next;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public string? Next { get; }
    public int NameHash => Animator.StringToHash(Name);
}

/// <summary>Named states of an animator; the first state added is the default one.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private readonly List<AnimationClip> _clips = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public AnimatorState? DefaultState { get; private set; }
    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    /// <summary>The distinct clips of the states, in the order they were added.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips;
    public IReadOnlyList<AnimationClip> animationClips => _clips;

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1, string? next = null)
    {
        var s = new AnimatorState(name, clip, speed, next);
        _states[name] = s;
        _byHash[Animator.StringToHash(name)] = s;
        if (!_clips.Contains(clip)) _clips.Add(clip);
        DefaultState ??= s;
        return this;
    }

    /// <summary>A state whose clip has the state's name.</summary>
    public AnimatorController AddState(AnimationClip clip, float speed = 1, string? next = null) => AddState(clip.Name, clip, speed, next);

    public AnimatorState? Find(string name) => _states.GetValueOrDefault(name);
    public AnimatorState? Find(int hash) => _byHash.GetValueOrDefault(hash);
}

/// <summary>Where the animator stands on its layer.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
    public int ShortNameHash => Animator.StringToHash(Name);
    public float normalizedTime => NormalizedTime;
    public float length => Length;
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays the named states of a controller, one layer. The normalised time counts passes (1.5 = halfway through the
/// second pass); a clip that does not loop holds its last pose, or moves on to the state's next state. Events fire
/// once each time the clip time passes them. A disabled animator holds still. When the object becomes active with no
/// state chosen, the default state plays.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<(Type, string), (MethodInfo? Method, Type? Param)> Handlers = new();

    private AnimatorController? _controller;
    [NotCloned] private AnimatorState? _state;
    [NotCloned] private float _time;
    [NotCloned] private bool _fresh;
    [NotCloned] private (Transform? Target, IHasColor? Color)[]? _bindings;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _bindings = null;
            if (_gameObject is not null && IsActiveAndEnabled && value?.DefaultState is { } d) Enter(d, 0);
        }
    }

    public AnimatorController? runtimeAnimatorController { get => Controller; set => Controller = value; }

    /// <summary>Multiplies the playback of every state.</summary>
    public float Speed { get; set; } = 1;
    public float speed { get => Speed; set => Speed = value; }
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>The state playing, or null.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>A stable hash of a state name, for callers that keep hashes.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    public bool HasState(string name) => _controller?.Find(name) is not null;

    /// <summary>Plays a state from a normalised time (0 = its start). An unknown state logs and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        var s = _controller?.Find(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on {Name}: no state \"{stateName}\"");
            return;
        }
        Enter(s, normalizedTime);
    }

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0)
    {
        var s = _controller?.Find(stateHash);
        if (s is null)
        {
            Log.Warning($"Animator on {Name}: no state with hash {stateHash}");
            return;
        }
        Enter(s, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_state is null) return new AnimatorStateInfo("", 0, 0, Speed, false);
        var len = _state.Clip.Length;
        return new AnimatorStateInfo(_state.Name, len > 0 ? _time / len : 1, len, _state.Speed * Speed, _state.Clip.IsLooping);
    }

    /// <summary>Clip names and lengths in seconds.</summary>
    public IReadOnlyDictionary<string, float> ClipLengths()
    {
        var d = new Dictionary<string, float>();
        if (_controller is not null) foreach (var c in _controller.AnimationClips) d[c.Name] = c.Length;
        return d;
    }

    protected override void OnEnable()
    {
        if (_state is null && _controller?.DefaultState is { } d) Enter(d, 0);
    }

    protected override void Update()
    {
        if (_state is null) return;
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * _state.Speed;
        if (dt <= 0 && !_fresh) return;
        Advance(MathF.Max(0, dt));
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        _bindings = null;
        _time = (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime) ? 0 : Math.Max(0, normalizedTime)) * s.Clip.Length;
        _fresh = true;
        Sample();
    }

    private void Advance(float dt)
    {
        var state = _state!;
        var clip = state.Clip;
        var from = _time;
        var fresh = _fresh;
        _fresh = false;
        _time += dt;
        FireEvents(clip, from, _time, fresh);
        if (_state != state) return; // an event switched state
        Sample();
        if (!clip.IsLooping && _time >= clip.Length && state.Next is { } next && _state == state)
        {
            var n = _controller?.Find(next);
            if (n is null) Log.Warning($"Animator on {Name}: no state \"{next}\"");
            else Enter(n, 0);
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        var len = clip.Length;
        if (!clip.IsLooping || len <= 0)
        {
            FireRange(events, Math.Min(from, len), Math.Min(to, len), includeStart);
            return;
        }
        // Looping: walk the passes crossed (a long frame may cross several). A time exactly on a pass end belongs
        // to the pass it ends, so the next pass still fires its events at time 0.
        var pass = from > 0 ? (int)MathF.Ceiling(from / len) - 1 : 0;
        var t0 = from - pass * len;
        var remaining = to - from;
        var include = includeStart;
        for (var guard = 0; guard < 64; guard++)
        {
            var t1 = Math.Min(len, t0 + remaining);
            FireRange(events, t0, t1, include);
            if (_state?.Clip != clip || !IsAlive) return;
            remaining -= t1 - t0;
            if (remaining <= 0) break;
            t0 = 0;
            include = true;
        }
    }

    private void FireRange(IReadOnlyList<AnimationEvent> events, float from, float to, bool includeStart)
    {
        var state = _state;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if ((e.Time > from || (includeStart && e.Time >= from)) && e.Time <= to)
            {
                Dispatch(e);
                if (_state != state || !IsAlive) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        foreach (var c in GameObject.Components.ToArray())
        {
            if (!c.IsAlive) continue;
            var (method, param) = Handler(c.GetType(), e.FunctionName);
            if (method is null) continue;
            object?[]? args = param is null ? null : new[]
            {
                param == typeof(string) ? e.StringParameter
                : param == typeof(int) ? e.IntParameter
                : param == typeof(float) ? e.FloatParameter
                : param == typeof(double) ? (double)e.FloatParameter
                : (object)e,
            };
            try { method.Invoke(c, args); }
            catch (TargetInvocationException ex) { HookFailures.Report(ex.InnerException ?? ex, $"animation event {e.FunctionName} on {Name}"); }
        }
    }

    private static (MethodInfo?, Type?) Handler(Type type, string name)
    {
        lock (Handlers)
        {
            if (Handlers.TryGetValue((type, name), out var found)) return found;
            (MethodInfo?, Type?) result = (null, null);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Component) && result.Item1 is null; t = t.BaseType)
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) { result = (m, null); break; }
                    var p = ps[0].ParameterType;
                    if (ps.Length == 1 && (p == typeof(string) || p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(AnimationEvent)))
                    {
                        result = (m, p);
                        break;
                    }
                }
            Handlers[(type, name)] = result;
            return result;
        }
    }

    private void Sample()
    {
        var state = _state;
        if (state is null || !IsAlive) return;
        var clip = state.Clip;
        var len = clip.Length;
        var t = _time;
        if (len > 0) t = clip.IsLooping ? t % len : Math.Min(t, len);
        else t = 0;
        var curves = clip.Curves;
        if (curves.Count > 0)
        {
            _bindings ??= Bind(clip);
            for (var i = 0; i < curves.Count; i++)
            {
                var (target, color) = _bindings[i];
                if (target is null || !target.IsAlive) continue;
                var v = curves[i].Curve.Evaluate(t);
                switch (curves[i].Property)
                {
                    case AnimatedProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                    case AnimatedProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                    case AnimatedProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                    case AnimatedProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                    case AnimatedProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                    case AnimatedProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
                    case AnimatedProperty.RotationZ: target.LocalEulerZ = v; break;
                    case AnimatedProperty.Alpha: if (color is not null) color.Color = color.Color with { A = v }; break;
                }
            }
        }
        if (clip.Sampler is { } sampler)
        {
            try { sampler(GameObject, t); }
            catch (Exception e) { HookFailures.Report(e, $"clip {clip.Name} on {Name}"); }
        }
    }

    private (Transform?, IHasColor?)[] Bind(AnimationClip clip)
    {
        var result = new (Transform?, IHasColor?)[clip.Curves.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var path = clip.Curves[i].Path;
            var t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            result[i] = (t, t?.GameObject.GetComponent<IHasColor>());
        }
        return result;
    }
}
