using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SharpFuzz;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Items.Obstacles;
using TileBlast.Protocol;

namespace TileBlast.Fuzz;

/// <summary>
/// The fuzzing targets: each reads one input the way the game reads it and lets through only the errors the game's
/// reader catches and logs; any other exception is a crash for the fuzzer. "TARGET FILE" runs one input once, to
/// replay a crash on a build without the coverage probes (`dotnet run --project tools/Fuzz -- level FILE`).
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<byte[]>> Targets = new(StringComparer.Ordinal)
    {
        ["level"] = Level,
        ["prefs"] = Prefs,
        ["frame"] = Frame,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine("usage: TileBlast.Fuzz level|prefs|frame [input file]");
            return 2;
        }
        // Nothing of the game may run before the fuzzer's run starts: its coverage map does not exist until then.
        if (args.Length > 1)
        {
            Log.Sink = (_, _) => { };
            target(File.ReadAllBytes(args[1]));
            return 0;
        }
        var quiet = false;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            if (!quiet) { Log.Sink = (_, _) => { }; quiet = true; }
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            target(ms.ToArray());
        });
        return 0;
    }

    /// <summary>A level document (its decrypted text) through the level check and the level model.</summary>
    private static void Level(byte[] input)
    {
        try
        {
            var tree = JsonEx.Parse(Encoding.UTF8.GetString(input));
            LevelDocument.Load(tree, 1, out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidDataException
                                      or LevelFormatException or ArgumentException) { }
    }

    private static readonly string PrefsDir = Directory.CreateTempSubdirectory("tb-fuzz-prefs-").FullName;

    /// <summary>A preference file (the first half) and its backup (the rest, after a 0 byte) as the store opens them.</summary>
    private static void Prefs(byte[] input)
    {
        var cut = Array.IndexOf(input, (byte)0);
        var main = Path.Combine(PrefsDir, PlayerPrefs.FileName);
        File.WriteAllBytes(main, cut < 0 ? input : input[..cut]);
        if (cut < 0) File.Delete(main + ".bak");
        else File.WriteAllBytes(main + ".bak", input[(cut + 1)..]);
        PlayerPrefs.Open(PrefsDir);
        PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO);
        PlayerPrefs.GetInt("music");
        PlayerPrefs.GetFloat("volume");
        PlayerPrefs.GetBackupString(VmConst.KEY_GUEST_INFO);
        PlayerPrefs.SetInt("fuzz", 1);
        PlayerPrefs.Save();
    }

    /// <summary>A text frame from the server as the socket client reads it and hands it to the reply dispatch.</summary>
    private static void Frame(byte[] input)
    {
        JObject message;
        try
        {
            if (JsonEx.Parse(Encoding.UTF8.GetString(input)) is not JObject o) return;
            message = o;
        }
        catch (JsonException) { return; }
        if (!message.ContainsKey("result")) return;
        if (JsonEx.GetInt(message, "result", "code") == TCP.LostLoginCode) return;
        NetworkManager.Instance.OnResponse(message);
    }
}
