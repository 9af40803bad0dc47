using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>
/// The board registry and turn service: the cells of the board being played, the tap groups (touching cubes of one
/// colour, touching specials) with their group types, the dead-board flag, and the use of one cell with the
/// neighbour hit of a blast. One board at a time: the state is class-level.
/// </summary>
public partial class LevelManager : Component
{
    private static readonly int[] NoOffsets = [];

    public static Level? currentLevel;
    public static int gridHeight = 9;
    public static int gridWidth = 9;
    public static List<Slot> slots = new();
    public static List<List<Slot>>[] groups = NewGroups();
    public static bool _isInShuffle;
    public static bool _canShuffle;
    public static bool isFinish;
    public static bool isGuide;
    public static List<Slot> lockedSlots = new();
    public static bool isControlDirection;

    /// <summary>The level session that owns the board (given when it builds the board); none outside a level.</summary>
    public static IBoardSession Session { get; private set; } = BoardSession.None;

    /// <summary>The session lets go of the board when its level ends (a later session's board stays).</summary>
    public static void LeaveSession(IBoardSession session)
    {
        if (ReferenceEquals(Session, session)) Session = BoardSession.None;
    }

    /// <summary>True once the level-2 merged rocket has been made horizontal in this attempt.</summary>
    public static bool isMixRocket;

    // Flood-fill scratch: a stamp per cell index stands for the visited set, so clearing it is one increment.
    private static int[] _visited = [];
    private static int _stamp;
    private static int[] _offsets = NoOffsets;
    private static int[] _walk = [];
    private static int[] _found = [];
    // Per-cell facts taken once per regroup, and per-cell masks of the neighbours close enough to join (not a wrap).
    private static byte[] _flags = [];
    private static int[] _bits = [];
    private static byte[] _near = [];
    // A plain cell (a shape not special, filled newly, falling or docked) as one int for the fills: its bit times 16
    // plus its mask of neighbours close enough to join; -1 for every other cell, which a fill looks at through its
    // facts. And whether a shape on the board is starting to fall (a fill beside one clears small regions).
    private static int[] _keys = [];
    private static bool _anyStarting;
    private const byte HasShape = 1, Special = 2, Filled = 4, Falling = 8, Docked = 16, Settled = 32, Starting = 64;
    private static readonly Stack<List<Slot>> FreeLists = new();
    // The facts of each stored group's members or-ed together, in the groups' order (for the typing that follows).
    private static readonly List<int>[] GroupFacts = [new(), new(), new(), new(), new(), new(), new()];
    private static readonly List<Slot> Region = new();
    // How many stored lists of each kind a regroup has written so far.
    private static readonly int[] GroupsKept = new int[7];

    // What the last regroup found and left: beside the facts, the cell and shape at every index and what a regroup
    // writes on a shape (group type, rocket direction, rocket mark, the hint sprite or glow), the rule inputs from
    // outside the board and the groups' sizes. A regroup that wrote nothing new, drew no random direction and lit
    // no glow can only repeat itself over the same state, so the next one is skipped while all of that is as it was.
    // Typing a shape twice alike changes nothing: a shape still as its last typing left it (under the same inputs
    // the typing reads) is not typed again with the same type and direction.
    private struct Seen
    {
        public Slot? Cell;
        public Shape? Shape;
        public object? Look;
        public int Bit, Type, Dir;
        // Special: the shape is a special; Cube: a cube, whose look and dock the regroup reads without a virtual call.
        public bool Mark, Special, Cube;
        // The typing that left the shape as noted (its type and direction) and the inputs it ran under; 0: none.
        public int TypedEpoch, TypedAs, TypedDir;
    }

    private static Seen[] _seen = [];

    // Change tracking of the facts. Every field the facts of an empty cell or of a cube are read from (the cell's
    // shape, bits and dock, its lock; the shape's kind bits, fall state, dock, group type, direction, rocket mark,
    // sprite and shown hint, and its cell) counts a change when it takes another value, and so does every object or
    // component destroyed (a cell's life). A walk over a board of nothing else notes the count it began at; the next
    // one, with nothing counted since on the same cells, would find every fact as it was and is not made. A board with
    // another kind of shape (specials, obstacles, whose facts follow from more than those fields) or a cube under a
    // lock is walked every time.
    private static int _factChanges;
    private static bool _factsKept;
    // The cells the last whole walk found not read from counted fields alone, and whether a shape starting to fall
    // stood on one of the others. While nothing counted changes, only those cells can have other facts: the next
    // walk looks at them alone (_factsHeld: the last walk's facts of the other cells still stand for that).
    private static int[] _untracked = [];
    private static int _untrackedCount;
    private static bool _trackedStarting, _factsHeld;
    private static int _factsTakenAt, _factsDestructions, _factsCount;
    private static List<Slot>? _factsOf;

    /// <summary>Sets a field the board's facts are read from, counting a change when it takes another value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Track(ref int field, int value)
    {
        if (field != value) _factChanges++;
        field = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Track(ref bool field, bool value)
    {
        if (field != value) _factChanges++;
        field = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Track(ref Shape.FallState field, Shape.FallState value)
    {
        if (field != value) _factChanges++;
        field = value;
    }

    /// <summary>The same for a field that holds an object, compared by reference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void TrackRef<T>(ref T field, T value) where T : class?
    {
        if (!ReferenceEquals(field, value)) _factChanges++;
        field = value;
    }

    // The facts the last walk took still hold: nothing they are read from changed since.
    private static bool FactsAsTaken() => _factsKept && NothingCountedSince();

    private static bool NothingCountedSince() =>
        _factsTakenAt == _factChanges && _factsDestructions == GameObject.Destructions
        && ReferenceEquals(_factsOf, slots) && _factsCount == slots.Count;
    private static (bool, bool, bool, bool, int, int, int, int, int) _seenRules;
    private static readonly int[] SeenGroupSizes = new int[8];
    private static (bool, int, bool) _typingInputs;
    private static int _typingEpoch = 1;
    private static bool _regroupSettled;
    private static bool _lastDead;
    private static bool _typingChanged;
    private static bool _drewDirection;
    private static bool _litSpecials;
    private static bool _seenLost;

    private static List<List<Slot>>[] NewGroups()
    {
        var g = new List<List<Slot>>[7];
        for (var i = 0; i < 7; i++) g[i] = new List<List<Slot>>();
        return g;
    }

    /// <summary>Binds the board: the level, its size and its cells in board order.</summary>
    public static void Init(Level level, List<Slot> cells, IBoardSession? session = null)
    {
        Session = session ?? BoardSession.None;
        isMixRocket = false;
        isFinish = false;
        currentLevel = level;
        gridHeight = level.GetHeight();
        gridWidth = level.GetWidth();
        slots = cells;
        ReleaseGroups();
        groups = NewGroups();
        _isInShuffle = false;
        isControlDirection = PlayerPrefs.GetString("isControlDirection", "False") == "True";
        PrepareScratch();
    }

    private static void PrepareScratch()
    {
        _visited = new int[slots.Count];
        _walk = new int[slots.Count + 1];
        _found = new int[slots.Count];
        _stamp = 0;
        _offsets = [-gridHeight, 1, gridHeight, -1];
        _flags = new byte[slots.Count];
        _bits = new int[slots.Count];
        _near = new byte[slots.Count];
        _keys = new int[slots.Count];
        // The key of a cell with the first facts (no shape, bit 0).
        Array.Fill(_keys, -1);
        _seen = new Seen[slots.Count];
        _untracked = new int[slots.Count];
        _untrackedCount = 0;
        _regroupSettled = false;
        _factsKept = _factsHeld = false;
        for (var i = 0; i < slots.Count; i++)
            for (var k = 0; k < 4; k++)
                if (Beside(i, k) >= 0) _near[i] |= (byte)(1 << k);
    }

    /// <summary>
    /// The index of the cell beside cell <paramref name="i"/> in direction k (left, up, right, down), or -1 past the
    /// board's edge: a step up from the top row or down from the bottom row would wrap into the next column.
    /// </summary>
    public static int Beside(int i, int k)
    {
        var h = gridHeight;
        if (h <= 0 || i < 0 || i >= slots.Count) return -1;
        var row = i % h;
        var ni = k switch
        {
            0 => i - h,
            1 => row < h - 1 ? i + 1 : -1,
            2 => i + h,
            _ => row > 0 ? i - 1 : -1,
        };
        return ni >= 0 && ni < slots.Count ? ni : -1;
    }

    /// <summary>
    /// Takes the facts the flood fills read about every cell, once per regroup; true when they, the cells' shapes and
    /// what the last regroup found on those shapes are all as they were.
    /// </summary>
    private static bool TakeFacts()
    {
        if (FactsAsTaken())
        {
#if DEBUG
            CheckFactsAsTaken();
#endif
            return true;
        }
        var changes = _factChanges;
        var destructions = GameObject.Destructions;
        var some = _factsHeld && NothingCountedSince() && _untrackedCount <= _untracked.Length;
        var same = some ? WalkFacts(out var tracked, _untracked.AsSpan(0, _untrackedCount)) : WalkFacts(out tracked);
        (_factsKept, _factsTakenAt, _factsDestructions, _factsOf, _factsCount) = (tracked, changes, destructions, slots, slots.Count);
        _factsHeld = true;
#if DEBUG
        if (some) CheckFactsAsTaken();
#endif
        return same;
    }

#if DEBUG
    // What a walk would find on a board whose facts are kept: the same facts, or a field the facts are read from
    // changed without counting it.
    private static void CheckFactsAsTaken()
    {
        // Kept copies, so that the check allocates nothing on a board of the same size.
        if (_checkFlags.Length != _flags.Length) (_checkFlags, _checkBits, _checkKeys) = (new byte[_flags.Length], new int[_bits.Length], new int[_keys.Length]);
        _flags.CopyTo(_checkFlags, 0);
        _bits.CopyTo(_checkBits, 0);
        _keys.CopyTo(_checkKeys, 0);
        var starting = _anyStarting;
        var same = WalkFacts(out _);
        if (!same || starting != _anyStarting || !_checkFlags.AsSpan().SequenceEqual(_flags) || !_checkBits.AsSpan().SequenceEqual(_bits)
            || !_checkKeys.AsSpan().SequenceEqual(_keys))
            throw new InvalidOperationException("the board's facts changed without a change counted");
    }

    private static byte[] _checkFlags = [];
    private static int[] _checkBits = [], _checkKeys = [];
#endif

    private static bool WalkFacts(out bool tracked) => WalkFacts(out tracked, default, true);

    /// <summary>
    /// The walk of <see cref="TakeFacts"/> over every cell, or with <paramref name="all"/> false over the cells of
    /// <paramref name="only"/> (those the last whole walk found untracked); <paramref name="tracked"/> tells whether
    /// every cell's facts are read from counted fields only (empty cells and cubes without a lock).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool WalkFacts(out bool tracked, ReadOnlySpan<int> only, bool all = false)
    {
        var cells = CollectionsMarshal.AsSpan(slots);
        var count = cells.Length;
        if (_flags.Length < count || _bits.Length < count || _keys.Length < count || _near.Length < count
            || _seen.Length < count || _untracked.Length < count)
        {
            PrepareScratch();
            all = true;
        }
        var untracked = _untracked;
        var u = 0;
        var trackedStarting = false;
        // Every array is at least as long as the board.
        ref var flags = ref MemoryMarshal.GetArrayDataReference(_flags);
        ref var bits = ref MemoryMarshal.GetArrayDataReference(_bits);
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref var near = ref MemoryMarshal.GetArrayDataReference(_near);
        ref var records = ref MemoryMarshal.GetArrayDataReference(_seen);
        var starting = false;
        var same = true;
        var plain = true;
        var walked = all ? count : only.Length;
        for (var j = 0; j < walked; j++)
        {
            var i = all ? j : only[j];
            var c = cells[i];
            var wasPlain = plain;
            plain = true;
            var s = c.shape;
            ref var seen = ref Unsafe.Add(ref records, i);
            var known = ReferenceEquals(c, seen.Cell) && ReferenceEquals(s, seen.Shape);
            var alive = c.IsAlive;
            var f = 0;
            bool noted;
            if (s is null)
            {
                if (alive && c._isDock) f = Docked;
                noted = known;
            }
            else if (known && seen.Cube)
            {
                // A cube noted here: its kind is the one noted, its look and dock are read without a virtual call.
                var cube = Unsafe.As<Cube>(s);
                if (alive)
                    f = HasShape | (seen.Special ? Special : 0) | (cube.filledNewly ? Filled : 0)
                        | (cube.isFalling ? Falling : 0) | (c._isDock || cube.isDock ? Docked : 0)
                        | (IsFallSettled(cube) ? Settled : Starting);
                noted = cube.bit == seen.Bit && cube.groupType == seen.Type && cube.dir == seen.Dir
                    && cube.last_is_rocket == seen.Mark && ReferenceEquals(cube.GroupLook, seen.Look);
                // A lock's dock is its own: a cube under one is not read from counted fields alone.
                if (cube.slot?.lockNode is not null) plain = false;
            }
            else
            {
                // A shape not noted as a cube here: read again at the next walk (once noted, a cube is tracked).
                plain = false;
                if (alive)
                {
                    f = HasShape;
                    // A shape's kind never changes: the one noted here last time is taken from the record.
                    if (known ? seen.Special : s.IsNormalItem()) f |= Special;
                    if (s.filledNewly) f |= Filled;
                    if (s.isFalling) f |= Falling;
                    if (c._isDock || s.isDock) f |= Docked;
                    f |= IsFallSettled(s) ? Settled : Starting;
                }
                noted = known && AsNoted(ref seen, s);
            }
            var bit = c.shapeBit;
            ref var fi = ref Unsafe.Add(ref flags, i);
            ref var bi = ref Unsafe.Add(ref bits, i);
            if (f != fi || bit != bi)
            {
                // The key follows from the facts: written only when they change.
                same = false;
                fi = (byte)f;
                bi = bit;
                Unsafe.Add(ref keys, i) = (f & ~(Settled | Starting)) == HasShape && (uint)bit < 1u << 27
                    ? bit << 4 | Unsafe.Add(ref near, i) : -1;
            }
            starting |= (f & Starting) != 0;
            if (all)
            {
                if (!plain) untracked[u++] = i;
                else trackedStarting |= (f & Starting) != 0;
            }
            plain &= wasPlain;
            if (!noted)
            {
                same = false;
                Note(ref seen, c, s);
            }
        }
        if (all)
        {
            _untrackedCount = u;
            _trackedStarting = trackedStarting;
            _anyStarting = starting;
            tracked = plain;
        }
        else
        {
            _anyStarting = starting | _trackedStarting;
            // The cells not walked are tracked.
            tracked = plain;
        }
        return same;
    }

    // The record's own shape holds what the record notes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AsNoted(ref Seen e, Shape? s) =>
        s is null || (s.bit == e.Bit && s.groupType == e.Type && s.dir == e.Dir && s.last_is_rocket == e.Mark
            && ReferenceEquals(e.Cube ? Unsafe.As<Cube>(s).GroupLook : s.GroupLook, e.Look));

    private static void Note(ref Seen e, Slot c, Shape? s)
    {
        e.TypedEpoch = 0;
        if (!ReferenceEquals(e.Shape, s) || !ReferenceEquals(e.Cell, c))
        {
            e.Special = s is not null && s.IsNormalItem();
            e.Cube = s is Cube;
        }
        e.Cell = c;
        e.Shape = s;
        if (s is null) return;
        e.Bit = s.bit;
        e.Type = s.groupType;
        e.Dir = s.dir;
        e.Mark = s.last_is_rocket;
        e.Look = s.GroupLook;
    }

    // The record of the cell's shape as this regroup found it, or a null reference when the cell is not where its
    // index says (a null reference is only compared, never read).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Seen NotedAt(Slot c, Shape s)
    {
        if ((uint)c.index < (uint)_seen.Length)
        {
            ref var e = ref _seen[c.index];
            if (ReferenceEquals(e.Cell, c) && ReferenceEquals(e.Shape, s)) return ref e;
        }
        return ref Unsafe.NullRef<Seen>();
    }

    // A regroup changed what it leaves on the shape of the cell: noted as it is now.
    private static void Changed(ref Seen e, Slot c, Shape s)
    {
        _typingChanged = true;
        if (Unsafe.IsNullRef(ref e)) _seenLost = true;
        else Note(ref e, c, s);
    }

    private static (bool, bool, bool, bool, int, int, int, int, int) RuleInputs() =>
        (FallManager.IsBusy(), FallManager.IsUsingItem(), isControlDirection, isGuide, Session.LevelNumber, gridHeight,
            Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO);

    // The number of groups of each kind and of their members (a caller may empty the stored lists).
    private static bool GroupsAsSeen()
    {
        var members = 0;
        for (var k = 0; k < 7; k++)
        {
            if (groups[k].Count != SeenGroupSizes[k]) return false;
            foreach (var g in CollectionsMarshal.AsSpan(groups[k])) members += g.Count;
        }
        return members == SeenGroupSizes[7];
    }

    private static void RecordGroups()
    {
        var members = 0;
        for (var k = 0; k < 7; k++)
        {
            SeenGroupSizes[k] = groups[k].Count;
            foreach (var g in CollectionsMarshal.AsSpan(groups[k])) members += g.Count;
        }
        SeenGroupSizes[7] = members;
    }

    /// <summary>Gives the shape of a cell a group type, noting whether that changed what it holds or shows.</summary>
    private static void SetType(Slot c, Shape s, int type, int direction) => SetType(ref NotedAt(c, s), c, s, type, direction);

    // The same with the shape's record (as this regroup found it and changed it) in hand, or a null reference.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetType(ref Seen e, Slot c, Shape s, int type, int direction)
    {
        // A rocket without a direction draws one: never a repeat.
        if (!Unsafe.IsNullRef(ref e) && e.TypedEpoch == _typingEpoch && e.TypedAs == type && e.TypedDir == direction
            && (direction != 0 || type != Const.GROUP_TYPE.ROCKET)) return;
        Retype(ref e, c, s, type, direction);
    }

    private static void Retype(ref Seen e, Slot c, Shape s, int type, int direction)
    {
        if (Unsafe.IsNullRef(ref e))
        {
            s.SetGroupType(type, direction);
            _typingChanged = _seenLost = true;
            return;
        }
        s.SetGroupType(type, direction);
        if (s.groupType != e.Type || s.dir != e.Dir || !ReferenceEquals(s.GroupLook, e.Look)) Changed(ref e, c, s);
        e.TypedEpoch = _typingEpoch;
        e.TypedAs = type;
        e.TypedDir = direction;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetRocketMark(Slot c, Shape s, bool value)
    {
        if (s.last_is_rocket != value) MarkRocket(c, s, value);
    }

    private static void MarkRocket(Slot c, Shape s, bool value)
    {
        s.last_is_rocket = value;
        ref var e = ref NotedAt(c, s);
        if (Unsafe.IsNullRef(ref e)) { _typingChanged = _seenLost = true; return; }
        // The typing noted stays what it was: the mark is not part of it.
        var (epoch, typedAs, typedDir) = (e.TypedEpoch, e.TypedAs, e.TypedDir);
        Changed(ref e, c, s);
        (e.TypedEpoch, e.TypedAs, e.TypedDir) = (epoch, typedAs, typedDir);
    }

    // A cell with these facts may join a group reached from a cell with the other facts: it has a shape that is a
    // special, or one not filled newly and not falling (or falling beside a settled cell); and it is not docked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Joinable(int f, int from) =>
        (f & (HasShape | Docked)) == HasShape
        && ((f & Special) != 0 || ((f & Filled) == 0 && ((f & Falling) == 0 || (from & Settled) != 0)));

    private static bool SameKindAt(int a, int b) => _bits[a] == _bits[b] || ((_flags[a] & _flags[b] & Special) != 0);

    /// <summary>Forgets the board (tests, the end of a session).</summary>
    public static void ResetState()
    {
        Session = BoardSession.None;
        isMixRocket = false;
        currentLevel = null;
        gridHeight = 9;
        gridWidth = 9;
        slots = new List<Slot>();
        groups = NewGroups();
        FreeLists.Clear();
        _isInShuffle = false;
        _canShuffle = false;
        isFinish = false;
        isGuide = false;
        isControlDirection = false;
        lockedSlots.Clear();
        _visited = [];
        _walk = [];
        _found = [];
        _offsets = NoOffsets;
        _flags = [];
        _bits = [];
        _near = [];
        _keys = [];
        _seen = [];
        _untracked = [];
        _untrackedCount = 0;
        _regroupSettled = false;
        _factsKept = _factsHeld = false;
    }

    // ----- grouping -----

    private static bool IsFallSettled(Shape s) => s.state is Shape.FallState.Falling or Shape.FallState.Completed or Shape.FallState.Destroyed;

    private static bool Visited(int i) => _visited[i] == _stamp;
    private static void Visit(int i) => _visited[i] = _stamp;

    private static List<Slot> TakeList()
    {
        if (FreeLists.Count > 0) return FreeLists.Pop();
        return new List<Slot>(16);
    }

    // The stored lists of one kind past the first count go back to the free lists.
    private static void ReleaseFrom(List<List<Slot>> stored, int count)
    {
        if (stored.Count <= count) return;
        foreach (var g in CollectionsMarshal.AsSpan(stored)[count..])
        {
            g.Clear();
            FreeLists.Push(g);
        }
        stored.RemoveRange(count, stored.Count - count);
    }

    private static void ReleaseGroups()
    {
        foreach (var entry in groups)
        {
            foreach (var g in CollectionsMarshal.AsSpan(entry))
            {
                g.Clear();
                FreeLists.Push(g);
            }
            entry.Clear();
        }
    }

    /// <summary>
    /// Brings the tap groups and their group types up to date; true means a dead board (no colour group of two or
    /// more could be typed). With <paramref name="isDo"/> false nothing changes. The group lists are reused: a caller
    /// holds a group only until the next regroup. A board where nothing changed since a regroup that changed nothing
    /// keeps its groups (the level regroups every frame).
    /// </summary>
    public static bool UpdateGroups(bool isDo)
    {
        if (!isDo) return false;
        return Regroup(false);
    }

    /// <summary>Recomputes the tap groups and their group types whether or not anything changed; true for a dead board.</summary>
    public static bool FindGroups() => Regroup(true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Regroup(bool always)
    {
        if (_visited.Length != slots.Count) PrepareScratch();
        var same = TakeFacts();
        var rules = RuleInputs();
        if (!always && _regroupSettled && same && rules == _seenRules && GroupsAsSeen())
        {
            _canShuffle = _lastDead;
            return _lastDead;
        }
        _seenRules = rules;
        // What the shapes' own typing reads besides the shape: another value makes every earlier typing old.
        var typingInputs = (isControlDirection, Session.LevelNumber, isGuide);
        if (typingInputs != _typingInputs)
        {
            _typingInputs = typingInputs;
            _typingEpoch++;
        }
        _typingChanged = _drewDirection = _litSpecials = false;
        // The lists the last regroup stored are written over in place, kind by kind; what is left over is let go.
        var kept = GroupsKept;
        for (var k = 0; k < 7; k++) kept[k] = 0;
        foreach (var l in GroupFacts) l.Clear();
        _stamp++;
        if (_stamp == int.MaxValue) { Array.Clear(_visited); _stamp = 1; }
        var flags = _flags;
        var bits = _bits;
        var visited = _visited;
        var records = _seen;
        var found = _found;
        var keys = _keys;
        var offsets = _offsets;
        var stamp = _stamp;
        var cells = CollectionsMarshal.AsSpan(slots);
        var count = Math.Min(cells.Length, Math.Min(flags.Length, Math.Min(visited.Length, records.Length)));
        for (var i = 0; i < count; i++)
        {
            var f = flags[i];
            // A cell without a shape (or a dead one) starts nothing and a fill that reaches it stops there.
            if ((f & HasShape) == 0 || visited[i] == stamp) continue;
            visited[i] = stamp;
            var cell = cells[i];
            if (Joinable(f, f))
            {
                var k = (f & Special) != 0 ? 0 : bits[i] >> 8;
                if (k is < 0 or > 6) continue;
                // A lone plain cell takes nothing and, beside plain cells only, never clears a region.
                var n = keys[i] >= 0 && offsets.Length == 4 && Lone(keys, visited, offsets, i, stamp) ? 0
                    : !_anyStarting ? FillSettled(i)
                    : (f & Starting) == 0 && FillSettled(i, true) is var m and >= 0 ? m : FillFrom(i);
                if (n > 0)
                {
                    // The members in the order the fill took them, then the cell it started from.
                    var stored = groups[k];
                    var reuse = kept[k] < stored.Count;
                    var members = reuse ? stored[kept[k]] : TakeList();
                    kept[k]++;
                    CollectionsMarshal.SetCount(members, n + 1);
                    var into = CollectionsMarshal.AsSpan(members);
                    var gf = (int)f;
                    // A list written over with the members it holds already is left as it is: storing a reference
                    // costs more than comparing it, and a board that changed little keeps most of its groups.
                    for (var j = 0; j < n; j++)
                    {
                        var at = found[j];
                        var member = cells[at];
                        if (!ReferenceEquals(into[j], member)) into[j] = member;
                        gf |= flags[at];
                    }
                    if (!ReferenceEquals(into[n], cell)) into[n] = cell;
                    if (!reuse) stored.Add(members);
                    GroupFacts[k].Add(gf);
                }
                // The facts noted the cell and its shape at their index (the record holds that shape).
                else SetType(ref records[i], cell, records[i].Shape!, Const.GROUP_TYPE.NONE, 0);
            }
            else if ((f & HasShape) != 0 && (f & Starting) != 0)
            {
                ClearSmallRegion(cell, cell.shape);
            }
        }
        for (var k = 0; k < 7; k++) ReleaseFrom(groups[k], kept[k]);
        var dead = TypeGroups(true);
        // The typing writes only shapes' group state, never a fact the fills read.
        _regroupSettled = !_typingChanged && !_drewDirection && !_litSpecials;
        _lastDead = dead;
        if (_seenLost)
        {
            // A cell stood at an index it does not name: the record is taken over again.
            _seenLost = _regroupSettled = _factsKept = _factsHeld = false;
            Array.Clear(_seen);
        }
        RecordGroups();
        return dead;
    }

    private static void ClearSmallRegion(Slot from, Shape? alsoClear)
    {
        Region.Clear();
        RealArounds(from, Region);
        if (Region.Count >= Const.ITEM_NEED_NUM.ROCKET - 1) return;
        if (alsoClear is not null) SetType(from, alsoClear, Const.GROUP_TYPE.NONE, 0);
        foreach (var c in Region)
            if (c.shape is { } s) SetType(c, s, Const.GROUP_TYPE.NONE, 0);
    }

    public static void Arounds(Slot r, List<Slot> members)
    {
        if (_flags.Length != slots.Count) { PrepareScratch(); TakeFacts(); }
        var n = FillFrom(r.index);
        for (var j = 0; j < n; j++) members.Add(slots[_found[j]]);
    }

    // The fill from one cell, depth first: every neighbour that joins is taken and its own neighbours walked before
    // the next direction is looked at. The cell being walked and its next direction stay in hand; a cell left for a
    // neighbour waits on the walk (its index times 4 plus the direction to go on with). The cells taken (not the
    // start) go to _found in the order taken; gives their number.
    private static int FillFrom(int start)
    {
        var found = _found;
        var n = 0;
        var flags = _flags;
        var bits = _bits;
        var visited = _visited;
        var near = _near;
        var offsets = _offsets;
        var walk = _walk;
        var stamp = _stamp;
        var count = flags.Length;
        var top = 0;
        var ri = start;
        var k = 0;
        int fr = flags[ri], br = bits[ri], nr = near[ri];
        while (true)
        {
            if (k == 4)
            {
                if (top == 0) return n;
                var frame = walk[--top];
                ri = frame >> 2;
                k = frame & 3;
                (fr, br, nr) = (flags[ri], bits[ri], near[ri]);
            }
            var ni = ri + offsets[k];
            var dir = k++;
            if ((uint)ni >= (uint)count || visited[ni] == stamp) continue;
            var f = flags[ni];
            var joins = (nr & (1 << dir)) != 0;
            if (Joinable(f, fr))
            {
                if (joins && (bits[ni] == br || (f & fr & Special) != 0))
                {
                    visited[ni] = stamp;
                    found[n++] = ni;
                    if (k < 4) walk[top++] = (ri << 2) | k;
                    ri = ni;
                    k = 0;
                    (fr, br, nr) = (flags[ri], bits[ri], near[ri]);
                }
            }
            else
            {
                if ((f & HasShape) != 0 && (fr & Starting) != 0) ClearSmallRegion(slots[ni], slots[ni].shape);
                visited[ni] = stamp;
            }
        }
    }

    // The fill from one cell on a board where no shape is starting to fall: the same walk and the same cells taken
    // as FillFrom, which it then never needs to leave for a small region; plain cells are compared by their keys.
    // With untilStarting, on any board: FillFrom leaves for a small region only from a taken cell whose shape is
    // starting to fall, so the walk stops before taking one, lets go of the cells it took and gives -1 (the cells it
    // saw that can never join stay visited, as FillFrom's walk over the same cells leaves them).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FillSettled(int start, bool untilStarting = false)
    {
        var keyArray = _keys;
        var count = keyArray.Length;
        if (_visited.Length != count || _found.Length != count || _walk.Length <= count || _offsets.Length != 4
            || (uint)start >= (uint)count)
            return FillFrom(start);
        // Every array is as long as the board (the walk one longer), and every index used is checked against it.
        ref var keys = ref MemoryMarshal.GetArrayDataReference(keyArray);
        ref var visited = ref MemoryMarshal.GetArrayDataReference(_visited);
        ref var found = ref MemoryMarshal.GetArrayDataReference(_found);
        ref var walk = ref MemoryMarshal.GetArrayDataReference(_walk);
        ref var offsets = ref MemoryMarshal.GetArrayDataReference(_offsets);
        var stamp = _stamp;
        var n = 0;
        var top = 0;
        var ri = start;
        var k = 0;
        var kr = Unsafe.Add(ref keys, ri);
        while (true)
        {
            if (k == 4)
            {
                if (top == 0) return n;
                var frame = Unsafe.Add(ref walk, --top);
                ri = frame >> 2;
                k = frame & 3;
                kr = Unsafe.Add(ref keys, ri);
            }
            var dir = k++;
            var ni = ri + Unsafe.Add(ref offsets, dir);
            if ((uint)ni >= (uint)count || Unsafe.Add(ref visited, ni) == stamp) continue;
            var kn = Unsafe.Add(ref keys, ni);
            if ((kn | kr) >= 0)
            {
                // Two plain cells: the same bit beside each other joins; nothing else happens.
                if (((kn ^ kr) >> 4) != 0 || (kr & (1 << dir)) == 0) continue;
            }
            else if (!JoinsSettled(ri, ni, dir)) continue;
            if (untilStarting && (_flags[ni] & Starting) != 0)
            {
                for (var j = 0; j < n; j++) Unsafe.Add(ref visited, Unsafe.Add(ref found, j)) = 0;
                return -1;
            }
            Unsafe.Add(ref visited, ni) = stamp;
            Unsafe.Add(ref found, n++) = ni;
            if (k < 4) Unsafe.Add(ref walk, top++) = (ri << 2) | k;
            ri = ni;
            k = 0;
            kr = Unsafe.Add(ref keys, ri);
        }
    }

    // True when a plain cell's fill would take nothing and change nothing: every neighbour is past the edge,
    // visited, or a plain cell that does not join it (a plain cell always may join, so no region is cleared).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Lone(int[] keys, int[] visited, int[] offsets, int i, int stamp)
    {
        var ki = keys[i];
        for (var dir = 0; dir < 4; dir++)
        {
            var ni = i + offsets[dir];
            if ((uint)ni >= (uint)keys.Length || (uint)ni >= (uint)visited.Length || visited[ni] == stamp) continue;
            var kn = keys[ni];
            if (kn < 0 || (((kn ^ ki) >> 4) == 0 && (ki & (1 << dir)) != 0)) return false;
        }
        return true;
    }

    // FillFrom's test of a neighbour, no shape starting to fall: true when it joins; one that never can is visited.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool JoinsSettled(int ri, int ni, int dir)
    {
        int f = _flags[ni], fr = _flags[ri];
        if (Joinable(f, fr))
            return (_near[ri] & (1 << dir)) != 0 && (_bits[ni] == _bits[ri] || (f & fr & Special) != 0);
        _visited[ni] = _stamp;
        return false;
    }

    public static void RealArounds(Slot r, List<Slot> region)
    {
        if (_flags.Length != slots.Count) { PrepareScratch(); TakeFacts(); }
        var ri = r.index;
        var near = _near[ri];
        for (var k = 0; k < 4; k++)
        {
            var ni = ri + _offsets[k];
            if (ni < 0 || ni >= slots.Count || Visited(ni)) continue;
            var f = _flags[ni];
            if ((f & HasShape) == 0 || (f & Docked) != 0)
            {
                Visit(ni);
                continue;
            }
            if ((near & (1 << k)) != 0 && SameKindAt(ni, ri))
            {
                Visit(ni);
                var s = slots[ni];
                region.Add(s);
                RealArounds(s, region);
            }
        }
    }

    /// <summary>Types the stored groups; true when no colour group could be typed (a dead board).</summary>
    public static bool UpdateSlotGroupType() => TypeGroups(false);

    // With fresh, the groups are the ones this regroup just found, whose members' facts are in GroupFacts.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TypeGroups(bool fresh)
    {
        var typed = false;
        var busy = FallManager.IsBusy();
        var usingItem = FallManager.IsUsingItem();
        for (var k = 0; k < 7; k++)
        {
            var list = CollectionsMarshal.AsSpan(groups[k]);
            var facts = CollectionsMarshal.AsSpan(GroupFacts[k]);
            fresh &= facts.Length == list.Length;
            for (var g = 0; g < list.Length; g++)
            {
                var group = list[g];
                var members = CollectionsMarshal.AsSpan(group);
                if (fresh)
                {
                    var gf = facts[g];
                    if ((gf & Falling) != 0 || (busy && !usingItem && (gf & Special) == 0)) continue;
                }
                else
                {
                    if (AnyFalling(members)) continue;
                    if (busy && !usingItem && !HoldsSpecial(members)) continue;
                }
                var n = group.Count;
                int type;
                var d = 0;
                if (k == 0) type = Const.GROUP_TYPE.ITEM;
                else if (n >= Const.ITEM_NEED_NUM.DISCO) type = Const.GROUP_TYPE.DISCO;
                else if (n >= Const.ITEM_NEED_NUM.BOMB) type = Const.GROUP_TYPE.BOMB;
                else if (n >= Const.ITEM_NEED_NUM.ROCKET) type = Const.GROUP_TYPE.ROCKET;
                else type = Const.GROUP_TYPE.NONE;
                if (type == Const.GROUP_TYPE.ROCKET)
                {
                    foreach (var c in members)
                        if (c.shape is { last_is_rocket: true, dir: not 0 } s) d = s.dir;
                    foreach (var c in members) if (c.shape is { } s) SetRocketMark(c, s, true);
                    if (d == 0) { d = GameRandom.Range(1, 3); _drewDirection = true; }
                }
                if (n < Const.ITEM_NEED_NUM.ROCKET || n >= Const.ITEM_NEED_NUM.BOMB)
                    // Not a rocket group: the rocket direction it had is forgotten.
                    foreach (var c in members)
                    {
                        if (c.shape is not { } s) continue;
                        SetRocketMark(c, s, false);
                        SetType(c, s, type, d);
                    }
                else
                    foreach (var c in members)
                        if (c.shape is { } s) SetType(c, s, type, d);
                // Touching specials light a glow; one that could not light tries again at the next regroup.
                if (k == 0)
                    foreach (var c in members)
                        if (c.shape is ComboItem { LitAsGrouped: false }) _litSpecials = true;
                if (k > 0) typed = true;
            }
        }
        _canShuffle = !typed;
        return !typed;
    }

    private static bool AnyFalling(ReadOnlySpan<Slot> group)
    {
        foreach (var c in group) if (c.shape is { isFalling: true }) return true;
        return false;
    }

    private static bool HoldsSpecial(ReadOnlySpan<Slot> group)
    {
        foreach (var c in group) if (c.IsNormalItem()) return true;
        return false;
    }

    /// <summary>The current group holding the cell (the stored list itself), or a new empty list.</summary>
    public static List<Slot> GetGroupBySlot(Slot cell)
    {
        int k;
        if (cell.IsNormalItem()) k = 0;
        else
        {
            if (cell.shapeBit < 0) return new List<Slot>();
            k = cell.shapeBit >> 8;
            if (k >= 7) return new List<Slot>();
        }
        foreach (var g in groups[k])
            if (g.Contains(cell)) return g;
        return new List<Slot>();
    }

    /// <summary>Empties every group and gives every shape on the board the group type none.</summary>
    public void ClearGroup()
    {
        ReleaseGroups();
        foreach (var c in slots) c.shape?.SetGroupType(Const.GROUP_TYPE.NONE, 0);
    }

    // ----- hits -----

    /// <summary>
    /// One use of a cell. True when the cell held a shape and the level is not finished (whether or not the shape
    /// took the use); a taken use sends its score, read before the use.
    /// </summary>
    public static bool TryUseShape(Slot? cell, int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (cell is null || !cell.IsAlive || cell.IsEmpty() || isFinish)
        {
            if (cell is not null && cell.IsAlive && cell.lockNode is Bubble bubble && bubble.IsAlive
                && useType is Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)
                bubble.ShakeWithEmpty();
            return false;
        }
        var score = cell.shape!.GetScore();
        if (cell.UseShape(useType, byBit, bySlot)) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ADD_SCORE, score);
        return true;
    }

    /// <summary>The neighbour hit of a blast: every neighbour of every member (twice when next to two) that is not in the group.</summary>
    public static void BreakAround(List<Slot> group)
    {
        if (group.Count == 0) return;
        lockedSlots.Clear();
        foreach (var m in group) AddNeighbours(m, lockedSlots);
        var byBit = group[0].shapeBit;
        // A hit can change the board; the list is walked as it was made.
        for (var i = 0; i < lockedSlots.Count; i++)
        {
            var c = lockedSlots[i];
            if (group.Contains(c)) continue;
            if (!c.IsNormalItem() || c.IsDock()) TryUseShape(c, Const.USE_TYPE.BE_HIT, byBit, null);
        }
    }

    public static void BreakAround(Slot cell)
    {
        lockedSlots.Clear();
        AddNeighbours(cell, lockedSlots);
        for (var i = 0; i < lockedSlots.Count; i++)
        {
            var c = lockedSlots[i];
            if (c == cell) continue;
            if (!c.IsNormalItem() || c.IsDock()) TryUseShape(c, Const.USE_TYPE.BE_HIT, cell.shapeBit, null);
        }
    }

    /// <summary>True when the goals are complete or the level's move budget is below 1.</summary>
    public static bool IsGameFinsh() => LevelManager.Session.GoalsComplete() || (currentLevel?.GetMoveCount() ?? 0) < 1;
}
