using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// The badge of a mini-game entrance: the unlocked part (first child) with the time left of the armed small level,
/// or the locked part (second child) with the levels still to go, in the first label under the entrance.
/// </summary>
public sealed class GameFishBtnTime : Component
{
    [NotCloned] public Transform? unlockTran;
    [NotCloned] public Text? _fishIntervalTime;

    public void Init(bool unlock, string numLevel)
    {
        unlockTran = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _fishIntervalTime = GameObject.GetComponentInChildren<Text>(true);
        _fishIntervalTime?.GameObject.SetActive(true);
        for (var i = 0; i < Math.Min(2, Transform.ChildCount); i++) Transform.GetChild(i).GameObject.SetActive(false);
        if (unlock) unlockTran?.GameObject.SetActive(true);
        else
        {
            if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(true);
            if (_fishIntervalTime is not null) _fishIntervalTime.text = numLevel;
        }
    }

    protected override void Update()
    {
        if (unlockTran is not { GameObject.ActiveSelf: true } || _fishIntervalTime is null) return;
        _fishIntervalTime.text = Countdown(GameFishModel02.Instance.GetValidIntervalTime());
    }

    /// <summary>The time left as hours:minutes:seconds (hours not capped); empty once the time is up.</summary>
    public static string Countdown(double t)
    {
        if (t <= 0) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)(t / 3600), (int)(t / 60 % 60), (int)(t % 60));
    }
}

/// <summary>The face of a mini-game entrance: the fish (unlocked), the padlock (locked) and the badge's label.</summary>
public static class FishEntrance
{
    public static void Fill(Transform entrance)
    {
        var open = UiBuild.Node(entrance, "unlock", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        UiBuild.Image(open, "fish", "images/fluid/fish_happy", UiBuild.Middle, new Vector2(0, 8), new Vector2(100, 84));
        var locked = UiBuild.Node(entrance, "lock", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        UiBuild.Image(locked, "fish", "images/fluid/fish_happy", UiBuild.Middle, new Vector2(0, 8), new Vector2(100, 84)).Color = new Engine.Rendering.Color(0.55f, 0.55f, 0.6f, 1);
        UiBuild.Image(locked, "padlock", "images/fluid/padlock", UiBuild.Middle, new Vector2(30, 30), new Vector2(48, 56));
        // The lock's countdown or "Unlocks in N levels" under the button, on two lines inside the column's width.
        var time = UiBuild.Title(entrance, "time", "", 22, UiBuild.Bottom, new Vector2(0, -18), new Vector2(140, 56));
        time.ResizeTextForBestFit = true;
        time.ResizeTextMinSize = 16;
    }
}
