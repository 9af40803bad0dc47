using System.Runtime.CompilerServices;

namespace TileBlast.Tests.Support;

/// <summary>
/// The suite is compiled as a debug build, but its games play as a player's release build does: without the
/// developer controls. A test of those controls turns them on for itself and back off when it ends. The games the
/// suite starts (here and as child processes) open no browser and show no desktop notification: their page opener
/// is the system's no-op program and they have no notifier, unless a test gives them one.
/// </summary>
internal static class ReleaseBuildPlay
{
    [ModuleInitializer]
    internal static void PlayAsRelease()
    {
        TileBlast.Startup.DeveloperMode.DebugBuild = false;
        Environment.SetEnvironmentVariable(TileBlast.Platform.DesktopSdkSettings.PageOpenerVariable, "true");
        Environment.SetEnvironmentVariable(TileBlast.Platform.DesktopSdkSettings.NotifierVariable, "");
    }
}
