using Newtonsoft.Json.Linq;

namespace TileBlast.Board;

/// <summary>
/// The mascot-skill meter. Until the mascot skill is offered in a level (its configuration given to
/// <see cref="Init"/>), it matches no piece, charges nothing, never throws and is never ready.
/// </summary>
public partial class QuilloSkillCollect
{
    private static QuilloSkillCollect? _instance;
    public static QuilloSkillCollect Instance => _instance ??= new QuilloSkillCollect();

    public JObject? config;
    public bool isThrow;
    public bool isReady;
    public bool canRelease;

    /// <summary>The meter's goal icon, where the pieces that charge it fly to (none while the meter is not shown).</summary>
    public TileBlast.Engine.Core.Transform? goal;

    /// <summary>Takes the meter's configuration for this attempt; null hides the meter.</summary>
    public void Init(JObject? data)
    {
        config = data;
        isThrow = isReady = canRelease = false;
    }

    /// <summary>True when a removed piece of this goal type feeds the meter.</summary>
    public bool MatchCollect(int goalType) => false;

    /// <summary>True when no charging flight of the meter is in the air.</summary>
    public bool CheckQuilloCollectFinish() => true;

    internal static void ResetInstance() => _instance = null;
}
