/*
 * Builds a bar with two text labels on a canvas of its own and keeps them in step with the running
 * game. Build creates the objects once and hands the demo and both labels to the component. From
 * then on LateUpdate polls the demo's screen each frame and rewrites a label only when its number
 * differs from the one last shown.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Board.Demo;

/// <summary>The demo's top bar: the level number and the moves left, over the board's scene.</summary>
public sealed class BoardDemoHud : Component
{
    public const string BarSprite = "Skin1/images/ui/game_ui/top_bar";

    public BoardDemo? Demo;
    public Text? LevelLabel;
    public Text? MovesLabel;

    /// <summary>
    /// The numbers last written to the labels. Starting at -1, they differ from any value of zero
    /// or more, so the first update with a live screen fills both labels.
    /// </summary>
    [NotCloned] private int _level = -1, _moves = -1;

    /// <summary>Builds the bar on its own overlay canvas.</summary>
    public static BoardDemoHud Build(BoardDemo demo)
    {
        var canvas = GameObject.CreateUI("HudCanvas");
        canvas.AddComponent<Canvas>();
        var bar = Node(canvas.Transform, "bar", new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(660, 120));
        var img = bar.GameObject.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>(BarSprite);
        img.Type = ImageType.Sliced;
        // Neither the bar nor its labels are raycast targets, so they do not catch pointer hits
        // themselves.
        img.RaycastTarget = false;
        var hud = canvas.AddComponent<BoardDemoHud>();
        hud.Demo = demo;
        // The labels hang from the bar's left and right edges with mirrored offsets, 170 and -170,
        // both pointing inwards.
        hud.LevelLabel = Label(bar, "level", new Vector2(0, 0.5f), new Vector2(170, 4), 40);
        hud.MovesLabel = Label(bar, "moves", new Vector2(1, 0.5f), new Vector2(-170, 4), 40);
        return hud;
    }

    private static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Place(anchor, position, size);
    }

    private static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 position, int size)
    {
        var t = Node(parent.Transform, name, anchor, position, new Vector2(300, 80)).GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.FontStyle = FontStyle.Bold;
        t.OutlineWidth = 3;
        t.OutlineColor = Color.FromBytes(40, 30, 110, 230);
        t.ShadowOffset = new Vector2(0, -4);
        t.ShadowColor = new Color(0, 0, 0.2f, 0.35f);
        t.RaycastTarget = false;
        return t;
    }

    protected override void LateUpdate()
    {
        var screen = Demo?.Screen;
        // Without a live screen the labels keep their last text and the remembered numbers stay.
        if (screen is null || !screen.IsAlive) return;
        // The number is remembered only when a label exists to show it, so a label assigned later
        // is still filled. Going from 20 moves to 19 rewrites only the moves text.
        if (screen.currentLevel != _level && LevelLabel is not null)
        {
            _level = screen.currentLevel;
            LevelLabel.text = "Level " + _level.ToString(CultureInfo.InvariantCulture);
        }
        if (screen.moveCount != _moves && MovesLabel is not null)
        {
            _moves = screen.moveCount;
            MovesLabel.text = "Moves " + _moves.ToString(CultureInfo.InvariantCulture);
        }
    }
}
