using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;

namespace TileBlast.SaveCrashProbe;

/// <summary>
/// Saves the player record in an endless loop, for the crash test that kills this process at random moments.
///   SaveCrashProbe DATA_DIR
/// At start it loads the record from DATA_DIR and prints "loaded N complete|incomplete" (N is the record's save
/// counter), then, for N+1, N+2, ...: "saving K", one save and one frame (the write), "saved K".
/// </summary>
public static class Program
{
    private const string Counter = "probe_counter";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SaveCrashProbe DATA_DIR");
            return 2;
        }
        Log.Enabled = false;
        using var world = new HeadlessWorld();
        Application.PersistentDataPath = Path.GetFullPath(args[0]);
        PlayerPrefs.Open(Application.PersistentDataPath);
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));

        var record = new UserInfoModel();
        ModelManager.Instance._RegisterModel(record);
        var server = (JObject)record.Tree!["server"]!;
        var n = JsonEx.GetInt(server, Counter);
        Console.WriteLine($"loaded {n.ToString(CultureInfo.InvariantCulture)} {(IsComplete(record) ? "complete" : "incomplete")}");

        // A record of a player far into the game, so that each write takes a while.
        if (server["levels"] is not JObject levels || levels.Count < 1000)
        {
            levels = new JObject();
            for (var i = 1; i <= 1000; i++)
                levels[i.ToString(CultureInfo.InvariantCulture)] = new JObject { ["star"] = 3, ["score"] = 20000.5, ["number_of_play"] = 1 };
            server["levels"] = levels;
        }
        while (true)
        {
            n++;
            server[Counter] = n;
            server["currentLevel"] = n + 1;
            Console.WriteLine("saving " + n.ToString(CultureInfo.InvariantCulture));
            record.Save();
            world.Step();
            Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The record holds every part of the schema and its level table, and its counter matches its level.</summary>
    private static bool IsComplete(UserInfoModel record)
    {
        if (record.FixDataForOldPlayer()) return false;
        var n = record.GetInt("server", Counter);
        if (n == 0) return true;
        return record.GetValue("server", "levels") is JObject { Count: 1000 } && record.currentLevel == n + 1;
    }
}
