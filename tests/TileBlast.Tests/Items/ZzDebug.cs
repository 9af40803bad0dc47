/*
 * Prints what happens when a horizontal rocket beside a bomb is tapped: its group, the moment each
 * cell changed, the notices and the log. It asserts nothing, so it fails only on an exception.
 */
using TileBlast.Board;
using TileBlast.Engine;
using Xunit.Abstractions;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class ZzDebug(ITestOutputHelper o)
{
    [Fact]
    public void Dump()
    {
        using var w = BoardPicture.New("RGBYPORGB\nGBYPORGBY\nBYPORGBYP\nYPORGBYPO\nPORGbhPOR\nORGBYPORG\nRGBYPORGB\nGBYPORGBY\nBYPORGBYP");
        var clock = new SpecialClock(w);
        // Switches on the rocket and bomb plan alone; other rules read as empty.
        SpecialLinks.Plan = r => r == SpecialLinks.PlanRocketBomb ? "1" : "";
        ((Rocket)w.At(5, 4).shape!).direction = ComboItem.Direction.Horizontal;
        LevelManager.UpdateGroups(true);
        o.WriteLine(string.Join(",", LevelManager.GetGroupBySlot(w.At(5, 4)).Select(c => c.X + ":" + c.Y)) + " gt " + w.At(5,4).shape!.groupType);
        w.Screen.OnTouchEnd(w.At(5, 4));
        var hits = clock.Hits(LevelManager.slots, 2.5f);
        // Y is flipped here, unlike in the group line printed above.
        foreach (var (c, t) in hits.OrderBy(h => h.Value)) o.WriteLine($"{c.X},{LevelManager.gridHeight - 1 - c.Y} {t:0.000}");
        o.WriteLine(string.Join(" ", w.Notices.Select(n => n.Name + "=" + n.Payload)));
        o.WriteLine(string.Join(" ", w.Log.Select(l => l.Text)));
    }
}
