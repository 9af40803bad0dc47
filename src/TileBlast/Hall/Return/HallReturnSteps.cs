namespace TileBlast.Hall.Return;

/// <summary>
/// Owners of the hall return sequence's steps. A step notice that no window or page has claimed is answered by
/// the sequence's fallback, which advances the queue at once, so the hall never waits on a step nobody handles.
/// </summary>
public static class HallReturnSteps
{
    private static readonly HashSet<string> Claimed = new(StringComparer.Ordinal);

    /// <summary>Marks the step notice as handled by its owner (the fallback stands down for it).</summary>
    public static void Claim(string notice) => Claimed.Add(notice);

    /// <summary>Gives the step back to the fallback (its owner has gone).</summary>
    public static void Release(string notice) => Claimed.Remove(notice);

    public static bool IsClaimed(string notice) => Claimed.Contains(notice);

    internal static void Reset() => Claimed.Clear();
}
