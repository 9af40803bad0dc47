using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The level's developer controls: a small button that opens the debug node, and in that node a level loader, the
/// next level, a game speed, a win, four moves less, the robot tester, a shuffle, and the group sizes that make the
/// specials. The button shows only for a developer (<see cref="DeveloperMode"/>); every handler checks it again.
/// </summary>
public sealed partial class GameLevelScene
{
    public const string DebugButtonName = "debug_button", DebugNodeName = "debug_node";
    /// <summary>The game speeds the speed button toggles between when no speed is typed.</summary>
    public const float FastSpeed = 5f, NormalSpeed = 1f;
    /// <summary>The group sizes the item button takes for an empty field: rocket, bomb, disco ball.</summary>
    public static readonly int[] DebugItemDefaults = [3, 4, 5];

    public GameObject? debugButton, debugNode;
    public InputField? debugLevelName, debugSpeed, debugRocket, debugBomb, debugDisco;

    private static bool Developer()
    {
        if (DeveloperMode.Active) return true;
        Log.Refused("debug", "a level debug control outside a developer's game; refused");
        return false;
    }

    /// <summary>Flips the debug flag and shows the node when it is then on and was hidden; otherwise hides it.</summary>
    public void OnDebugButton()
    {
        if (!Developer()) return;
        DebugEnabled = !DebugEnabled;
        if (!debugNode.Alive()) return;
        debugNode!.SetActive(DebugEnabled && !debugNode.ActiveSelf);
    }

    /// <summary>Plays the typed level (or this one again when nothing is typed) from the loading screen.</summary>
    public void OnClickLoadMap()
    {
        if (!Developer()) return;
        var typed = debugLevelName?.Text.Trim() ?? "";
        if (typed.Length == 0) Reload(null);
        else if (int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1) Reload(n);
        else Log.Warning("debug: \"" + typed + "\" is no level number; nothing loaded");
    }

    /// <summary>Plays the level after this one.</summary>
    public void OnClickNextLevel()
    {
        if (!Developer()) return;
        Reload(currentLevel + 1);
    }

    private void Reload(int? level)
    {
        if (level is { } n && UserInfoModel.Current?.Tree?["server"] is JObject server)
        {
            server["currentLevel"] = n;
            UserInfoModel.Current.Save();
        }
        var data = enterData ?? new SwitchSceneData();
        data.type = LoadingType.none;
        HallFacade.Instance.EnterGame(data);
    }

    /// <summary>Sets the game speed to the typed number, or toggles it between fast and normal when nothing is typed.</summary>
    public void OnCLickChangeSpeedBtn()
    {
        if (!Developer()) return;
        var typed = debugSpeed?.Text.Trim() ?? "";
        if (typed.Length == 0)
        {
            Time.TimeScale = Time.TimeScale > 4.9f ? NormalSpeed : FastSpeed;
            return;
        }
        // A speed of 0 would freeze the game with its own controls; past 100 the frame steps skip whole cascades.
        if (float.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) && speed > 0 && speed <= 100) Time.TimeScale = speed;
        else Log.Warning("debug: \"" + typed + "\" is no game speed (above 0, at most 100); the speed stays");
    }

    public void onClickWinLevel()
    {
        if (!Developer()) return;
        Log.Info(" ====> Click Win");
        OnGameWin();
    }

    public void OnClickReduceMovesBtn()
    {
        if (!Developer()) return;
        UpdateMoves(4, false);
    }

    public void StartRegularRobotTester()
    {
        if (!Developer()) return;
        RegularRobotTester.ChangeRobotStatus();
    }

    public void OnClickShuffleBtn()
    {
        if (!Developer()) return;
        LevelManager.ShuffleAllCubes(false);
    }

    /// <summary>
    /// Takes the typed group sizes that make a rocket, a bomb and a disco ball (3, 4 and 5 for an empty field, 0 for
    /// text that is no number), then loads the level again. A size below 2 would make a special of every tap: that
    /// one keeps its size.
    /// </summary>
    public void OnClickItemOK()
    {
        if (!Developer()) return;
        var rocket = ItemSize(debugRocket, DebugItemDefaults[0], Const.ITEM_ACT_NUM.ROCKET);
        var bomb = ItemSize(debugBomb, DebugItemDefaults[1], Const.ITEM_ACT_NUM.BOMB);
        var disco = ItemSize(debugDisco, DebugItemDefaults[2], Const.ITEM_ACT_NUM.DISCO);
        Const.ITEM_ACT_NUM.Set(rocket, bomb, disco);
        OnClickLoadMap();
    }

    private static int ItemSize(InputField? field, int empty, int previous)
    {
        var typed = field?.Text.Trim() ?? "";
        var size = typed.Length == 0 ? empty : int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (size >= 2) return size;
        Log.Warning("debug: a group size of " + size.ToString(CultureInfo.InvariantCulture) + " is below 2; it stays " + previous.ToString(CultureInfo.InvariantCulture));
        return previous;
    }

    public void LoadLevel(int _) { }

    public void OnClickStartAni() { }

    public void SetTouchEnabled(bool _) { }

    /// <summary>The start hook's part: the debug button only for a developer.</summary>
    private void ShowDebugButton()
    {
        if (debugButton.Alive()) debugButton!.SetActive(DeveloperMode.Active);
    }

    /// <summary>When the board opens: the debug node shows exactly when the debug flag is on.</summary>
    private void ShowDebugNode()
    {
        if (debugNode.Alive()) debugNode!.SetActive(DebugEnabled && DeveloperMode.Active);
    }
}

/// <summary>The level's debug button and node, over everything else of the level's interface.</summary>
public static class LevelDebugTemplate
{
    private static readonly Color Face = Color.FromBytes(90, 70, 160, 220), Shade = Color.FromBytes(60, 40, 120, 220);

    public static void Build(Transform canvas, GameLevelScene game)
    {
        var root = UiBuild.Stretch(canvas, "debug");
        var button = Hall.HallUi.Button(root, GameLevelScene.DebugButtonName, "DBG", Face, Shade, new Vector2(0, 0.5f), new Vector2(48, 330), new Vector2(72, 56),
            game.OnDebugButton, 22);
        game.debugButton = button.GameObject;

        var node = Hall.HallUi.Node(root, GameLevelScene.DebugNodeName, UiBuild.Middle, new Vector2(0, 60), new Vector2(640, 560));
        Hall.HallUi.Panel(node, Color.FromBytes(30, 28, 48, 250), Color.FromBytes(20, 18, 34, 250), 24, raycast: true);
        game.debugNode = node.GameObject;

        var load = Row(node, "level_load", 0);
        game.debugLevelName = Field(load, "LevelName", "level");
        RowButton(load, "load", "Load", 0, game.OnClickLoadMap);
        RowButton(load, "next", "Next", 1, game.OnClickNextLevel);

        var speed = Row(node, "speed", 1);
        game.debugSpeed = Field(speed, "speed", "speed");
        RowButton(speed, "speedBtn", "Speed", 0, game.OnCLickChangeSpeedBtn);

        var items = Row(node, "itemNums", 2);
        game.debugRocket = Field(items, "rocket", "R", new Vector2(-250, 0), 90);
        game.debugBomb = Field(items, "bomb", "B", new Vector2(-150, 0), 90);
        game.debugDisco = Field(items, "disco", "D", new Vector2(-50, 0), 90);
        RowButton(items, "itemOK", "Items OK", 0, game.OnClickItemOK);

        var actions = Row(node, "actions", 3);
        Hall.HallUi.Button(actions, "win", "Win", Face, Shade, UiBuild.Middle, new Vector2(-225, 0), new Vector2(140, 64), game.onClickWinLevel, 24);
        Hall.HallUi.Button(actions, "moves", "-4 moves", Face, Shade, UiBuild.Middle, new Vector2(-75, 0), new Vector2(140, 64), game.OnClickReduceMovesBtn, 22);
        Hall.HallUi.Button(actions, "robot", "Robot", Face, Shade, UiBuild.Middle, new Vector2(75, 0), new Vector2(140, 64), game.StartRegularRobotTester, 24);
        Hall.HallUi.Button(actions, "shuffle", "Shuffle", Face, Shade, UiBuild.Middle, new Vector2(225, 0), new Vector2(140, 64), game.OnClickShuffleBtn, 24);
        node.GameObject.SetActive(false);
        button.GameObject.SetActive(false);
    }

    private static RectTransform Row(Transform node, string name, int index) =>
        Hall.HallUi.Node(node, name, UiBuild.Top, new Vector2(0, -80 - 120 * index), new Vector2(600, 90));

    private static void RowButton(Transform row, string name, string label, int column, Action onClick) =>
        Hall.HallUi.Button(row, name, label, Color.FromBytes(120, 210, 90), Color.FromBytes(60, 160, 60), UiBuild.Middle, new Vector2(90 + 150 * column, 0),
            new Vector2(140, 64), onClick, 24);

    private static InputField Field(Transform row, string name, string hint, Vector2? at = null, float width = 260)
    {
        var box = UiBuild.Image(row, name, "card", UiBuild.Middle, at ?? new Vector2(-160, 0), new Vector2(width, 64), ImageType.Sliced);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        var text = UiBuild.Label(box.Transform, "text", "", 26, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(width - 20, 56), TextAnchor.MiddleLeft, bold: false);
        text.SupportRichText = false;
        field.TextComponent = text;
        var placeholder = UiBuild.Label(box.Transform, "hint", hint, 22, UiBuild.Ink.WithAlpha(0.45f), UiBuild.Middle, Vector2.Zero, new Vector2(width - 20, 56), TextAnchor.MiddleLeft, bold: false);
        field.Placeholder = placeholder;
        return field;
    }
}
