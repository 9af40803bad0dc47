using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Startup;

namespace TileBlast.Framework.Sound;

/// <summary>
/// The player's three switches (music, sound effects, team chat), kept as one small JSON record in the preference
/// store, and the background music: one looping audio source on a persistent object, switched between the hall
/// music and the level music, with a short fade-out. Effects are played by name through the audio centre.
/// </summary>
public static class GameSetting
{
    /// <summary>The record when nothing is stored (single-quoted keys, which the JSON reader accepts).</summary>
    public const string defaultSetting = "{'timeDiff':0,'isMusic':1,'isEffect':1,'isChat':1}";
    /// <summary>The stored text is moved here when it cannot be read as a record.</summary>
    public const string BackupKey = VmConst.KEY_GAME_SETTING + "_BACKUP";
    public const string MusicObjectName = "background_music";

    public const float hallVolumeMax = 0.3f;
    public const float gameVolumeMax = 0.7f;
    /// <summary>Length of the music fade-out, seconds.</summary>
    public const float durationTime = 0.2f;

    /// <summary>The settings record as read (and as written by <see cref="save"/>).</summary>
    public static JObject? commonSetting;
    public static bool isMusic = true;
    public static bool isEffect = true;
    public static bool isChat = true;
    /// <summary>The loaded music is the hall music (else the level music).</summary>
    public static bool isHallBg = true;
    public static bool isInit { get; private set; }
    /// <summary>The running fade-out timer.</summary>
    public static Timer? time { get; private set; }

    private static AudioSource? _bgAudioSource;

    /// <summary>The background music player; null before <see cref="init"/> (or once its object is gone).</summary>
    public static AudioSource? BgAudioSource => _bgAudioSource.Alive() ? _bgAudioSource : null;

    /// <summary>
    /// Once per process: reads the record (the default when none is stored), sets each switch on exactly when its
    /// member reads as the integer 1, and makes the persistent music object. A stored text that is not a JSON
    /// object is kept under <see cref="BackupKey"/> and the default record is used.
    /// </summary>
    public static void init()
    {
        if (isInit) return;
        isInit = true;
        var text = PlayerPrefs.GetString(VmConst.KEY_GAME_SETTING, defaultSetting);
        var record = JsonEx.TryParseObject(text);
        if (record is null)
        {
            PlayerPrefs.SetString(BackupKey, text);
            Log.Error($"game settings are not readable ({text.Length} chars); the default settings are used and the old text is kept under {BackupKey}");
            record = JsonEx.TryParseObject(defaultSetting)!;
        }
        commonSetting = record;
        isMusic = JsonEx.GetInt(record, "isMusic") == 1;
        isEffect = JsonEx.GetInt(record, "isEffect") == 1;
        isChat = JsonEx.GetInt(record, "isChat") == 1;
        var holder = new GameObject(MusicObjectName);
        _bgAudioSource = holder.AddComponent<AudioSource>();
        GameObject.DontDestroyOnLoad(holder);
    }

    /// <summary>Writes the three switches into the record, stores it and flushes the preference store at once.</summary>
    public static void save()
    {
        commonSetting ??= JsonEx.TryParseObject(defaultSetting)!;
        commonSetting["isMusic"] = isMusic ? 1 : 0;
        commonSetting["isEffect"] = isEffect ? 1 : 0;
        commonSetting["isChat"] = isChat ? 1 : 0;
        PlayerPrefs.SetString(VmConst.KEY_GAME_SETTING, JsonEx.ToText(commonSetting));
        PlayerPrefs.Save();
    }

    /// <summary>The destruction hook of the settings windows.</summary>
    public static void onDestroy() => save();

    /// <summary>
    /// Changes the background music to the hall music (<see cref="VmConst.BACKGROUND_MUSIC"/>) or the level music
    /// (<see cref="VmConst.GAMEPLAY_MUSIC"/>), loaded from the skin folder of its A/B key, looping; it plays only
    /// while music is on.
    /// </summary>
    public static void replaceClip(string clipFile)
    {
        var source = BgAudioSource;
        if (source is not null && source.IsPlaying)
        {
            source.Volume = 0;
            source.Stop();
        }
        string key;
        if (clipFile == VmConst.GAMEPLAY_MUSIC)
        {
            isHallBg = false;
            key = VmConst.ABStrategyType.LevelBackgroundMusic;
        }
        else
        {
            isHallBg = true;
            key = VmConst.ABStrategyType.HallBackgroundMusic;
        }
        if (source is null)
        {
            Log.Warning("replaceClip before the music player exists: " + clipFile);
            return;
        }
        // The music of a start is made once its first screen has uncovered: it starts as soon as it is made, and the
        // screen that asks for it meanwhile does not wait for it. A later change of music wins over one still made.
        var asked = ++_musicAsked;
        var hall = isHallBg;
        var path = ShellFacade.GetSkinLocation(key) + clipFile;
        Art.Audio.SoundBank.WhenMusicMade(path, () =>
        {
            if (asked != _musicAsked || BgAudioSource is not { } player) return;
            player.Volume = hall ? hallVolumeMax : gameVolumeMax;
            player.Clip = ResourceManager.Load<AudioClip>(path);
            player.Loop = true;
            if (isMusic) player.Play();
            else player.Stop();
        });
    }

    /// <summary>The music changes asked for so far: a clip made after a later change is not put on.</summary>
    private static int _musicAsked;

    private static float MaxVolume => isHallBg ? hallVolumeMax : gameVolumeMax;

    /// <summary>
    /// Fades the playing music out over <see cref="durationTime"/> on game time. The volume drops by the elapsed
    /// share of the fade (to one decimal) and the music stops once it is 0.1 or less; the clip stays loaded.
    /// </summary>
    public static void fadeOutClip()
    {
        // A track still being made for the music faded out is not put on once made.
        _musicAsked++;
        var source = BgAudioSource;
        if (source is null || !source.IsPlaying) return;
        time?.Cancel();
        time = Timer.Register(durationTime, () => BgAudioSource?.Stop(), FadeStep);
    }

    private static void FadeStep(float elapsed)
    {
        var source = BgAudioSource;
        if (source is null) return;
        var share = float.Parse((elapsed / durationTime).ToString("#0.0", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var volume = MaxVolume - share;
        if (volume <= 0.1f)
        {
            source.Volume = 0;
            source.Stop();
        }
        else source.Volume = volume;
    }

    /// <summary>Music on: plays the loaded music at its full volume. Off: fades it out when it plays. Not saved.</summary>
    public static void SetMusicState(bool state)
    {
        isMusic = state;
        var source = BgAudioSource;
        if (source is null) return;
        if (state)
        {
            source.Volume = MaxVolume;
            source.Play();
        }
        else if (source.IsPlaying) fadeOutClip();
    }

    public static void stopMusic()
    {
        var source = BgAudioSource;
        if (source is not null && source.IsPlaying) source.Stop();
    }

    /// <summary>Plays the named sound effect at full volume when effects are on. There is never a source to return.</summary>
    public static AudioSource? PlayEffect(string clipFile)
    {
        if (isEffect) AndroidAudioPlayer.playSound(clipFile, 1);
        return null;
    }

    public static void StopSound(string clipFile)
    {
        if (isEffect) AndroidAudioPlayer.stopSound(clipFile);
    }

    /// <summary>Back to the state before <see cref="init"/> (tests, a full restart); the music object is left to the scene reset.</summary>
    public static void Reset()
    {
        time?.Cancel();
        time = null;
        commonSetting = null;
        isMusic = isEffect = isChat = true;
        isHallBg = true;
        isInit = false;
        _bgAudioSource = null;
    }
}
