using TileBlast.Engine.Core;

namespace TileBlast.Engine.Content;

/// <summary>
/// Whole-file writes that a crash cannot half-finish: the text goes to a temporary file that is flushed to disk,
/// the previous good copy is kept as ".bak", then the temporary file takes the name. Files are readable by
/// their user only. A write may skip the flush (a crash of the game still finds it whole; a power cut may not) and
/// may leave the backup as it is.
/// </summary>
public static class AtomicFile
{
    public const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the main file.</summary>
    [Core.OptionalHook]
    internal static Action<string>? BeforeReplace;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flush = true, bool keepBackup = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            SetUserOnly(tmp);
            fs.Write(bytes);
            fs.Flush(flushToDisk: flush);
        }
        BeforeReplace?.Invoke(path);
        if (File.Exists(path) && keepBackup) File.Replace(tmp, path, path + ".bak", ignoreMetadataErrors: true);
        else File.Move(tmp, path, overwrite: true);
        SetUserOnly(path);
    }

    public static void WriteAllText(string path, string text, bool flush = true, bool keepBackup = true) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), flush, keepBackup);

    /// <summary>
    /// Reads the main file, or the backup when the main one is missing or fails <paramref name="isValid"/>.
    /// A damaged main file is kept aside (".damaged") rather than overwritten later. Null when neither reads.
    /// </summary>
    public static string? ReadWithBackup(string path, Func<string, bool> isValid)
    {
        var main = TryRead(path);
        if (main is not null && isValid(main)) return main;
        if (main is not null)
        {
            try { File.Copy(path, path + ".damaged", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var bak = TryRead(path + ".bak");
        var usable = bak is not null && isValid(bak);
        // Every restore says what happened, and a restore that cannot be made says so too.
        var name = Path.GetFileName(path);
        if (main is not null)
            Log.Warning(usable
                ? $"{name} is damaged ({main.Length} chars); it is kept as {name}.damaged and the backup is used"
                : $"{name} is damaged ({main.Length} chars) and {(bak is null ? "there is no backup" : "so is its backup")}; it is kept as {name}.damaged and nothing of it is used");
        else if (usable)
            Log.Warning($"{name} is missing; the backup is used");
        return usable ? bak : null;
    }

    internal static string? TryRead(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Opens a file for writing that, when it is made, is readable by its user only.</summary>
    public static FileStream OpenUserOnly(string path, FileMode mode, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        return new FileStream(path, options);
    }

    /// <summary>A plain whole-file write (no backup) of a file readable by its user only.</summary>
    public static void WriteUserOnly(string path, ReadOnlySpan<byte> bytes)
    {
        using (var stream = OpenUserOnly(path, FileMode.Create, bufferSize: 0)) stream.Write(bytes);
        SetUserOnly(path);
    }

    /// <summary>Appends text to a file readable by its user only (a file made by an older build is narrowed too).</summary>
    public static void AppendAllText(string path, string text) => AppendAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Appends bytes to a file readable by its user only (as <see cref="AppendAllText"/>), in one write.</summary>
    public static void AppendAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        RotateIfFull(path);
        using (var stream = OpenUserOnly(path, FileMode.Append, bufferSize: 0)) stream.Write(bytes);
        SetUserOnly(path);
    }

    /// <summary>The size at which an appended file is moved aside, as the log is.</summary>
    public static long MaxAppendedBytes { get; set; } = 1024 * 1024;

    /// <summary>How many moved-aside copies of an appended file are kept (".1" the newest).</summary>
    public const int KeptAppendedFiles = 3;

    /// <summary>
    /// Every file the game appends to is bounded like the log: at <see cref="MaxAppendedBytes"/> it is moved aside
    /// to ".1" (the older copies one number up, the oldest dropped) and started anew. A move that fails leaves the
    /// file to grow until the next append tries again.
    /// </summary>
    public static void RotateIfFull(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < MaxAppendedBytes) return;
            for (var i = KeptAppendedFiles; i > 1; i--)
            {
                var older = $"{path}.{(i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}";
                if (File.Exists(older)) File.Move(older, $"{path}.{i.ToString(System.Globalization.CultureInfo.InvariantCulture)}", overwrite: true);
            }
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static readonly object AppendGate = new();
    // Each append holds its text, or what makes its bytes on the appender thread.
    private static readonly Queue<(string Path, string? Text, Func<ReadOnlyMemory<byte>>? Make, Action<Exception>? Failed)> Appends = new();
    private static bool _appending;
    private static Thread? _appender;

    /// <summary>
    /// Appends text to a file (as <see cref="AppendAllText"/>) on a background thread, in the order asked for; a
    /// failure is handed to <paramref name="failed"/> on the main thread at its next frame.
    /// </summary>
    public static void AppendLater(string path, string text, Action<Exception>? failed = null) => Enqueue(path, text, null, failed);

    /// <summary>
    /// As <see cref="AppendLater(string, string, Action{Exception}?)"/>, with the bytes made by <paramref name="make"/>
    /// on the background thread when its turn comes (the caller does not wait for the making either); a failure to
    /// make them is handed to <paramref name="failed"/> too. The bytes are written before the thread makes the next
    /// append's: they may lie in an array it keeps.
    /// </summary>
    public static void AppendLater(string path, Func<ReadOnlyMemory<byte>> make, Action<Exception>? failed = null) => Enqueue(path, null, make, failed);

    private static void Enqueue(string path, string? text, Func<ReadOnlyMemory<byte>>? make, Action<Exception>? failed)
    {
        lock (AppendGate)
        {
            Appends.Enqueue((path, text, make, failed));
            if (_appender is null)
            {
                _appender = new Thread(AppendLoop) { IsBackground = true, Name = "file appender" };
                _appender.Start();
                AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForAppends();
            }
            Monitor.PulseAll(AppendGate);
        }
    }

    /// <summary>Waits until every append handed to <see cref="AppendLater"/> is done.</summary>
    public static void WaitForAppends()
    {
        lock (AppendGate)
            while (Appends.Count > 0 || _appending) Monitor.Wait(AppendGate);
    }

    private static void AppendLoop()
    {
        while (true)
        {
            (string Path, string? Text, Func<ReadOnlyMemory<byte>>? Make, Action<Exception>? Failed) next;
            lock (AppendGate)
            {
                while (Appends.Count == 0) Monitor.Wait(AppendGate);
                next = Appends.Dequeue();
                _appending = true;
            }
            try
            {
                if (next.Text is { } text) AppendAllText(next.Path, text);
                else AppendAllBytes(next.Path, next.Make!().Span);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException || next.Text is null)
            {
                if (next.Failed is { } failed) MainThread.Post(() => failed(e));
            }
            finally
            {
                lock (AppendGate)
                {
                    _appending = false;
                    Monitor.PulseAll(AppendGate);
                }
            }
        }
    }

    internal static void SetUserOnly(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(path, UserOnly); } catch (IOException) { }
        }
    }
}
