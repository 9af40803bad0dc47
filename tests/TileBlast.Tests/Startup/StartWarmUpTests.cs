using System.Reflection;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

public class StartWarmUpTests
{
    // A method compiled optimised at its first call has no ahead-of-time code: one the start's warm-up leaves out is
    // compiled on the main thread when a frame or a tap first meets it, a stall of some milliseconds.
    [Fact]
    public void Every_method_compiled_at_its_first_call_is_compiled_by_the_starts_warm_up()
    {
        var prepared = StartWarmUp.PreparedTypes().ToHashSet();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var missed = new List<string>();
        foreach (var assembly in new[] { typeof(StartWarmUp).Assembly, typeof(Engine.Core.GameObject).Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                    var outer = type;
                    while (outer is not null && !prepared.Contains(outer)) outer = outer.DeclaringType;
                    if (outer is null) missed.Add($"{type.FullName}.{method.Name}");
                }
        Assert.Empty(missed);
    }
}
