using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;

namespace TileBlast.LevelTool;

/// <summary>
/// The level file tool.
///   encrypt SRC OUT     a level JSON file, or every NNNN.json / bNNNN.json of a folder, into NNNN.txt files
///   decrypt FILE [OUT]  an encrypted level file back to its JSON text (to OUT, else to the standard output)
///   generate --from A --to B --seed N [--jobs J] [--probe-games G] [--check-games G]
///                       build levels A to B of the road past the hand-made ones, each played by the bench's fair
///                       robot (build tools/Bench in Release first) until its win rate fits its place on the curve
///   kinds [FOLDER]      the table of tile kinds: the first main level that has each and how many levels do
///   lint PATH...        check encrypted (.txt) or source (.json) level files, or the folders that hold them;
///                       a folder named "Configs" is checked as the built-in configuration defaults
///                       and one named "Fonts" as the word and tutorial tables of every language
/// Every command takes --settings FILE, the build settings with the cipher key and vector (default: the game's own).
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var rest = new List<string>();
        string? settingsFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--settings" && i + 1 < args.Length) settingsFile = args[++i];
            else rest.Add(args[i]);
        }
        if (rest.Count == 0) return Usage(stderr);
        try
        {
            var settings = settingsFile is null ? BuildSettings.Current : BuildSettings.FromFile(settingsFile);
            var key = settings.LevelCipherKey;
            var iv = settings.LevelCipherIV;
            return rest[0] switch
            {
                "encrypt" when rest.Count == 3 => Encrypt(rest[1], rest[2], key, iv, stdout),
                "decrypt" when rest.Count is 2 or 3 => Decrypt(rest[1], rest.Count == 3 ? rest[2] : null, key, iv, stdout),
                "lint" when rest.Count >= 2 => Lint(rest.Skip(1), key, iv, stdout, stderr),
                "generate" => Generate(rest.Skip(1).ToList(), key, iv, stdout),
                "candidates" when rest.Count == 3 => Candidates(int.Parse(rest[1], CultureInfo.InvariantCulture), int.Parse(rest[2], CultureInfo.InvariantCulture), stdout),
                "kinds" when rest.Count is 1 or 2 => Kinds(rest.Count == 2 ? rest[1] : Path.Combine(RepoRoot(), PackagedFolder), key, iv, stdout),
                _ => Usage(stderr),
            };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or UnauthorizedAccessException
                                      or FormatException or System.Security.Cryptography.CryptographicException or ArgumentException
                                      or NotSupportedException or Newtonsoft.Json.JsonException)
        {
            // Every bad input is a message and exit code 1, never a stack trace.
            stderr.WriteLine("LevelTool: " + e.Message);
            return 1;
        }
    }

    private static int Usage(TextWriter stderr)
    {
        stderr.WriteLine("usage: LevelTool encrypt SRC OUT | decrypt FILE [OUT] | lint PATH... | generate --from A --to B --seed N | kinds [FOLDER] [--settings FILE]");
        return 2;
    }

    /// <summary>The packaged level folder, from the repository's root.</summary>
    public const string PackagedFolder = "src/TileBlast/Resources/Skin1/LevelJiaMi";

    /// <summary>The repository's root: the first folder up from here that holds the solution.</summary>
    public static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TileBlast.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static int Generate(List<string> args, string key, string iv, TextWriter stdout)
    {
        var root = RepoRoot();
        var g = new Road.RoadGenerator
        {
            Key = key, IV = iv, Log = stdout,
            OutDir = Path.Combine(root, PackagedFolder),
            Manifest = Path.Combine(root, "levels", "road.tsv"),
            HandMadeDir = Path.Combine(root, "levels"),
            BenchDll = Path.Combine(root, "tools", "Bench", "bin", "Release", "net10.0", "Bench.dll"),
        };
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            int N() => int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--from": g.From = N(); break;
                case "--to": g.To = N(); break;
                case "--seed": g.Seed = N(); break;
                case "--jobs": g.Jobs = Math.Max(1, N()); break;
                case "--probe-games": g.ProbeGames = Math.Max(4, N()); break;
                case "--check-games": g.CheckGames = Math.Max(4, N()); break;
                case "--out": g.OutDir = value; break;
                case "--manifest": g.Manifest = value; break;
                case "--bench": g.BenchDll = value; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (args.Count % 2 != 0) throw new ArgumentException("option " + args[^1] + " has no value");
        if (g.From > g.To) throw new ArgumentException("--from is past --to");
        if (!File.Exists(g.BenchDll)) throw new IOException("the bench is not built: dotnet build -c Release tools/Bench (" + g.BenchDll + ")");
        return g.Run();
    }

    /// <summary>What the first attempts of a road level are made of (shape and kinds), to see what the generator tries.</summary>
    private static int Candidates(int level, int count, TextWriter stdout)
    {
        for (var a = 0; a < count; a++)
        {
            var c = Road.RoadBuilder.Build(level, Road.RoadPlan.Seed, a);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {a} {c.ShapeName} {string.Join(',', c.Kinds)} {c.Document["GoalList"]!.ToString(Newtonsoft.Json.Formatting.None)}"));
        }
        return 0;
    }

    private static int Kinds(string folder, string key, string iv, TextWriter stdout)
    {
        stdout.Write(Road.KindTable.Markdown(Road.KindTable.Read(folder, key, iv)));
        return 0;
    }

    /// <summary>The encrypted file text of a level's JSON text: the Base64 ciphertext and a line end.</summary>
    public static string EncryptedFileText(string json, string key, string iv) => AES.AESEncrypt(json, key, iv) + "\n";

    /// <summary>
    /// The text of a level source file, read with the game's size limit; what the game could not load as a level
    /// (not JSON, not a level document) is refused before anything is written.
    /// </summary>
    private static string LevelSource(string file)
    {
        var text = LevelDocument.ReadFile(file);
        JToken document;
        try { document = JsonEx.Parse(text); }
        catch (Newtonsoft.Json.JsonException e) { throw new InvalidDataException($"{file} is not a level: {e.Message}"); }
        var problems = LevelDocument.Problems(document);
        if (problems.Count > 0) throw new InvalidDataException($"{file} is not a level: {string.Join("; ", problems.Take(3))}");
        return text;
    }

    private static int Encrypt(string src, string outPath, string key, string iv, TextWriter stdout)
    {
        if (File.Exists(src))
        {
            File.WriteAllText(outPath, EncryptedFileText(LevelSource(src), key, iv));
            stdout.WriteLine($"{src} -> {outPath}");
            return 0;
        }
        if (!Directory.Exists(src)) throw new IOException("no such file or folder: " + src);
        Directory.CreateDirectory(outPath);
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!LevelLinter.TryParseName(file, out _, out _)) continue;
            var target = Path.Combine(outPath, Path.GetFileNameWithoutExtension(file) + ".txt");
            File.WriteAllText(target, EncryptedFileText(LevelSource(file), key, iv));
            count++;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"encrypted {count} level files into {outPath}"));
        return 0;
    }

    private static int Decrypt(string file, string? outPath, string key, string iv, TextWriter stdout)
    {
        // The same read as the game's: the size limit, then the last line of the file.
        var line = LevelDocument.CipherLine(LevelDocument.ReadFile(file));
        if (line.Length == 0) throw new InvalidDataException(file + " holds no level");
        string plain;
        try { plain = AES.AESDecrypt(line, key, iv); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            throw new InvalidDataException(file + " is not an encrypted level file: " + e.Message);
        }
        if (outPath is null) stdout.WriteLine(plain);
        else File.WriteAllText(outPath, plain);
        return 0;
    }

    private static int Lint(IEnumerable<string> paths, string key, string iv, TextWriter stdout, TextWriter stderr)
    {
        var files = new List<string>();
        var configProblems = 0;
        foreach (var p in paths)
        {
            if (Directory.Exists(p) && Path.GetFileName(Path.TrimEndingDirectorySeparator(p)) == "Fonts")
            {
                var problems = WordTableLinter.CheckFolder(p);
                foreach (var problem in problems) stderr.WriteLine($"{p}: {problem}");
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lint: word tables, {problems.Count} problems"));
                configProblems += problems.Count;
                continue;
            }
            if (Directory.Exists(p) && Path.GetFileName(Path.TrimEndingDirectorySeparator(p)) == "Configs")
            {
                var problems = TileBlast.Player.ConfigLint.CheckFolder(p);
                foreach (var problem in problems) stderr.WriteLine($"{p}: {problem}");
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lint: configuration defaults, {problems.Count} problems"));
                configProblems += problems.Count;
                continue;
            }
            if (Directory.Exists(p))
                files.AddRange(Directory.EnumerateFiles(p).Where(f => f.EndsWith(".txt", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)));
            else if (File.Exists(p)) files.Add(p);
            else { stderr.WriteLine("no such file or folder: " + p); return 1; }
        }
        var failed = 0;
        var checkedCount = 0;
        foreach (var file in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!LevelLinter.TryParseName(file, out var side, out var number))
            {
                stderr.WriteLine($"{file}: not a level file name (NNNN or bNNNN)");
                failed++;
                continue;
            }
            checkedCount++;
            List<string> errors;
            try
            {
                // The same read as the game's: the size limit first, then the last line of an encrypted file.
                var text = LevelDocument.ReadFile(file);
                var document = file.EndsWith(".txt", StringComparison.Ordinal) ? LevelDocument.Decode(text, key, iv) : JsonEx.Parse(text);
                var result = LevelLinter.Lint(document, number, side);
                errors = result.Errors;
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or Newtonsoft.Json.JsonException
                                          or InvalidDataException)
            {
                errors = ["cannot be read: " + e.Message];
            }
            foreach (var error in errors) stderr.WriteLine($"{file}: {error}");
            if (errors.Count > 0) failed++;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lint: {checkedCount} level files, {failed} with errors"));
        return failed == 0 && configProblems == 0 && (checkedCount > 0 || files.Count == 0) ? 0 : 1;
    }
}
