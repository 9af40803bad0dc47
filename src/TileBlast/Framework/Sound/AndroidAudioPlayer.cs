
using TileBlast.Engine.Sounds;

namespace TileBlast.Framework.Sound;

/// <summary>
/// Sound effects by name through the app's audio centre, which preloads, plays, stops and unloads short sounds.
/// Every operation first makes sure the centre exists: it is made once, on first use, with 5 as its constructor
/// argument (how many instances of one effect may sound at once) and lives as long as the process.
/// </summary>
public static class AndroidAudioPlayer
{
    /// <summary>The folder the centre takes loose sound clips from.</summary>
    public const string SoundFolder = "Skin1/sounds/";

    /// <summary>The audio centre; null until the first sound operation.</summary>
    public static AudioCenter? soundObj { get; private set; }

    public static bool isInit { get; private set; }

    public static void Init()
    {
        if (isInit) return;
        soundObj = new AudioCenter(5) { SoundFolder = SoundFolder };
        isInit = true;
    }

    private static AudioCenter Center
    {
        get
        {
            Init();
            return soundObj!;
        }
    }

    public static void playSound(string soundFile, float volume) => Center.playSound(soundFile, volume);

    /// <summary>Loads a sound ahead of its first play; the centre's id for it, or -1 when it has no such sound.</summary>
    public static int loadSound(string soundName) => Center.loadSound(soundName);

    public static void unloadSound(string soundFile) => Center.unloadSound(soundFile);

    public static void stopSound(string soundFile) => Center.stopSound(soundFile);

    public static void loadAllSounds() => Center.loadAllSounds();

    public static void clear() => Center.unloadAll();

    /// <summary>Forgets the centre (tests, a full restart); the next operation makes a new one.</summary>
    public static void Reset()
    {
        soundObj = null;
        isInit = false;
    }
}
