/*
 * Runs a developer copy of the desktop game against a loopback server along three scripted roads:
 * profile editor, photo album and developer console. The server's replies and the edited build
 * settings have to be in place before the first run. Each road gets its own script and player
 * folder, ends with one screenshot, and passes when the process exits with 0 and the named part
 * shows in the picture. The console road is also checked on the server side, through a list its
 * handler fills.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The profile editor, the photo album and the developer console in the window, against the loopback server: the
/// game is a developer build of the desktop head whose server names this player a debug account. The screenshots
/// are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class ProfileWindowTests
{
    /// <summary>
    /// Five steps in one string; written out as a single element, its newlines still put one step
    /// on each line of the script.
    /// </summary>
    private const string ToTheSettings = "wait-scene hall_main_scene1 60\nwait 2\nclick-on avatar\nwait-for pupop_setting 10\nwait 1";

    [SkippableFact]
    public void The_profile_editor_the_album_and_the_console_show_in_a_developer_build()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-profile-window").FullName;
        try
        {
            using var loop = LoopbackServer.Start();
            var lines = new List<string>();
            loop.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
            {
                ["is_create"] = false, ["session_id"] = "sess-dev", ["is_debug"] = true,
                ["user_info"] = new JObject { ["name"] = "Robin", ["user_id"] = 7, ["avatar_index"] = 3, ["avatar_frame_index"] = 2 },
            }));
            loop.On("tool_shell", (r, _) =>
            {
                // A request without a command is kept as an empty string. The lock is the one the
                // final check takes, so the answer may run on another thread than the test.
                lock (lines) lines.Add((string?)r["params"]?["cc"] ?? "");
                return LoopbackServer.Ok(r, new JObject { ["content"] = "user 7: level 40, coins 1200" });
            });
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            // The settings lie beside the copied game's DLL, so the edit leaves the test's own
            // output folder alone.
            var settings = Path.Combine(Path.GetDirectoryName(game)!, "Resources", "Configs", "BuildSettings.json");
            var build = JObject.Parse(File.ReadAllText(settings));
            build["developer"] = "true";
            File.WriteAllText(settings, build.ToString());

            var roads = new (string Name, string[] Steps, string Shot, string Part)[]
            {
                ("profile", [ToTheSettings, "click-on profile/head", "wait-for pupop_personal_Info 60", "wait 1"], "profile_editor.png", "pupop_personal_Info"),
                ("album", [ToTheSettings, "click-on btnPhoto", "wait-for hall_map_episode 60", "wait 1"], "photo_album.png", "hall_map_episode"),
                ("console", ["wait-scene hall_main_scene1 60", "wait 3", "click-on GmTool/showBtn", "wait 0.5", "click-on GmTool/content/edit",
                    "type show user 7", "click-on sendBtn", "wait 2"], "dev_console.png", "GmTool/content"),
            };
            foreach (var (name, steps, shot, part) in roads)
            {
                var script = Path.Combine(dir, name + ".road");
                // The picture and the quit are added here, so a row's steps only have to reach the
                // view; the album's script ends with "screenshot photo_album.png hall_map_episode"
                // and "quit".
                File.WriteAllLines(script, [.. steps, $"screenshot {shot} {part}", "quit"]);
                // The folder carries the road's name, so no road starts from what another one
                // saved.
                var data = TeamWindowTests.Player(dir, name, 40);
                var (code, output) = TeamWindowTests.RoadProcess(game, script, data, dir);
                Assert.True(code == 0, output);
                var seen = NamedShot.Load(Path.Combine(dir, shot), output);
                Assert.True(seen.Shows(part), seen.Seen(part));
            }
            // The console's line reached the server as typed.
            lock (lines) Assert.Contains("show user 7", lines);

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                // Has to run before the finally block deletes the folder; pictures of the same
                // name from an earlier run are overwritten.
                foreach (var png in Directory.GetFiles(dir, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
