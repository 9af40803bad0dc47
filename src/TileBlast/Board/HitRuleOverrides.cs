namespace TileBlast.Board;

/// <summary>
/// Hit rules that replace a class's own reaction to a use, for tests and developer tools: the specials ask here
/// first, so a test can watch or stub what a rocket or bomb does when it is set off.
/// </summary>
public static class HitRuleOverrides
{
    /// <summary>
    /// A rule for a class: (shape, use type, byBit, causing cell) -> taken. When a class has a rule, it decides
    /// alone; the rule removes the shape itself (<see cref="Shape.Remove"/>) when it takes the hit for good.
    /// </summary>
    public static readonly Dictionary<Type, Func<Shape, int, int, Slot?, bool>> Rules = new();

    public static void Reset() => Rules.Clear();

    internal static bool TryRule(Shape s, int useType, int byBit, Slot? bySlot, out bool taken)
    {
        for (var t = s.GetType(); t is not null && t != typeof(Shape); t = t.BaseType)
        {
            if (!Rules.TryGetValue(t, out var rule)) continue;
            taken = rule(s, useType, byBit, bySlot);
            return true;
        }
        taken = false;
        return false;
    }
}
