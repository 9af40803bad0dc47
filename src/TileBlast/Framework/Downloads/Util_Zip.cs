using System.Text.RegularExpressions;
using ICSharpCode.SharpZipLib.Zip;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Downloads;

/// <summary>
/// The password-protected level package. Archives are written with AES-256 entries; reading takes AES and the classic
/// zip encryption alike. Extraction is data-only and bounded: only plain files whose names are level files ("b"
/// optional, four digits, ".txt") or "Guide.json" at the top of the archive are written, every other entry (folders,
/// links, other names, any path with a folder part, "..", a rooted path) is skipped with a log line, and the entry
/// count and the unpacked size are capped. A broken archive or a wrong password raises to the caller.
/// </summary>
public static partial class Util_Zip
{
    /// <summary>Most entries an archive may hold.</summary>
    public static int MaxEntries { get; set; } = 4000;

    /// <summary>Most bytes all written entries may unpack to.</summary>
    public static long MaxUnpackedBytes { get; set; } = 64L * 1024 * 1024;

    private static string? _pd;

    /// <summary>
    /// The package password, taken when first used: the one set for the process, else the current build setting's.
    /// The build setting's is not written back into the process-wide one, so that new build settings (a reset of
    /// this class) take their own password.
    /// </summary>
    public static string Pd
    {
        get => _pd ??= string.IsNullOrEmpty(VmConst.PackPassword) ? BuildSettings.Current.LevelPackagePassword : VmConst.PackPassword;
        set => _pd = value;
    }

    /// <summary>Forgets the password taken (tests, new build settings).</summary>
    public static void Reset()
    {
        _pd = null;
        MaxEntries = 4000;
        MaxUnpackedBytes = 64L * 1024 * 1024;
    }

    // \z, not $: "$" would let a name end in a line break; [0-9], not \d: "\d" takes every script's digits.
    [GeneratedRegex(@"^(b?[0-9]{4}\.txt|Guide\.json)\z", RegexOptions.CultureInvariant)]
    private static partial Regex EntryName();

    /// <summary>Whether an entry name may be unpacked: a level file or the tutorial table, at the top of the archive.</summary>
    public static bool IsAllowedEntry(string? name) => name is not null && EntryName().IsMatch(name);

    /// <summary>Packs every file of the folder and its subfolders into a new password-protected archive; returns the archive path.</summary>
    public static string CreateZip(string zipFilePath, string sourceDirectory, string? password = null)
    {
        var root = Path.GetFullPath(sourceDirectory);
        using var output = new ZipOutputStream(File.Create(zipFilePath));
        output.SetLevel(6);
        output.Password = password ?? Pd;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            var entry = new ZipEntry(ZipEntry.CleanName(name)) { DateTime = File.GetLastWriteTime(file), AESKeySize = 256 };
            output.PutNextEntry(entry);
            using (var input = File.OpenRead(file)) input.CopyTo(output);
            output.CloseEntry();
        }
        output.Finish();
        return zipFilePath;
    }

    /// <summary>Unpacks the archive's allowed entries into the folder with the password, replacing files; returns the folder.</summary>
    public static string ExtractZip(string zipFilePath, string targetDirectory, string? password = null)
    {
        using var stream = File.OpenRead(zipFilePath);
        Extract(stream, targetDirectory, password);
        return targetDirectory;
    }

    /// <summary>The same for an archive read from a stream (seekable or not); the stream is closed afterwards.</summary>
    public static string ExtractZip(Stream zipStream, string targetDirectory, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        using (zipStream)
        {
            if (zipStream.CanSeek) Extract(zipStream, targetDirectory, password);
            else
            {
                using var copy = new MemoryStream();
                zipStream.CopyTo(copy);
                copy.Position = 0;
                Extract(copy, targetDirectory, password);
            }
        }
        return targetDirectory;
    }

    /// <summary>The names written by the last extraction (tests, diagnostics).</summary>
    public static IReadOnlyList<string> LastExtracted { get; private set; } = [];

    private static void Extract(Stream stream, string targetDirectory, string? password)
    {
        var root = Path.GetFullPath(targetDirectory);
        Directory.CreateDirectory(root);
        var written = new List<string>();
        using var zip = new ZipFile(stream, leaveOpen: true) { Password = password ?? Pd };
        if (zip.Count > MaxEntries) throw new InvalidDataException($"the archive holds {zip.Count} entries (at most {MaxEntries})");
        long total = 0;
        // What was skipped is said once for the whole archive: the count, and the first name of each kind.
        var skipped = 0;
        string? firstOther = null, firstOutside = null;
        foreach (ZipEntry entry in zip)
        {
            if (!entry.IsFile) continue;
            var name = entry.Name;
            if (!IsAllowedEntry(name))
            {
                skipped++;
                firstOther ??= name;
                continue;
            }
            var path = Path.GetFullPath(Path.Combine(root, name));
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                skipped++;
                firstOutside ??= name;
                continue;
            }
            if (entry.Size > MaxUnpackedBytes - total) throw new InvalidDataException("the archive unpacks to more than the size limit");
            using var input = zip.GetInputStream(entry);
            using var output = AtomicFile.OpenUserOnly(path, FileMode.Create);
            var buffer = new byte[81920];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                // The header's size may lie; the bytes actually unpacked count.
                if (total > MaxUnpackedBytes) throw new InvalidDataException("the archive unpacks to more than the size limit");
                output.Write(buffer, 0, read);
            }
            written.Add(name);
        }
        LastExtracted = written;
        if (skipped > 0)
            Log.Warning($"zip entries skipped: {skipped.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
                        + (firstOther is null ? "" : $", such as \"{Clip(firstOther)}\" (not a level file or Guide.json)")
                        + (firstOutside is null ? "" : $", such as \"{Clip(firstOutside)}\" (leaves the folder)"));
    }

    private static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "…";
}
