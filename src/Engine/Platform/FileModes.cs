using System.Runtime.InteropServices;

namespace TileBlast.Engine.Platform;

/// <summary>
/// The files and folders a process makes, readable by its user only: the file mode mask of the process is narrowed
/// once, so that what the runtime (the start-up profile) and the native library (screenshots) write is covered too,
/// not only the files the game opens itself.
/// </summary>
public static partial class FileModes
{
    /// <summary>The group and others get no rights on anything made from now on (the mask 077).</summary>
    public static void KeepNewFilesPrivate()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try { _ = Umask(0b000_111_111); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Core.Log.Warning("the file mode mask cannot be set: " + e.Message);
        }
    }

    /// <summary>Narrows a folder made by an older build (a 0755 data folder) to its user.</summary>
    public static void MakePrivate(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        try { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"the folder {folder} cannot be made private: {e.Message}");
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint Umask(uint mask);
}
