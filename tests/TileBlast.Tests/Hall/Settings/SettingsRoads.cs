using Newtonsoft.Json.Linq;
using TileBlast.Protocol;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The roads of the settings tests: a new player's way to the settings popup, online or not.</summary>
internal static class SettingsRoads
{
    /// <summary>The first road to the hall, then the avatar of the top bar.</summary>
    public const string ToTheSettings = WiringTests.FirstRoad + "\n" + """
        click-on avatar
        wait-for pupop_setting 5
        wait 1
        """;

    /// <summary>A fresh install that talks to the server, which answers the binds (every other request gets its default success).</summary>
    /// <param name="account">Members the server adds to its bind reply for this account (its anti-addiction record, say).</param>
    public static BootedGame Online(LoopbackServer server, JObject? account = null)
    {
        var binds = 0;
        server.On("bind_user", (r, _) =>
        {
            var result = new JObject
            {
                ["code"] = 0, ["is_create"] = false, ["session_id"] = "sess-4a1" + Interlocked.Increment(ref binds),
                ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 77, ["avatar_index"] = 1, ["avatar_frame_index"] = 1, ["location_name"] = "DE" },
            };
            if (account is not null) result.Merge(account);
            return LoopbackServer.Ok(r, result);
        });
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        var game = new BootedGame();
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;
        return game;
    }

    /// <summary>Steps the game until the condition holds, for up to 20 s of real time (the server answers on its own threads).</summary>
    public static bool Until(BootedGame game, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }
}
