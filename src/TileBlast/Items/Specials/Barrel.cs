using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Specials;

/// <summary>
/// The gift barrel: three layers, one taken per rocket ray, bomb or booster hit and at most one per move by
/// neighbouring blasts. When the last goes it turns into a rocket, bomb or disco ball in its cell, chosen with the
/// weights of its drop group ("BarrelWeights", pairs such as "r:2,b:1,d:0").
/// </summary>
public class Barrel : Shape
{
    public int groupID;
    public int itemBit;
    public string weights = "";

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_BARREL;
        bit = Const.ITEM_BARREL;
        base.Init(s);
        score = 0;
        thick = 3;
        isHinder = true;
        itemBit = 0;
        var me = this;
        Timer.RegisterOnComplete(0, () => { if (me.IsAlive && me.slot is not null && me.itemBit == 0) me.GetWeightsByFile(); });
    }

    public override void InitWithFile(string? name) { }

    public override void Reset()
    {
        base.Reset();
        score = 0;
        typeBit = Const.ITEM_BARREL;
        bit = Const.ITEM_BARREL;
        thick = 3;
        isHinder = true;
        if (sprite is not null) sprite.Sprite = BoardLook.Frame("gift_box_01", "Skin1/");
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Barrel"];

    public override void OnRemoved() => LevelManager.Session.Collect(this, false);

    public override int GetCurrentState() => thick;

    /// <summary>Reads the weights of the drop group named after the level cell's tile and picks the special.</summary>
    public void GetWeightsByFile()
    {
        weights = "";
        var lv = LevelManager.currentLevel;
        if (slot is { } cell && lv?.data is not null)
        {
            try
            {
                groupID = JsonEx.GetInt(lv._getCell(cell.X, cell.Y)["TiledObject"]?["Id"]);
            }
            catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidCastException)
            {
                groupID = 0;
            }
            var name = "group" + (groupID - 20).ToString(CultureInfo.InvariantCulture);
            if (lv.data["GroupList"] is JArray groups)
                foreach (var g in groups)
                    if (g is JObject o && JsonEx.GetString(o["Name"]) == name)
                    {
                        weights = JsonEx.GetString(o["BarrelWeights"]);
                        break;
                    }
        }
        itemBit = GetRandomItemBit(ParseWeights(weights));
    }

    /// <summary>
    /// The weights of a text: r, b and d start at 1 each; a well-formed text sets the keys it names and zeroes the
    /// others. A text with a malformed pair, a negative weight or weights that sum to 0 keeps 1 each.
    /// </summary>
    public static Dictionary<string, int> ParseWeights(string? text)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal) { ["r"] = 1, ["b"] = 1, ["d"] = 1 };
        if (string.IsNullOrWhiteSpace(text)) return d;
        var parsed = new Dictionary<string, int>(StringComparer.Ordinal) { ["r"] = 0, ["b"] = 0, ["d"] = 0 };
        foreach (var pair in text.Split(','))
        {
            var cut = pair.IndexOf(':', StringComparison.Ordinal);
            if (cut < 0 || !int.TryParse(pair[(cut + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) || w < 0)
            {
                Log.Warning("barrel weights \"" + text + "\" are malformed; every special is equally likely");
                return d;
            }
            parsed[pair[..cut].Trim()] = w;
        }
        if ((long)parsed["r"] + parsed["b"] + parsed["d"] <= 0)
        {
            Log.Warning("barrel weights \"" + text + "\" choose no special; every special is equally likely");
            return d;
        }
        return parsed;
    }

    /// <summary>A weighted pick of rocket, bomb or disco ball; a disco ball takes a colour of the level.</summary>
    public int GetRandomItemBit(Dictionary<string, int> weightDic)
    {
        var r = Math.Max(0, weightDic.GetValueOrDefault("r"));
        var b = Math.Max(0, weightDic.GetValueOrDefault("b"));
        var d = Math.Max(0, weightDic.GetValueOrDefault("d"));
        var total = r + b + d;
        if (total <= 0) { r = b = d = 1; total = 3; }
        var pick = GameRandom.Range(0, total);
        if (pick < r) return Const.ITEM_ROCKET;
        if (pick < r + b) return Const.ITEM_BOMB;
        return Const.ITEM_DISCO | LevelColour();
    }

    /// <summary>The colour of a new disco ball: from the level's "group1", else a cube colour the level uses, never none.</summary>
    public static int LevelColour()
    {
        var lv = LevelManager.currentLevel;
        var c = lv?.GetRandomItemType() ?? 0;
        if (IsColour(c)) return c;
        var seen = new List<int>();
        if (lv is not null)
            foreach (var bit in lv.GetCacheItemIDSet())
                if (IsColour(bit) && !seen.Contains(bit)) seen.Add(bit);
        if (seen.Count == 0)
            foreach (var cell in LevelManager.slots)
                if (cell.shape is Cube cube && IsColour(cube.bit) && !seen.Contains(cube.bit)) seen.Add(cube.bit);
        return seen.Count > 0 ? seen[GameRandom.Range(0, seen.Count)] : GameRandom.Range(1, 7) << 8;
    }

    private static bool IsColour(int bit) => bit is >= 0x100 and <= 0x600 && (bit & 0xFF) == 0;

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (HitRuleOverrides.TryRule(this, useType, byBit, bySlot, out var ruled)) return ruled;
        switch (useType)
        {
            case Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP:
                TakeLayer();
                break;
            case Const.USE_TYPE.BE_HIT:
            {
                var now = LevelManager.currentLevel?.currentMoves ?? 0;
                if (moveCount != now || moveCount <= 0)
                {
                    moveCount = now;
                    TakeLayer();
                }
                break;
            }
        }
        return true;
    }

    private void TakeLayer()
    {
        thick--;
        var at = Transform.Position;
        var parent = Transform.Parent;
        if (thick <= 0) Remove();
        if (sprite is not null) sprite.Sprite = BoardLook.Frame("gift_box_0" + (4 - thick).ToString(CultureInfo.InvariantCulture), "Skin1/");
        SpecialFx.SpawnAt("effect_giftbox_posui" + (3 - thick).ToString(CultureInfo.InvariantCulture), 2f, parent, at);
        ShapeMusicManager.PlayEffect("item_giftbox_transform");
    }

    /// <summary>The transformation: the chosen special takes the barrel's cell, then the barrel leaves.</summary>
    public override void Remove()
    {
        SpecialFx.SpawnAt("effect_giftbox_posui3", 2f, Transform.Parent, Transform.Position);
        ShapeMusicManager.PlayEffect("item_giftbox_explode");
        var cell = slot;
        if (itemBit == 0 && cell is not null) GetWeightsByFile();
        Shape? made = null;
        if (cell is not null && cell.shape == this && itemBit != 0)
        {
            made = ResourceManager.GetShape(itemBit, null);
            if (made is not null) cell.SetShape(made, true);
        }
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_HINDER_CREATE_ITEM, made);
        base.Remove();
    }
}
