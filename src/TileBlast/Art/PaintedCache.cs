using System.IO.Compression;
using System.Text;
using TileBlast.Engine.Core;

namespace TileBlast.Art;

/// <summary>
/// The painted pixels of a sprite family kept on disk, so that a launch unpacks them instead of painting again.
/// A file belongs to one build of the painter (its assembly's version id) and to the family's list of sprites and
/// sizes: a changed painter or catalogue paints again. Each sprite's pixels are compressed on their own, so that a
/// few sprites are read back without unpacking the ones before them. A file that cannot be read back whole (cut
/// short, damaged, another format: the earlier one compressed the whole file in one) is ignored and written anew.
/// </summary>
public static class PaintedCache
{
    private const string Magic = "TileBlast painted family 2";

    /// <summary>The folder of the files; null keeps nothing on disk (tests, tools).</summary>
    public static string? Directory
    {
        get => _directory;
        set
        {
            _directory = value;
            lock (Writes) _ended = false;
        }
    }

    private static string? _directory;

    /// <summary>The version of the painter: the build of the assembly that holds the painting code.</summary>
    public static string PainterVersion { get; set; } = typeof(PaintedCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// The folder of the families the release build painted beside the program (read only); null when there is none.
    /// A family is read from the data folder first, then from here: a first launch unpacks what the build painted
    /// instead of painting it, and paints (into the data folder) only a family whose file here is missing or stale.
    /// </summary>
    public static string? Shipped { get; set; }

    /// <summary>The folder a program's build paints its families into, beside the program.</summary>
    public const string ShippedFolder = "painted";

    private static string? FileOf(string family) => Directory is { } dir ? Path.Combine(dir, family + ".paint") : null;

    /// <summary>The files that may hold a family, in the order they are tried: the data folder's, the shipped one.</summary>
    private static IEnumerable<string> FilesOf(string family)
    {
        if (FileOf(family) is { } own) yield return own;
        if (Directory is not null && Shipped is { } shipped) yield return Path.Combine(shipped, family + ".paint");
    }

    /// <summary>
    /// Hands the cached pixels of every entry, in order, to <paramref name="each"/> (in one buffer reused from entry
    /// to entry: a family is unpacked without holding all of it twice). False when there is no usable file; the
    /// entries handed over before a damage showed are then to be thrown away.
    /// </summary>
    /// <param name="again">Called before the next file is read when one failed part way (a damaged file of the data
    /// folder before the program's copy): what that one handed over is to be thrown away.</param>
    public static bool Load(string family, IReadOnlyList<ArtEntry> entries, Action<int, ReadOnlySpan<byte>> each, Action? again = null) =>
        Read(family, entries, null, each, again);

    /// <summary>
    /// <see cref="Load"/> of the wanted entries only (by index), read no further than the last of them; false when
    /// there is no usable file.
    /// </summary>
    public static bool LoadSome(string family, IReadOnlyList<ArtEntry> entries, bool[] wanted, Action<int, ReadOnlySpan<byte>> each) =>
        Read(family, entries, wanted, each, null);

    /// <summary>
    /// Reads the family from the first of its files that is whole. A file that fails part way has handed over some
    /// sprites already: <paramref name="again"/> lets the caller forget them before the next file hands over its own
    /// (a sprite handed over twice, as <see cref="LoadSome"/> does, simply takes the later pixels).
    /// </summary>
    private static bool Read(string family, IReadOnlyList<ArtEntry> entries, bool[]? wanted, Action<int, ReadOnlySpan<byte>> each, Action? again)
    {
        var files = FilesOf(family).Where(File.Exists).ToList();
        var handed = false;
        for (var i = 0; i < files.Count; i++)
        {
            try
            {
                if (handed) again?.Invoke();
                handed = false;
                if (ReadFile(files[i], family, entries, wanted, (n, px) => { handed = true; each(n, px); })) return true;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
            {
                var next = i + 1 < files.Count ? "the program's copy is read instead" : "it is painted again";
                Log.Warning($"art: the painted {family} in {files[i]} is unreadable and {next} ({e.Message})");
            }
        }
        return false;
    }

    /// <summary>Reads one file of a family; false when it belongs to another painter or list, throws when damaged.</summary>
    private static bool ReadFile(string file, string family, IReadOnlyList<ArtEntry> entries, bool[]? wanted, Action<int, ReadOnlySpan<byte>> each)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        if (!HeadMatches(reader, family, entries)) return false;
        var last = wanted is null ? entries.Count - 1 : Array.LastIndexOf(wanted, true);
        var buffer = new byte[entries.Count == 0 ? 0 : entries.Max(e => e.Width * e.Height * 4)];
        byte[] packed = [];
        for (var i = 0; i <= last; i++)
        {
            var e = entries[i];
            if (reader.ReadString() != e.Path || reader.ReadInt32() != e.Width || reader.ReadInt32() != e.Height) return false;
            var length = reader.ReadInt32();
            if (length < 0 || length > stream.Length - stream.Position) throw new InvalidDataException("a sprite runs past the end of the file");
            if (wanted is not null && !wanted[i])
            {
                stream.Seek(length, SeekOrigin.Current);
                continue;
            }
            if (packed.Length < length) packed = new byte[Math.Max(length, packed.Length * 2)];
            stream.ReadExactly(packed.AsSpan(0, length));
            var pixels = buffer.AsSpan(0, e.Width * e.Height * 4);
            using (var unpack = new ZLibStream(new MemoryStream(packed, 0, length), CompressionMode.Decompress))
            {
                unpack.ReadExactly(pixels);
                // The block's own checksum is checked at its end: read past the last byte.
                if (unpack.ReadByte() != -1) throw new InvalidDataException("a sprite holds more than its pixels");
            }
            each(i, pixels);
        }
        if (wanted is not null) return true;
        if (reader.ReadString() != Magic || stream.Position != stream.Length) throw new InvalidDataException("the file does not end where it should");
        return true;
    }

    /// <summary>
    /// A file's head: this format (else the file is damaged, or of an earlier format: both are painted again), this
    /// build's painter, this family, as many entries.
    /// </summary>
    private static bool HeadMatches(BinaryReader reader, string family, IReadOnlyList<ArtEntry> entries)
    {
        if (reader.ReadString() != Magic) throw new InvalidDataException("not a painted family of this format");
        return reader.ReadString() == PainterVersion && reader.ReadString() == family && reader.ReadInt32() == entries.Count;
    }

    /// <summary>
    /// Whether a file of this build for the family's list of sprites is on disk (its head is read; the pixels are
    /// checked when they are loaded, and a file that fails then is painted again).
    /// </summary>
    public static bool Holds(string family, IReadOnlyList<ArtEntry> entries) => FilesOf(family).Any(file => File.Exists(file) && FileHolds(file, family, entries));

    private static bool FileHolds(string file, string family, IReadOnlyList<ArtEntry> entries)
    {
        try
        {
            using var reader = new BinaryReader(File.OpenRead(file), Encoding.UTF8);
            return HeadMatches(reader, family, entries) && entries.Count > 0 && reader.ReadString() == entries[0].Path;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return false;
        }
    }

    private static readonly List<Task> Writes = new();

    /// <summary>The game that uses the folder has ended: nothing more is written until a folder is named again.</summary>
    private static bool _ended;

    /// <summary>Writes the family's pixels on a worker thread.</summary>
    public static void SaveLater(string family, IReadOnlyList<ArtEntry> entries, byte[][] pixels)
    {
        if (Directory is null) return;
        lock (Writes)
        {
            if (_ended) return;
            Writes.RemoveAll(t => t.IsCompleted);
            Writes.Add(Task.Run(() => Save(family, entries, pixels)));
        }
    }

    /// <summary>Waits for the writes under way (tests, tools).</summary>
    public static void WaitForWrites()
    {
        Task[] all;
        lock (Writes) all = Writes.ToArray();
        Task.WaitAll(all);
    }

    /// <summary>
    /// The game's end: the writes under way land, and a painting on a worker that finishes later keeps its pixels
    /// to itself (the data folder may be gone by then).
    /// </summary>
    public static void EndWrites()
    {
        lock (Writes) _ended = true;
        WaitForWrites();
    }

    /// <summary>Writes the family's pixels (to a temporary file first, so a reader never sees half a file).</summary>
    public static void Save(string family, IReadOnlyList<ArtEntry> entries, byte[][] pixels)
    {
        if (FileOf(family) is not { } file) return;
        // One writer a family at a time (a start-up painting and a family's own first painting may meet).
        lock (Writers.GetOrAdd(family, static _ => new object())) Write(family, entries, pixels, file);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> Writers = new(StringComparer.Ordinal);

    private static void Write(string family, IReadOnlyList<ArtEntry> entries, byte[][] pixels, string file)
    {
        var temp = file + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var block = new MemoryStream();
            using (var writer = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(PainterVersion);
                writer.Write(family);
                writer.Write(entries.Count);
                for (var i = 0; i < entries.Count; i++)
                {
                    writer.Write(entries[i].Path);
                    writer.Write(entries[i].Width);
                    writer.Write(entries[i].Height);
                    block.SetLength(0);
                    using (var pack = new ZLibStream(block, CompressionLevel.Fastest, leaveOpen: true)) pack.Write(pixels[i]);
                    writer.Write(checked((int)block.Length));
                    writer.Write(block.GetBuffer(), 0, (int)block.Length);
                }
                writer.Write(Magic);
            }
            File.Move(temp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"art: the painted {family} could not be kept on disk ({e.Message})");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
