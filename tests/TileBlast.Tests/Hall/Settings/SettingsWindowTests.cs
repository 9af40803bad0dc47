/*
 * Plays the settings popup by script and checks what its buttons leave behind: the stored
 * switches, the calls on the audio device, the restarted game's language and the clipboard. The
 * first test replaces the static audio device with a recording one, then carries the preferences
 * file of one game into a second to prove that the switches last. The second test follows one game
 * through its own restart. Both change static state, so each undoes its change in a finally block.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Settings;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The settings popup as a player reaches it: the avatar of the hall's top bar.</summary>
[Collection("World")]
public sealed class SettingsWindowTests
{
    private const string ToTheSettings = SettingsRoads.ToTheSettings;

    /// <summary>
    /// Reads the stored preference, not the live GameSetting fields. If nothing is stored it parses
    /// an empty object, and the cast of the missing switch then fails the test instead of passing
    /// as 0.
    /// </summary>
    private static JObject StoredSwitches() => JObject.Parse(PlayerPrefs.GetString(VmConst.KEY_GAME_SETTING, "{}"));

    [Fact]
    public void Each_switch_is_stored_at_once_music_and_sound_go_silent_on_the_audio_device_and_the_switches_hold_at_the_next_start()
    {
        var device = new RecordingAudioDevice();
        // Set before the game boots, so that its sound goes to the recorder from the start.
        Audio.Device = device;
        string store;
        try
        {
            using (var game = new BootedGame())
            {
                game.Play(ToTheSettings);
                // Drops what was recorded on the way to the popup, so that a stop-music call found
                // below comes from the click.
                device.ClearCalls();
                game.Play("""
                    click-on btnMusic
                    wait 1
                    """);
                Assert.True(device.Calls.Any(c => c.StartsWith("stop-music", StringComparison.Ordinal)), string.Join("\n", device.Calls));
                Assert.Equal(0, (int)StoredSwitches()["isMusic"]!);

                game.Play("""
                    click-on btnSound
                    wait 0.5
                    """);
                Assert.Equal(0, (int)StoredSwitches()["isEffect"]!);
                // Cleared again, since calls made before the sound was off would otherwise count
                // against the chat button.
                device.ClearCalls();
                // With sound off a button makes no click.
                game.Play("""
                    click-on btnChat
                    wait 0.5
                    """);
                Assert.DoesNotContain(device.Calls, c => c.StartsWith("effect ", StringComparison.Ordinal));
                // The chat switch is stored at once too: a game that ends with the popup open keeps it.
                Assert.Equal(0, (int)StoredSwitches()["isChat"]!);
                Assert.True(ViewFactory.Instance.GetWindow<HallSettingsWindow>()!.noChat!.ActiveSelf);

                // Music goes on and off once more: on to see the device start it again, off so
                // that the second start is expected to find all three switches false.
                game.Play("""
                    click-on btnMusic
                    wait 0.5
                    """);
                Assert.Contains(device.Calls, c => c.StartsWith("music ", StringComparison.Ordinal));
                game.Play("""
                    click-on btnMusic
                    wait 0.5
                    """);
                // What the frame handed to the writer thread is on the disk.
                PlayerPrefs.WaitForWrites();
                // Taken from the disk while the first game still runs, so the switches are shown
                // to be saved without waiting for its shutdown.
                store = File.ReadAllText(Path.Combine(game.DataDir, PlayerPrefs.FileName));
            }
            // The saved text is written into the new game's data folder by the dataFolder
            // callback, and the first game is already disposed here.
            using var again = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store));
            again.Play("wait-scene hall_main_scene1 20");
            Assert.Equal((false, false, false), (GameSetting.isMusic, GameSetting.isEffect, GameSetting.isChat));
        }
        finally { Audio.Device = NullAudioDevice.Instance; }
    }

    [Fact]
    public void The_language_button_restarts_the_game_in_the_picked_language_and_the_popup_then_shows_its_words_and_copies_the_id()
    {
        // Starts from English, so German words can only come from the button.
        Application.SystemLanguage = "English";
        using var game = new BootedGame();
        game.Play(ToTheSettings + "\n" + """
            click-on btnLanguage
            wait-for GermanBtn 5
            click-on GermanBtn
            wait-for btnConfirm 5
            click-on btnConfirm
            wait-scene hall_main_scene1 20
            wait-for play 20
            click-on avatar
            wait-for pupop_setting 5
            wait 1
            click-on btnCopyId
            wait 0.5
            """);
        // The picked language is stored under LanguageManager.PrefKey; deleting it even after a
        // failed assertion keeps German from staying behind in PlayerPrefs.
        try
        {
            // Fetched only after the restart, because the script opened the popup a second time.
            var settings = ViewFactory.Instance.GetWindow<HallSettingsWindow>()!;
            Assert.Equal("Einstellungen", Label(settings, "Background/ribbon/title"));
            Assert.Equal("Musik", Label(settings, "Background/switches/btnMusicLabel"));
            Assert.Equal("Sprache", Label(settings, "Background/buttons/btnLanguage/label"));
            var id = TileBlast.Protocol.SDKBaseInfo.UserInfo.userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("Spieler-ID: " + id, settings.myIdText!.text);
            Assert.Equal(id, Application.ClipboardText);
            Assert.Equal("Deine ID wurde kopiert", ViewFactory.Instance.GetWindow<TileBlast.Hall.Frame.HallTipWindow>()!.tip!.text);
        }
        finally { PlayerPrefs.DeleteKey(LanguageManager.PrefKey); }
    }

    /// <summary>
    /// Gives null when the path or its Text component is missing, so a wrong path shows up as a
    /// failed comparison with the expected word.
    /// </summary>
    private static string? Label(HallSettingsWindow window, string path) =>
        window.Transform.Find(path)?.GameObject.GetComponent<TileBlast.Engine.UI.Text>()?.text;
}
