namespace TileBlast.Startup;

/// <summary>
/// Who sees the developer controls (the level's debug button and node, the console, the developer keys): a debug
/// build of the game, an account the server marks as a debug account, or a build whose settings turn the developer
/// setting on. Everyone else plays without them, and the console refuses every command.
/// </summary>
public static class DeveloperMode
{
    /// <summary>The game was compiled as a debug build.</summary>
    public static readonly bool CompiledDebugBuild =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The debug build's controls are on: as compiled. The test suite plays as a release build unless a test asks otherwise.</summary>
    public static bool DebugBuild { get; set; } = CompiledDebugBuild;

    /// <summary>The developer controls show and answer.</summary>
    public static bool Active => DebugBuild || ShellFacade.IsDebug || ShellFacade.IsDeveloperBuild;
}
