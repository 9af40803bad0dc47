using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Board;

/// <summary>
/// The board's gravity. After all other updates of every frame it moves each shape with an empty cell below it
/// one cell down, fills the empty spawner cells at the top of the columns with new cubes, and announces a settled
/// cascade. It keeps the registries that hold the board back: falling shapes, specials in use, and the pieces the
/// current move touched. State is class-level (one board at a time); the component runs the per-frame step.
/// </summary>
[UpdateOrder(1000)]
public sealed class FallManager : Component
{
    public static List<Slot> _fillingCells = new();
    public static List<Slot> _validCells = new();
    public static Level? _currentLevel;
    public static List<Slot>? _currentGrid;
    public static int _fallCount;
    public static int _usingItemCount;
    public static bool _canFall;
    public static float _fallPointY = 7;
    public static float _fallPointY2 = 6;
    public static List<int>? _fallCubes;
    public static float currentDiff;
    /// <summary>The match weight of the biased draw when no difficulty system runs.</summary>
    public const float PlainMatchWeight = 0.25f;
    public static int downWeight, leftWeight, rightWeight;
    public static List<Slot> usingItems = new();
    public static Dictionary<string, List<Component>> touchedItems = NewTouched();
    public static List<Shape> fallingShapes = new();
    public static bool waitUpdateGroup;
    public static bool waitTouchedItemFall;
    public static bool isAwakedAwareItem;
    public static bool _canSwallow = true;
    public static bool isNewhand = true;

    private static Dictionary<string, List<Component>> NewTouched() => new()
    {
        [Const.TOAWAKE_TYPE.CUBE] = new List<Component>(),
        [Const.TOAWAKE_TYPE.ITEM] = new List<Component>(),
        [Const.TOAWAKE_TYPE.PROP] = new List<Component>(),
    };

    /// <summary>Binds a new board; every cell that is not a no-cell wall takes part, spawners are the cells flagged filling.</summary>
    public static void Init(Level level, List<Slot> cells, float fallStartY)
    {
        _fallCubes = null;
        _currentLevel = level;
        _currentGrid = cells;
        _usingItemCount = 0;
        _fallCount = 0;
        _validCells.Clear();
        _fillingCells.Clear();
        waitUpdateGroup = false;
        isAwakedAwareItem = false;
        waitTouchedItemFall = false;
        _canSwallow = true;
        isNewhand = true;
        _fallPointY = fallStartY;
        _fallPointY2 = fallStartY - 1;
        downWeight = 5;
        leftWeight = 1;
        rightWeight = 1;
        foreach (var list in touchedItems.Values) list.Clear();
        usingItems.Clear();
        foreach (var c in cells)
        {
            if (c.IsWall()) continue;
            _validCells.Add(c);
            if (c.isFilling) _fillingCells.Add(c);
        }
        _canFall = true;
    }

    /// <summary>Forgets everything (tests, a new session); unlike <see cref="Init"/> the falling list is emptied too.</summary>
    public static void ResetState()
    {
        _fillingCells = new List<Slot>();
        _validCells = new List<Slot>();
        _currentLevel = null;
        _currentGrid = null;
        _fallCount = 0;
        _usingItemCount = 0;
        _canFall = false;
        _fallPointY = 7;
        _fallPointY2 = 6;
        _fallCubes = null;
        currentDiff = 0;
        downWeight = leftWeight = rightWeight = 0;
        usingItems = new List<Slot>();
        touchedItems = NewTouched();
        fallingShapes = new List<Shape>();
        waitUpdateGroup = waitTouchedItemFall = isAwakedAwareItem = false;
        _canSwallow = true;
        isNewhand = true;
    }

    public static void StartRunning() => _canFall = true;
    public static void StopRunning() => _canFall = false;
    public static bool CanFall() => _canFall;
    public static void StopFall() => _canFall = false;

    public static void StartFall()
    {
        _canFall = true;
        if (!QuilloSkillCollect.Instance.isThrow && _canSwallow) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
    }

    public static bool IsBusy() => !_canFall || _usingItemCount >= 1 || _fallCount > 0;
    public static bool IsUsingItem() => _usingItemCount > 0;

    /// <summary>
    /// The board has settled on the grid: gravity is idle, no settle or end-of-move notice is still owed, no special
    /// or item of the move is at work, and no shape stands above a free cell it would fall into at the next gravity
    /// step. A special whose work ends in a frame's updates leaves holes that gravity fills only in its step after
    /// all updates; until then the move has not ended and the board takes no tap of a robot. (An empty spawner is no
    /// sign: a column the level drops nothing into stays empty.)
    /// </summary>
    public static bool IsSettled() =>
        !IsBusy() && !waitUpdateGroup && !waitTouchedItemFall && !isAwakedAwareItem
        && TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0 && !FallPending();

    /// <summary>True when the next gravity step would move a shape down into a free cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool FallPending()
    {
        if (_currentLevel is null) return false;
        foreach (var c in CollectionsMarshal.AsSpan(_validCells))
            if (MayFall(c) && FallTarget(c) is not null) return true;
        return false;
    }

    // Most cells have no shape or a shape below them: the test in the walk itself, before the full one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MayFall(Slot c) => c.shape is not null && c.firstBottomExist is { shape: null };

    /// <summary>The free cell below that the cell's shape falls into at the next step, or none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Slot? FallTarget(Slot c)
    {
        // The cell below first (plain fields, and most cells have a shape below them); the dock, which asks the
        // shape and its lock, last.
        if (c.shape is null) return null;
        var t = c.firstBottomExist;
        if (t is null || t.shape is not null || !t.CanFallIn() || !t.IsAlive) return null;
        return c.IsDock() ? null : t;
    }

    public static void SetCanSwallow(bool state)
    {
        if (state && LevelManager.IsGameFinsh()) return;
        _canSwallow = state;
        if (state) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
    }

    public static bool GetCanSwallow() => _canSwallow;

    public static void CollectUseItem(Slot cell)
    {
        if (!usingItems.Contains(cell)) usingItems.Add(cell);
        _usingItemCount = usingItems.Count;
    }

    public static void RemoveUseItem(Slot cell)
    {
        usingItems.Remove(cell);
        _usingItemCount = usingItems.Count;
    }

    public static void CollectTouchedCube(Component c, string kind)
    {
        if (!touchedItems.TryGetValue(kind, out var list)) touchedItems[kind] = list = new List<Component>();
        if (!list.Contains(c)) list.Add(c);
    }

    public static void RemoveTouchedCube(Component c, string kind)
    {
        if (!touchedItems.TryGetValue(kind, out var list) || !list.Remove(c)) return;
        if (list.Count == 0 && touchedItems[Const.TOAWAKE_TYPE.ITEM].Count == 0) waitTouchedItemFall = true;
    }

    /// <summary>The number of pieces of a kind the current move still waits for.</summary>
    public static int TouchedCount(string kind) => touchedItems.TryGetValue(kind, out var l) ? l.Count : 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddOneFall(Shape s)
    {
        // Shapes are the same only by reference: the list is walked without the comparer's virtual Equals per entry.
        foreach (var x in CollectionsMarshal.AsSpan(fallingShapes))
            if (ReferenceEquals(x, s)) return;
        fallingShapes.Add(s);
        _fallCount = fallingShapes.Count;
        waitUpdateGroup = true;
    }

    /// <summary>The shape has landed or left: it and every dead shape leave the falling list, in one pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveOneFall(Shape s)
    {
        var list = fallingShapes;
        var kept = 0;
        var removed = false;
        for (var i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (!x.IsAlive) continue;
            if (!removed && ReferenceEquals(x, s)) { removed = true; continue; }
            list[kept++] = x;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
        _fallCount = list.Count;
    }

    // Taken into the gravity step, which is compiled optimised at its first call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FallItemInCell(Slot source, Slot target)
    {
        var s = source.shape!;
        var world = s.Transform.Position;
        s.isFalling = true;
        s.AddFallTarget(target.Transform.LocalPosition);
        target.SetShape(s, true);
        if (source != target) source.SetShape(null, true);
        s.Transform.Position = world;
        s.isUsing = false;
    }

    public static bool IsExistingCell(Slot? cell) =>
        cell is not null && cell.IsAlive && (cell.shape is null || cell.shape.bit >= 0);

    /// <summary>The shape of a refill: the level's drop choice, re-drawn with a neighbour bias when the difficulty score system is on.</summary>
    public static Shape? CreateCube(int bit, Slot? cell, int column)
    {
        if (cell is null) return null;
        if ((bit == 0 || bit == -1) && _currentLevel is not null) bit = _currentLevel.CreateCellBit(column);
        var s = ResourceManager.GetShape(bit, null);
        if (LevelScene.FallDiffBoosterScoreManager.Instance is { } diff && diff.GetState() && s is Cube)
        {
            _fallCubes ??= LevelManager.currentLevel?.GetFallCube() ?? _currentLevel?.GetFallCube() ?? new List<int>();
            if (_fallCubes.Count > 1 && ResetShape(cell.index) is { } alternative)
            {
                ResourceManager.Recycle(s.bit, s.GameObject, false);
                s = alternative;
            }
        }
        if (s is null)
        {
            if (bit != 0) Log.Warning("GetShape::No Shape::" + bit);
            return null;
        }
        // GetShape has reset it; a plain cube's reset only sets what it set already.
        if (s.GetType() != typeof(Cube)) s.Reset();
        s.SetSlot(cell, true);
        s.StartInit();
        return s;
    }

    /// <summary>The biased colour draw of a refilled cube: each colour weighted by how its neighbours' colours match.</summary>
    public static Shape? ResetShape(int cellIndex)
    {
        var d = LevelScene.FallDiffBoosterScoreManager.Instance?.GetCurrentFallDiff() ?? PlainMatchWeight;
        currentDiff = d;
        var k = PickBiasedColour(cellIndex, d, GameRandom.Range(0f, TotalBiasWeight(cellIndex, d)));
        return k == 0 ? null : ResourceManager.GetShape(k << 8, null);
    }

    private static Cube?[] Neighbours(int cellIndex)
    {
        var grid = _currentGrid ?? LevelManager.slots;
        var h = LevelManager.gridHeight;
        Cube? down = null;
        for (var i = cellIndex - 1; i >= 0; i--)
        {
            if (i >= grid.Count || grid[i].shape is not { } s) continue;
            down = s as Cube;
            break;
        }
        var left = cellIndex - h >= 0 && cellIndex - h < grid.Count ? grid[cellIndex - h].shape as Cube : null;
        var right = cellIndex + h < grid.Count ? grid[cellIndex + h].shape as Cube : null;
        return [down, left, right];
    }

    /// <summary>The weight of each colour of the biased draw, in the order of the level's fall colours.</summary>
    public static float[] BiasWeights(int cellIndex, float d)
    {
        var colours = _fallCubes ?? new List<int>();
        var n = colours.Count;
        var nb = Neighbours(cellIndex);
        int[] w = [downWeight, leftWeight, rightWeight];
        var sumW = w[0] + w[1] + w[2];
        var result = new float[n];
        for (var k = 0; k < n; k++)
        {
            var total = 0f;
            for (var j = 0; j < 3; j++)
            {
                float p;
                if (nb[j] is null) p = 1f / n;
                else if (nb[j]!.bit >> 8 == colours[k]) p = d;
                else p = (1 - d) / (n - 1);
                total += w[j] * p;
            }
            result[k] = sumW > 0 ? total / sumW : 0;
        }
        return result;
    }

    private static float TotalBiasWeight(int cellIndex, float d) => BiasWeights(cellIndex, d).Sum();

    /// <summary>The colour number chosen for a draw r in [0, total]; 0 when no running sum passes r.</summary>
    public static int PickBiasedColour(int cellIndex, float d, float r)
    {
        var colours = _fallCubes ?? new List<int>();
        var weights = BiasWeights(cellIndex, d);
        var running = 0f;
        for (var k = 0; k < weights.Length; k++)
        {
            running += weights[k];
            if (running > r) return colours[k];
        }
        return 0;
    }

    public static void AwakeAwareItems()
    {
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_AWARE_SWITCH_STATE, null);
        isAwakedAwareItem = true;
        waitTouchedItemFall = false;
    }

    public static void NewHandGuide()
    {
        if (!LevelManager.Session.TutorialWaitsForFall || !isNewhand) return;
        isNewhand = false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_OPEN_SECOND_GUIDE_WINDOW, "isShowItem");
    }

    /// <summary>The gravity step: moves, refill, the end of the move's touched pieces, then the settle.</summary>
    // Run every frame of a level: compiled optimised at its first call rather than taken from the ahead-of-time
    // image, whose code for the cell walk is about twice as slow.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step()
    {
        if (_canFall && _currentLevel is not null && _usingItemCount < 1)
        {
            // A move changes shapes and cells, never the lists of cells.
            foreach (var c in CollectionsMarshal.AsSpan(_validCells))
            {
                if (!MayFall(c) || FallTarget(c) is not { } t) continue;
                AddOneFall(c.shape!);
                FallItemInCell(c, t);
            }
            for (var i = 0; i < _fillingCells.Count; i++)
            {
                var c = _fillingCells[i];
                if (!c.IsEmpty() || c.IsDock() || !c.CanFallIn()) continue;
                var s = CreateCube(-1, c, (int)c.pos.X);
                if (s is null) continue;
                AddOneFall(s);
                s.filledNewly = true;
                c.SetShape(s, true);
                var start = _fallPointY;
                if (c.firstBottomExist is { } below && below.shape is { isFalling: true, filledNewly: true } prev
                    && prev.Transform.Position.Y > _fallPointY2)
                    start = prev.Transform.Position.Y + 1;
                var cp = c.Transform.Position;
                s.Transform.Position = new Vector3(cp.X, start, cp.Z);
                s.AddFallTarget(c.Transform.LocalPosition);
            }
        }
        if (waitTouchedItemFall)
        {
            if (_currentLevel?.GetPropState() == true)
            {
                waitTouchedItemFall = false;
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
            }
            else AwakeAwareItems();
        }
        if (!IsBusy() && (waitUpdateGroup || isAwakedAwareItem))
        {
            NewHandGuide();
            waitUpdateGroup = false;
            isAwakedAwareItem = false;
            if (TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0)
            {
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_FALL_FINISH_BEFORE, null);
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_FALL_FINISH, null);
            }
        }
    }

    protected override void LateUpdate() => Step();
}
