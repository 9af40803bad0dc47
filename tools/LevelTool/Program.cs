using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;

namespace TileBlast.LevelTool;

/// <summary>
/// The level file tool.
///   encrypt SRC OUT     a level JSON file, or every NNNN.json / bNNNN.json of a folder, into NNNN.txt files
///   decrypt FILE [OUT]  an encrypted level file back to its JSON text (to OUT, else to the standard output)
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
        stderr.WriteLine("usage: LevelTool encrypt SRC OUT | decrypt FILE [OUT] | lint PATH... [--settings FILE]");
        return 2;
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
