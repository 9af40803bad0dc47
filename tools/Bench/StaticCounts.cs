/*
 * Uses reflection to count what the game and engine hold on to, so that growth between two moments
 * can be traced to a named field. Take and Detail build independent dictionaries from a text key
 * to a count, and PrintGrowth compares two of them key by key. The snapshots store numbers and
 * strings, so they do not keep the counted objects alive.
 */
using System.Collections;
using System.Reflection;

namespace TileBlast.Bench;

/// <summary>
/// The sizes of every static collection of the game and the engine, one level deep into static singletons: two
/// snapshots show which registry keeps growing across scene switches.
/// </summary>
internal static class StaticCounts
{
    public static Dictionary<string, int> Take()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(GameBoot).Assembly, typeof(Engine.Core.GameObject).Assembly })
        {
            Type[] types;
            // When some types cannot be loaded, the exception still carries the others, with nulls
            // in the gaps.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Static fields of an open generic type have no value to read.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    object? v;
                    // Reading a static field can run its type's static constructor, so a snapshot
                    // may itself initialise types; one that throws is skipped.
                    try { v = f.GetValue(null); }
                    catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or NotSupportedException or FieldAccessException) { continue; }
                    var name = t.FullName + "." + f.Name;
                    // The test is for the non-generic ICollection, which List and Dictionary
                    // implement and HashSet does not.
                    if (v is ICollection c) { result[name] = c.Count; continue; }
                    // Just objects whose type belongs to the assembly being scanned are opened,
                    // which keeps the search one level deep.
                    if (v is null || v is string || v.GetType().IsPrimitive || v.GetType().Assembly != asm) continue;
                    // A singleton: its own collections.
                    foreach (var g in v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        object? w;
                        try { w = g.GetValue(v); }
                        catch (Exception e) when (e is TargetInvocationException or NotSupportedException or FieldAccessException) { continue; }
                        if (w is ICollection cc) result[name + "." + g.Name] = cc.Count;
                    }
                }
            }
        }
        result["(live objects in the scenes)"] = Engine.Core.SceneManager.AllRoots().Sum(r => r.Transform.DepthFirst().Count());
        return result;
    }

    /// <summary>The per-frame components by type, and the running timers by duration and owner.</summary>
    public static Dictionary<string, int> Detail()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        // Type and field names are looked up as text, so renaming Runtime, Updaters or Items
        // compiles but fails here at run time.
        var runtime = typeof(Engine.Core.GameObject).Assembly.GetType("TileBlast.Engine.Core.Runtime")!;
        var list = runtime.GetField("Updaters", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        var items = (IEnumerable)list.GetType().GetField("Items")!.GetValue(list)!;
        foreach (var o in items)
        {
            var key = "update " + (o is Engine.Core.Component c ? c.GetType().Name + (c.IsAlive ? "" : " (destroyed)") + " on " + c.GameObject.Name : "(hole)");
            result[key] = result.GetValueOrDefault(key) + 1;
        }
        foreach (var t in Engine.Core.GameObject.FindObjectOfType<Framework.Timers.TimerManager>()?.RunningTimers ?? [])
        {
            var done = typeof(Framework.Timers.Timer).GetField("_onComplete", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(t) as Delegate;
            // The time left is part of the key, so the same timer gets a new key as it runs down.
            // Timers alike in all parts share one key and raise its count.
            var key = $"timer {t.duration} s paused={t.isPaused} left={t.GetTimeRemaining():F1} real={t.usesRealTime} -> {done?.Method.DeclaringType?.FullName}.{done?.Method.Name}";
            result[key] = result.GetValueOrDefault(key) + 1;
        }
        return result;
    }

    /// <summary>
    /// A key missing from the first snapshot counts as 0, and shrunken or vanished keys are not
    /// shown. Ranking is by increase, so 3 -&gt; 10 comes before 100 -&gt; 105, and the list stops
    /// at 25.
    /// </summary>
    public static void PrintGrowth(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var grown = after.Where(kv => kv.Value > before.GetValueOrDefault(kv.Key)).OrderByDescending(kv => kv.Value - before.GetValueOrDefault(kv.Key)).Take(25).ToList();
        Console.WriteLine(grown.Count == 0 ? "  no static collection grew" : "  static collections that grew:");
        foreach (var (k, v) in grown) Console.WriteLine($"    {k}: {before.GetValueOrDefault(k)} -> {v}");
    }
}
