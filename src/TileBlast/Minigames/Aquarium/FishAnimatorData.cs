/*
 * Translates between animation names and hashes, and keeps clip lengths per kind of fish. The
 * constructor fills both name tables from the five names; SetFishClipLength must then run for a
 * kind before the getters can return a length for it.
 */
using TileBlast.Engine.Animation;
using TileBlast.Framework;

namespace TileBlast.Minigames.Aquarium;

/// <summary>The ids of the fish animations and the clip lengths of each kind of fish, read once per kind.</summary>
public sealed class FishAnimatorData : Singleton<FishAnimatorData>
{
    public const string Idle = "idle", Swim = "swim", Laugh = "laugh", TeZheng = "tezheng", XuanZhuan = "xuanzhuan";

    public readonly int IdleHash = Animator.StringToHash(Idle);
    public readonly int SwimHash = Animator.StringToHash(Swim);
    public readonly int LaughHash = Animator.StringToHash(Laugh);
    public readonly int TeZhengHash = Animator.StringToHash(TeZheng);
    public readonly int XuanZhuanHash = Animator.StringToHash(XuanZhuan);
    public readonly Dictionary<string, int> FishAniStringToHashDict = new(StringComparer.Ordinal);
    public readonly Dictionary<int, string> FishAniHashToStringDict = new();
    /// <summary>Fish kind to (animation id to clip length in seconds).</summary>
    public readonly Dictionary<string, Dictionary<int, float>> FishClipLengthDict = new(StringComparer.Ordinal);

    public FishAnimatorData()
    {
        foreach (var n in new[] { Idle, Swim, Laugh, TeZheng, XuanZhuan })
        {
            FishAniStringToHashDict[n] = Animator.StringToHash(n);
            FishAniHashToStringDict[Animator.StringToHash(n)] = n;
        }
    }

    /// <summary>
    /// Clips outside the five known names are skipped. A second call for the same kind merges into
    /// its table: lengths given again replace the old ones, the others stay. Empty input adds no
    /// table.
    /// </summary>
    public void SetFishClipLength(string fishName, IReadOnlyDictionary<string, float>? lengths)
    {
        if (string.IsNullOrEmpty(fishName) || lengths is null || lengths.Count == 0) return;
        if (!FishClipLengthDict.TryGetValue(fishName, out var table)) FishClipLengthDict[fishName] = table = new Dictionary<int, float>();
        foreach (var (clip, length) in lengths)
            if (FishAniStringToHashDict.TryGetValue(clip, out var id)) table[id] = length;
    }

    /// <summary>
    /// Returns 0 when the kind or clip is unknown, so a caller cannot tell that from a stored
    /// length of 0 and should check before dividing or waiting by it.
    /// </summary>
    public float GetFishClipLength(string fishName, int clipHash) =>
        clipHash != 0 && !string.IsNullOrEmpty(fishName) && FishClipLengthDict.TryGetValue(fishName, out var t) && t.TryGetValue(clipHash, out var l) ? l : 0;

    /// <summary>
    /// Turns the name into its hash and leaves the lookup to the other overload.
    /// </summary>
    public float GetFishClipLength(string fishName, string clipName) =>
        string.IsNullOrEmpty(fishName) || string.IsNullOrEmpty(clipName) || !FishAniStringToHashDict.TryGetValue(clipName, out var id) ? 0 : GetFishClipLength(fishName, id);
}
