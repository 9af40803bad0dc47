/*
 * Turns the command line into options, reads the seed as a JSON object, opens the loopback server
 * and builds a DevWorld on it, then blocks the main thread until the server signals that it is
 * stopping. Console lines come from the server's events and from the Say callback handed to the
 * world. The world is created inside the server's using block, so it is disposed before the
 * server. The exit code is 0 after help or a normal stop, 2 for a bad flag or a seed that does not
 * read, and 3 when the port cannot be opened.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Server;

namespace TileBlast.DevServer;

/// <summary>
/// The development game server: the handlers of the tests' loopback server on a port of this machine, for a game in a
/// window to play online against. Players, teams, messages and orders live in memory, seeded from a file; with
/// --state they are kept in a file, so a restart goes on where it stopped.
/// </summary>
public static class Program
{
    public const int DefaultPort = 8787;

    /// <summary>
    /// The text spells out port 8787 twice, so a change of DefaultPort has to be made here as well.
    /// </summary>
    public const string Usage = """
        DevServer: the development game server, on 127.0.0.1 only
          --port N        the port (default 8787; 0 takes a free one)
          --seed FILE     the players, teams, messages and orders to start with (default: src/TileBlast.Server/seed.json)
          --state FILE    keep the world in the SQLite database FILE (the game's built-in world keeps its own
                          in world.db in its data folder; this takes the same kind of file): read at start
                          when it exists, each request written in one transaction
          --events FILE   the event calendar (default: src/TileBlast.Server/events.json)
          --account KIND  every account that logs in is of that kind: developer ("is_debug") or unverified
                          (no verified real name: the login carries the play-time limits)
          --quiet         print only logins, refusals and level results, not every request
        Start a game against it:  dotnet run --project src/TileBlast.Desktop -- --gate http://127.0.0.1:8787
        """;

    public static int Main(string[] args)
    {
        int port = DefaultPort;
        string seedPath = DevWorld.SeedFile;
        string? statePath = null;
        string? eventsPath = null;
        var account = DevWorld.AccountKind.Plain;
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps the loop's own index, so a value taken here is not read again as a flag. At
            // the end of the arguments it returns null and leaves the index alone, which fails the
            // guard and leads to the default case.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // A value that is no number or lies outside 0 to 65535 fails the guard after the
                // index has moved, so "--port 70000" is reported as "bad flag 70000".
                case "--port" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535: port = p; break;
                case "--seed" when Next() is { } s: seedPath = s; break;
                case "--state" when Next() is { } s: statePath = Path.GetFullPath(s); break;
                case "--events" when Next() is { } s: eventsPath = Path.GetFullPath(s); break;
                case "--account" when Next() is "developer": account = DevWorld.AccountKind.Developer; break;
                // The guard above has already taken the value, so args[i] is now the value and not
                // the flag. For "--account unverified" at index 0, the first guard moves i to 1
                // and this one reads args[1]; the two cases must stay in this order.
                case "--account" when args[i] is "unverified": account = DevWorld.AccountKind.Unverified; break;
                case "--quiet": quiet = true; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine("DevServer: bad flag " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // The state file is its user's only, as everything the game writes.
        TileBlast.Engine.Platform.FileModes.KeepNewFilesPrivate();
        JObject seed;
        // A root that is valid JSON but no object is thrown as a JsonException, so it ends in the
        // same message and exit code as a file that cannot be read.
        try { seed = JToken.Parse(File.ReadAllText(seedPath)) as JObject ?? throw new JsonException("not an object"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine($"DevServer: the seed {seedPath} does not read: {e.Message}");
            return 2;
        }

        LoopbackServer server;
        try { server = LoopbackServer.Start(port); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"DevServer: port {port.ToString(CultureInfo.InvariantCulture)} cannot be opened: {e.Message}");
            return 3;
        }
        using (server)
        {
            using var world = DevWorld.Create(server, seed, new DevWorld.Options { StatePath = statePath, EventsFile = eventsPath, Account = account }, Say);
            server.Trouble += t => Say("trouble: " + t);
            // Only this line per request depends on --quiet. The player shows as "-" when the
            // session has none, and a reply that is null or has no result code shows as "no
            // reply".
            if (!quiet) server.Handled += (r, s, reply) => Say($"{(s.Player is { } p ? p.Id.ToString(CultureInfo.InvariantCulture) : "-")} {LoopbackServer.KeyOf(r)} -> {reply?["result"]?["code"]?.ToString() ?? "no reply"}");
            // The port is read back from the server because a requested port of 0 does not say
            // which one was opened.
            Say($"gate http://127.0.0.1:{server.Port.ToString(CultureInfo.InvariantCulture)} (socket {server.SocketUrl}); {world.Players.Count.ToString(CultureInfo.InvariantCulture)} players, {world.Teams.AllTeams().Count.ToString(CultureInfo.InvariantCulture)} teams" + (statePath is null ? ", state in memory" : ", state in " + statePath));
            Say("Ctrl+C stops the server");
            // Ctrl+C and a terminate signal stop the host; every request is in the database already.
            server.Stopping.WaitHandle.WaitOne();
            Say("stopping");
        }
        return 0;
    }

    private static void Say(string line)
    {
        // The time is taken inside the lock, so lines from different threads come out whole and in
        // the order of their times.
        lock (Console.Out) Console.WriteLine(DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + line);
    }
}
