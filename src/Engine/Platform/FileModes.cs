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

    /// <summary>
    /// Says, in one line, when a folder the game did not make is open to others or not writable by its user; its
    /// mode is left as its owner set it.
    /// </summary>
    public static void DescribeFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        var mode = File.GetUnixFileMode(folder);
        var octal = Convert.ToString((int)mode, 8);
        if ((mode & UnixFileMode.UserWrite) == 0)
            Core.Log.Warning($"the data folder {folder} is not writable (mode {octal}); the game leaves it so and plays without saving until it is");
        else if ((mode & (UnixFileMode)0b000_111_111) != 0)
            Core.Log.Info($"the data folder {folder} is open to others (mode {octal}); its files are made for their user only");
    }

    /// <summary>Narrows a folder the game made to its user.</summary>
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
