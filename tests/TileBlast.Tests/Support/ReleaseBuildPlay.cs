using System.Runtime.CompilerServices;

namespace TileBlast.Tests.Support;

/// <summary>
/// The suite is compiled as a debug build, but its games play as a player's release build does: without the
/// developer controls. A test of those controls turns them on for itself and back off when it ends.
/// </summary>
internal static class ReleaseBuildPlay
{
    [ModuleInitializer]
    internal static void PlayAsRelease() => TileBlast.Startup.DeveloperMode.DebugBuild = false;
}
