namespace TileBlast.Board;

/// <summary>
/// Objects that make other objects while a level runs (fish and soap put bubbles, makers release balloons). Their
/// products never stand in the level file, yet must be preloaded with the level.
/// </summary>
public static class LevelLink
{
    private static readonly IReadOnlyDictionary<int, int[]> _linkBitMap = new Dictionary<int, int[]>
    {
        [0x9001] = [0x10],
        [0x9002] = [0x10],
        [0xF000] = [0x10],
        [0xD000] = [0x5000],
        [0x100D000] = [0x1005000],
        [0x200D000] = [0x2005000],
    };

    /// <summary>
    /// Appends every bit that <paramref name="id"/> produces, directly or through other links, in table order
    /// (repeats included; the caller skips bits it already has). A null list is replaced by a new one.
    /// </summary>
    public static void GetLinkIDs(int id, ref List<int>? linkIds)
    {
        linkIds ??= new List<int>();
        if (!_linkBitMap.TryGetValue(id, out var products)) return;
        linkIds.AddRange(products);
        foreach (var product in products) GetLinkIDs(product, ref linkIds);
    }
}
