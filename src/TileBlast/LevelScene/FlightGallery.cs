using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Items.Obstacles;

namespace TileBlast.LevelScene;

/// <summary>
/// The flight gallery ("flight_gallery"): a board with one piece of every flying goal kind, each a goal of the
/// level. Every few seconds all seven are collected, each at its own moment so that they are all on their curves
/// at once; then the game holds still for a moment ("midair" shows) so the seven flights can be looked at.
/// </summary>
public static class FlightGallery
{
    public const string SceneName = "flight_gallery";
    public const int BuildIndex = 132;

    /// <summary>The board, top row first: cubes around the row of flying kinds (ring box, duck, penguin, helicopter, bird house, hat, red cube).</summary>
    public static readonly string[] Rows = ["1 3 4 5 6 1 3", "47 41 78 51 54 103 2", "3 4 5 6 1 4 5"];

    private static readonly string[] Goals = ["giftgoal", "duckgoal", "penguingoal", "ufogoal", "birdgoal", "carrotgoal", "redcubegoal"];

    /// <summary>
    /// When each piece of the row is collected, in seconds from the start of a round, so that all reach the middle
    /// of their curves together: the later a kind's curve starts, the earlier it leaves.
    /// </summary>
    public static readonly float[] Launch = [0.35f, 1.5f, 0.5f, 1.25f, 0.83f, 0.58f, 1.36f];

    /// <summary>Seconds of a round, and the real seconds the game holds still while all seven are in the air.</summary>
    public const float Round = 4f, Hold = 1.5f;

    public static JObject Document()
    {
        var cells = new JArray();
        foreach (var row in Rows)
            foreach (var token in row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                cells.Add(GalleryBoard.Cell(int.Parse(token, System.Globalization.CultureInfo.InvariantCulture), [], 0));
        var goals = new JArray(Goals.Select(g => new JObject { ["Name"] = g, ["Count"] = 99 }));
        return GalleryBoard.Document(Rows, cells, goals, JValue.CreateNull());
    }

    public static void Register() => SceneManager.Register(SceneName, BuildIndex, s =>
    {
        var lv = new Level(1);
        lv.Load(Document());
        var host = GalleryBoard.Build(s, lv, 1);
        host.GameObject.AddComponent<FlightRounds>();
    });
}

/// <summary>Runs the flight gallery's rounds on the level scene.</summary>
public sealed class FlightRounds : Component
{
    private float _clock = -1f;
    private float _held = -1f;
    private readonly List<CollectAnimation> _watched = new();
    private GameObject? _midair;

    protected override void Update()
    {
        if (GetComponent<GameLevelScene>() is not { slots.Count: > 0 } || CollectionManager.Instance is not { } registry) return;
        _midair ??= new GameObject("midair");
        if (_held >= 0)
        {
            _held += Time.UnscaledDeltaTime;
            if (_held < FlightGallery.Hold) return;
            _held = -1;
            Time.TimeScale = 1;
            _midair.SetActive(false);
            return;
        }
        if (_clock < 0)
        {
            _clock = 0;
            _midair.SetActive(false);
        }
        var before = _clock;
        _clock += Time.DeltaTime;
        var h = LevelManager.gridHeight;
        for (var c = 0; c < FlightGallery.Launch.Length; c++)
        {
            var at = FlightGallery.Launch[c];
            if (before > at || _clock <= at) continue;
            if (LevelManager.slots[c * h + 1].shape is not { } piece) continue;
            registry.Collect(piece, true);
        }
        if (_watched.Count < FlightGallery.Launch.Length)
        {
            _watched.Clear();
            foreach (var pool in registry._collectAnimationPool.Values) _watched.AddRange(pool.Where(f => !f.IsFree));
        }
        // All seven on their curves: hold the picture.
        if (_watched.Count == FlightGallery.Launch.Length && _watched.All(f => !f.IsFree && f.timer is not null))
        {
            _watched.Clear();
            Time.TimeScale = 0;
            _held = 0;
            _midair.SetActive(true);
        }
        if (_clock >= FlightGallery.Round)
        {
            _clock = 0;
            _watched.Clear();
        }
    }

    protected override void OnDestroy()
    {
        if (_held >= 0) Time.TimeScale = 1;
        if (_midair.Alive()) GameObject.Destroy(_midair!);
    }
}
