using System.Numerics;
using TileBlast.Engine;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>
/// What the board asks of the level session, the goal collection, the asset layer, the sound settings and the
/// in-level events. Each link has a neutral default so the board runs alone (tests, the stand-in level screen);
/// the subsystems that own these services replace the links when they start.
/// </summary>
public static class BoardLinks
{
    /// <summary>Sends a notice on the level's bus (the one notice bus).</summary>
    public static Action<string, object?> SendNotification { get; set; } = DefaultSend;

    /// <summary>Counts a removed piece for its goal (with or without the flight to the goal bar).</summary>
    public static Action<Shape, bool> Collect { get; set; } = static (_, _) => { };

    /// <summary>True when every goal of the level has been reached.</summary>
    public static Func<bool> GoalsComplete { get; set; } = static () => false;

    /// <summary>True while the goal registry has turned the level-2 merged rocket horizontal.</summary>
    public static bool isMixRocket { get; set; }

    /// <summary>The kind the daily collection counts today (0 none, 1 rocket, 2 bomb, 3 disco ball).</summary>
    public static Func<int> DailyCollectType { get; set; } = static () => 0;

    /// <summary>Counts one daily-collection piece flying from a world position.</summary>
    public static Action<int, Vector3, int> DailyCollect { get; set; } = static (_, _, _) => { };

    /// <summary>The analytics record of a special made by a merge: x, y, type, moves left, remaining goals.</summary>
    public static Action<int, int, int, int> SpecialCreated { get; set; } = static (_, _, _, _) => { };

    /// <summary>The in-level difficulty score system: present, on, and its neighbour-colour weight.</summary>
    public static Func<bool> FallDiffPresent { get; set; } = static () => false;
    public static Func<bool> FallDiffOn { get; set; } = static () => false;
    public static Func<float> FallDiffWeight { get; set; } = static () => 0.25f;

    /// <summary>True while the mascot skill's bomb is being thrown.</summary>
    public static Func<bool> MascotThrowing { get; set; } = static () => false;

    /// <summary>True when a level screen with a tutorial step waiting for a settled fall is running.</summary>
    public static Func<bool> TutorialWaitsForFall { get; set; } = static () => false;

    /// <summary>The level number of the running level screen (0 outside a level).</summary>
    public static Func<int> CurrentLevelNumber { get; set; } = static () => 0;

    /// <summary>The cell of the last accepted tap.</summary>
    public static Func<Slot?> CurrentTouchSlot { get; set; } = static () => null;

    /// <summary>Plays a sound effect by name when effects are on.</summary>
    public static Action<string> PlayEffect { get; set; } = static _ => { };

    /// <summary>A board sprite by name and skin folder; none when it is not loaded.</summary>
    public static Func<string, string, Sprite?> GetFrame { get; set; } = DefaultGetFrame;

    /// <summary>Spawns a pooled effect for a life in seconds (-1 keeps it); none when the effect has no pool.</summary>
    public static Func<string, float, GameObject?> CreateEffect { get; set; } = DefaultCreateEffect;

    /// <summary>Puts every link back to its default.</summary>
    public static void Reset()
    {
        SendNotification = DefaultSend;
        Collect = static (_, _) => { };
        GoalsComplete = static () => false;
        isMixRocket = false;
        DailyCollectType = static () => 0;
        DailyCollect = static (_, _, _) => { };
        SpecialCreated = static (_, _, _, _) => { };
        FallDiffPresent = static () => false;
        FallDiffOn = static () => false;
        FallDiffWeight = static () => 0.25f;
        MascotThrowing = static () => false;
        TutorialWaitsForFall = static () => false;
        CurrentLevelNumber = static () => 0;
        CurrentTouchSlot = static () => null;
        PlayEffect = static _ => { };
        GetFrame = DefaultGetFrame;
        CreateEffect = DefaultCreateEffect;
        FrameCache.Clear();
    }

    private static void DefaultSend(string name, object? payload) => EventManager.Instance.DispatchNotice(name, payload);

    private static readonly Dictionary<string, Sprite?> FrameCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Board sprites come from the loaded atlases (and the preloaded loose sprites) of the resource service; a name
    /// they do not hold is loaded from "images/game_show/" of the skin folder. Answers are cached by name.
    /// </summary>
    private static Sprite? DefaultGetFrame(string name, string folder)
    {
        if (name.Length == 0) return null;
        if (FrameCache.TryGetValue(name, out var s)) return s;
        s = ResourceManager.GetFrame(name, folder) ?? Resources.Load<Sprite>(folder + "images/game_show/" + name);
        FrameCache[name] = s;
        return s;
    }

    /// <summary>Forgets the cached board sprites (a new skin or a release of the sprites).</summary>
    public static void ClearFrameCache() => FrameCache.Clear();

    private static GameObject? DefaultCreateEffect(string name, float life) => ResourceManager.CreateEffect(name, life);
}

/// <summary>The payload of a collected cube or a used combination: where it happened and what it was.</summary>
public readonly record struct FireworksData(Vector2 ItemPos, Const.PropType Type);
