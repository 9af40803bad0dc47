using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Animation;

/// <summary>Procedural motions a skeletal clip gives its parts.</summary>
public enum PartMotionKind
{
    /// <summary>Up and down by the amplitude (units).</summary>
    Bob,
    /// <summary>Wider and flatter, then narrower and taller, by the amplitude (a fraction of the scale).</summary>
    Squash,
    /// <summary>Turns back and forth about z by the amplitude (degrees).</summary>
    Sway,
    /// <summary>Grows by the amplitude (a fraction of the scale) and back.</summary>
    Pulse,
}

/// <summary>A motion of one child part (path relative to the player's object), repeated <see cref="Cycles"/> times per pass.</summary>
public sealed record PartMotion(string Path, PartMotionKind Kind, float Amplitude, float Cycles = 1, float Phase = 0);

/// <summary>A custom event at a time of a skeletal clip.</summary>
public sealed record SkeletonEvent(float Time, string Name, int Int = 0, float Float = 0, string String = "");

/// <summary>A named clip: a duration, its events and the part motions that make it look alive.</summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float duration, params PartMotion[] motions)
    {
        Name = name;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        Motions = motions;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<PartMotion> Motions { get; }
    public List<SkeletonEvent> Events { get; } = new();

    public SkeletonClip AddEvent(float time, string name, int i = 0, float f = 0, string s = "")
    {
        Events.Add(new SkeletonEvent(time, name, i, f, s));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>The clips and skins of a skeleton.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> _clips = new();

    public SkeletonData(params SkeletonClip[] clips)
    {
        foreach (var c in clips) _clips[c.Name] = c;
    }

    public IReadOnlyCollection<SkeletonClip> Clips => _clips.Values;
    /// <summary>The skin names; empty means any name is accepted.</summary>
    public List<string> Skins { get; } = new();

    public SkeletonData Add(SkeletonClip clip) { _clips[clip.Name] = clip; return this; }
    public SkeletonClip? Find(string name) => _clips.GetValueOrDefault(name);
}

/// <summary>One clip playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonClip clip, bool loop, float delay)
    {
        TrackIndex = track; Clip = clip; Loop = loop; Delay = delay;
    }

    /// <summary>Makes a dropped entry new again for another clip (a player that reuses its entries).</summary>
    internal TrackEntry Renew(int track, SkeletonClip clip, bool loop, float delay)
    {
        TrackIndex = track; Clip = clip; Loop = loop; Delay = delay;
        TimeScale = 1; TrackTime = 0; IsComplete = false; Complete = null; Next = null; WaitAfterEnd = -1; Started = false;
        return this;
    }

    public int TrackIndex { get; private set; }
    public SkeletonClip Clip { get; private set; }
    public string AnimationName => Clip.Name;
    public bool Loop { get; set; }
    /// <summary>Multiplies this entry's playback (on top of the player's time scale).</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>For a queued entry: seconds after the previous entry's pass ends.</summary>
    public float Delay { get; private set; }
    /// <summary>Seconds played.</summary>
    public float TrackTime { get; internal set; }
    public bool IsComplete { get; internal set; }
    /// <summary>Raised at the end of each pass.</summary>
    public event Action<TrackEntry>? Complete;
    internal TrackEntry? Next;
    /// <summary>Track time of the previous entry at which this queued entry starts (-1: not known yet).</summary>
    internal float WaitAfterEnd = -1;
    internal bool Started;

    internal void RaiseComplete()
    {
        try { Complete?.Invoke(this); }
        catch (Exception e) { HookFailures.Report(e, "track entry completion"); }
    }
}

/// <summary>
/// A stand-in for a skeletal animation runtime: named clips with durations play on numbered tracks, looping or once,
/// with queued follow-ups, a time scale, skins and events. The clip moves the object's child parts procedurally (bob,
/// squash, sway, pulse) around their rest pose, which is read when a part is first driven; the player owns the local
/// pose of the parts its clips name. A clip without motions gently squashes the first child. Time is scaled game time.
/// </summary>
public sealed class SkeletonPlayer : Component
{
    private SkeletonData? _data;
    [NotCloned] private readonly List<TrackEntry?> _tracks = new();
    [NotCloned] private readonly Dictionary<Transform, (Vector3 Position, Vector3 Scale, float Rotation)> _rest = new();
    [NotCloned] private readonly List<Transform> _driven = new();

    public SkeletonData? Data { get => _data; set { ResetParts(); _data = value; } }

    /// <summary>
    /// Entries that leave the tracks are kept and given to later clips, so that a player that chains clips for
    /// ever allocates nothing once warm. Only for owners that keep no entry the player hands out.
    /// </summary>
    public bool ReuseEntries { get; set; }
    [NotCloned] private readonly Stack<TrackEntry> _free = new();
    // Entries dropped during a frame become free at the next one: a completion being raised may still hold its entry.
    [NotCloned] private readonly List<TrackEntry> _dropped = new();

    private TrackEntry NewEntry(int track, SkeletonClip clip, bool loop, float delay) =>
        ReuseEntries && _free.TryPop(out var e) ? e.Renew(track, clip, loop, delay) : new TrackEntry(track, clip, loop, delay);

    private void Drop(TrackEntry? e)
    {
        if (!ReuseEntries) return;
        for (; e is not null; e = e.Next)
            if (!_dropped.Contains(e) && !_free.Contains(e)) _dropped.Add(e);
    }
    /// <summary>Multiplies the playback of every track.</summary>
    public float TimeScale { get; set; } = 1;
    public string? Skin { get; private set; }

    /// <summary>Raised at the end of each pass of any track, with the entry whose pass ended.</summary>
    [field: NotCloned] public event Action<TrackEntry>? Complete;
    /// <summary>Raised when a clip's custom event time is passed.</summary>
    [field: NotCloned] public event Action<TrackEntry, SkeletonEvent>? Event;
    /// <summary>Raised with the new skin's name, so that the template can change its parts' sprites.</summary>
    [field: NotCloned] public event Action<string>? SkinChanged;

    /// <summary>Changes the skin; an unknown name logs and keeps the current one.</summary>
    public bool SetSkin(string name)
    {
        if (_data is { Skins.Count: > 0 } d && !d.Skins.Contains(name))
        {
            Log.Warning($"SkeletonPlayer on {Name}: no skin \"{name}\"");
            return false;
        }
        Skin = name;
        try { SkinChanged?.Invoke(name); }
        catch (Exception e) { HookFailures.Report(e, "skin change"); }
        return true;
    }

    /// <summary>Plays a clip on a track now, dropping what was playing or queued there. A missing clip logs and does nothing.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Lookup(name);
        if (clip is null || track < 0) return null;
        Ensure(track);
        var old = _tracks[track];
        var e = NewEntry(track, clip, loop, 0);
        Drop(old);
        _tracks[track] = e;
        ResetParts();
        Pose();
        return e;
    }

    /// <summary>
    /// Queues a clip after the last one of a track: it starts <paramref name="delay"/> seconds after that one's pass
    /// ends (its next pass end, for a looping one). On an empty track it plays at once.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var clip = Lookup(name);
        if (clip is null || track < 0) return null;
        Ensure(track);
        var e = NewEntry(track, clip, loop, Math.Max(0, delay));
        var last = _tracks[track];
        if (last is null)
        {
            _tracks[track] = e;
            Pose();
            return e;
        }
        while (last.Next is not null) last = last.Next;
        last.Next = e;
        if (last is { IsComplete: true, Loop: false }) e.WaitAfterEnd = last.Clip.Duration + e.Delay;
        return e;
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>How many clips wait on a track after the one playing.</summary>
    public int Queued(int track)
    {
        var n = 0;
        for (var e = GetCurrent(track)?.Next; e is not null; e = e.Next) n++;
        return n;
    }

    /// <summary>The name of the clip playing on a track, or null.</summary>
    public string? CurrentAnimation(int track = 0) => GetCurrent(track)?.AnimationName;

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        Drop(_tracks[track]);
        _tracks[track] = null;
        ResetParts();
    }

    public void ClearTracks()
    {
        foreach (var t in _tracks) Drop(t);
        _tracks.Clear();
        ResetParts();
    }

    private SkeletonClip? Lookup(string name)
    {
        var clip = _data?.Find(name);
        if (clip is null) Log.Warning($"SkeletonPlayer on {Name}: no animation \"{name}\"");
        return clip;
    }

    private void Ensure(int track)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    protected override void Update()
    {
        foreach (var d in _dropped) _free.Push(d);
        _dropped.Clear();
        var scaled = Time.DeltaTime * TimeScale;
        if (scaled <= 0) return;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null) continue;
            AdvanceTrack(i, e, scaled * e.TimeScale);
            if (!IsAlive) return;
        }
        Pose();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AdvanceTrack(int track, TrackEntry e, float dt)
    {
        var dur = e.Clip.Duration;
        var from = e.TrackTime;
        var to = from + dt;
        e.TrackTime = to;
        if (dur <= 0)
        {
            if (!e.IsComplete) { e.IsComplete = true; RaiseComplete(e); }
            if (GetCurrent(track) != e || !IsAlive) return;
            if (e.Next is { WaitAfterEnd: < 0 } n) n.WaitAfterEnd = n.Delay;
            StartNextIfDue(track, e, e.TrackTime);
            return;
        }
        // Events and pass ends in time order; a long frame may cross several passes of a looping clip. A time
        // exactly on a pass end belongs to the pass it ends.
        var include = !e.Started;
        e.Started = true;
        var passFrom = from > 0 ? (int)MathF.Ceiling(from / dur) - 1 : 0;
        var passTo = (int)MathF.Floor(to / dur);
        for (var pass = passFrom; pass <= passTo && pass - passFrom < 64; pass++)
        {
            if (!e.Loop && pass >= 1) break;
            var passStart = pass * dur;
            var a = from - passStart;
            var b = Math.Min(to - passStart, dur);
            var withStart = include || pass > passFrom;
            foreach (var ev in e.Clip.Events)
                if ((ev.Time > a || (withStart && ev.Time >= a)) && ev.Time <= b)
                {
                    RaiseEvent(e, ev);
                    if (GetCurrent(track) != e || !IsAlive) return;
                }
            if (to - passStart >= dur && a < dur)
            {
                if (!e.Loop) e.IsComplete = true;
                RaiseComplete(e);
                if (GetCurrent(track) != e || !IsAlive) return;
                if (e.Next is { } next && next.WaitAfterEnd < 0) next.WaitAfterEnd = passStart + dur + next.Delay;
            }
            from = Math.Max(from, passStart + dur);
        }
        StartNextIfDue(track, e, e.TrackTime);
    }

    private void StartNextIfDue(int track, TrackEntry e, float trackTime)
    {
        var next = e.Next;
        if (next is null || next.WaitAfterEnd < 0 || trackTime < next.WaitAfterEnd) return;
        var over = trackTime - next.WaitAfterEnd;
        _tracks[track] = next;
        if (ReuseEntries)
        {
            e.Next = null;
            Drop(e);
        }
        ResetParts();
        if (over > 0) AdvanceTrack(track, next, over);
    }

    private void RaiseComplete(TrackEntry e)
    {
        e.RaiseComplete();
        try { Complete?.Invoke(e); }
        catch (Exception ex) { HookFailures.Report(ex, "skeleton completion"); }
    }

    private void RaiseEvent(TrackEntry e, SkeletonEvent ev)
    {
        try { Event?.Invoke(e, ev); }
        catch (Exception ex) { HookFailures.Report(ex, "skeleton event"); }
    }

    // ----- procedural pose -----

    private static readonly PartMotion[] DefaultMotion = { new("", PartMotionKind.Squash, 0.04f) };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pose()
    {
        if (!IsAlive) return;
        var anyDriven = false;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null) continue;
            var dur = e.Clip.Duration;
            var phase01 = dur <= 0 ? 0 : (e.IsComplete && !e.Loop ? 1 : (e.TrackTime % dur) / dur);
            var motions = e.Clip.Motions.Count > 0 ? e.Clip.Motions : DefaultMotion;
            for (var m = 0; m < motions.Count; m++)
            {
                var motion = motions[m];
                var part = PartFor(motion, motions == DefaultMotion);
                if (part is null) continue;
                if (!anyDriven) { RestoreRest(); anyDriven = true; }
                Drive(part, motion, phase01);
            }
        }
    }

    private Transform? PartFor(PartMotion motion, bool isDefault)
    {
        if (isDefault) return Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        return string.IsNullOrEmpty(motion.Path) ? null : Transform.Find(motion.Path);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drive(Transform part, PartMotion motion, float phase01)
    {
        if (!_rest.TryGetValue(part, out var rest))
        {
            rest = (part.LocalPosition, part.LocalScale, part.LocalEulerZ);
            _rest[part] = rest;
            _driven.Add(part);
        }
        var w = MathF.Sin((phase01 * motion.Cycles + motion.Phase) * MathF.PI * 2);
        var a = motion.Amplitude;
        switch (motion.Kind)
        {
            case PartMotionKind.Bob: part.LocalPosition += new Vector3(0, a * w, 0); break;
            case PartMotionKind.Squash: part.LocalScale *= new Vector3(1 + a * w, 1 - a * w, 1); break;
            case PartMotionKind.Sway: part.LocalEulerZ += a * w; break;
            case PartMotionKind.Pulse:
            {
                var k = 1 + a * (0.5f - 0.5f * MathF.Cos((phase01 * motion.Cycles + motion.Phase) * MathF.PI * 2));
                part.LocalScale *= new Vector3(k, k, 1);
                break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RestoreRest()
    {
        foreach (var part in _driven)
        {
            if (!part.IsAlive) continue;
            var r = _rest[part];
            part.LocalPosition = r.Position;
            part.LocalScale = r.Scale;
            part.LocalEulerZ = r.Rotation;
        }
    }

    private void ResetParts()
    {
        RestoreRest();
        _rest.Clear();
        _driven.Clear();
    }
}
