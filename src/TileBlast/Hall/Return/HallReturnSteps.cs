using TileBlast.Framework.Notices;

namespace TileBlast.Hall.Return;

/// <summary>
/// Owners of the hall return sequence's steps. A step notice that no window or page has claimed is answered by
/// the sequence's fallback, which advances the queue at once, so the hall never waits on a step nobody handles.
/// A claim belongs to its owner and holds only while that owner is alive and listens to the notice on the bus:
/// an owner that was destroyed (even one that never woke, whose destruction hook never ran) or that left the bus
/// no longer holds the step, and one owner giving a step back leaves another owner's claim of it standing.
/// </summary>
public static class HallReturnSteps
{
    private static readonly Dictionary<string, List<object>> Owners = new(StringComparer.Ordinal);

    /// <summary>Marks the step notice as handled by <paramref name="owner"/>, which listens to it (the fallback stands down for it).</summary>
    public static void Claim(string notice, object owner)
    {
        if (!Owners.TryGetValue(notice, out var owners)) Owners[notice] = owners = new List<object>();
        if (!owners.Exists(o => ReferenceEquals(o, owner))) owners.Add(owner);
    }

    /// <summary>Gives the owner's claim of the step back (the owner has gone or stopped answering it).</summary>
    public static void Release(string notice, object owner)
    {
        if (Owners.TryGetValue(notice, out var owners)) owners.RemoveAll(o => ReferenceEquals(o, owner));
    }

    /// <summary>Whether an owner that is alive and listens to the notice holds the step; the others are forgotten.</summary>
    public static bool IsClaimed(string notice)
    {
        if (!Owners.TryGetValue(notice, out var owners)) return false;
        owners.RemoveAll(o => !Answers(notice, o));
        return owners.Count > 0;
    }

    private static bool Answers(string notice, object owner) =>
        owner is not Engine.Core.Component { IsAlive: false } && EventManager.Instance.HasListener(notice, owner);

    internal static void Reset() => Owners.Clear();
}
