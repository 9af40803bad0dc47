using System.Diagnostics;
using TileBlast.Art.Audio;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;

namespace TileBlast.Art;

/// <summary>
/// The game's art and sound: every sprite and sound a path names is painted or synthesised on first request and
/// kept. <see cref="Install"/> registers the resource resolvers; a family of sprites is painted into its atlas pages
/// the first time one of its sprites is asked for. The atlases are the engine's <see cref="SpriteAtlas"/>: the
/// resources hand them out under "SkinN/Atlas/" + family, so the atlas request hook of the engine can deliver them.
/// </summary>
public static class ArtKit
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Lazy<SpriteAtlas>> Painting = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite?> SpriteCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> ConventionLog = new(StringComparer.Ordinal);
    /// <summary>Stand-ins handed out on the main thread before their family was painted, by family.</summary>
    private static readonly Dictionary<string, List<Sprite>> Waiting = new(StringComparer.Ordinal);

    /// <summary>
    /// On, the main thread never waits for a family: a sprite asked for before its family is painted is handed out
    /// as a stand-in of its size that draws once the family arrives, and atlas loads with a callback call it then.
    /// The game's start in a window turns it on (its frames deliver the families); off (headless, where frames run
    /// faster than the painting and nobody looks), a request waits for its family.
    /// </summary>
    public static bool DeliverLater { get; set; }

    /// <summary>Whether every sprite handed out as a stand-in has received its painted pixels.</summary>
    public static bool AllDelivered
    {
        get { lock (Gate) return Waiting.Count == 0 && _paintingByConvention == 0; }
    }

    /// <summary>Sprites painted by the words of their names on workers for the main thread, not handed over yet.</summary>
    private static int _paintingByConvention;

    /// <summary>Pixels around each packed sprite, filled with its edge pixels so that bilinear sampling never bleeds.</summary>
    private const int Gutter = 2;

    /// <summary>Folders under a skin folder that hold no images.</summary>
    private static readonly string[] NonImageFolders = { "prefabs", "sounds", "loopsounds", "music", "leveljiami", "levelsnew", "atlas", "configs", "fonts", "material", "levels" };

    /// <summary>Milliseconds spent painting, by family (for the start-up report).</summary>
    public static IReadOnlyDictionary<string, double> PaintTimes => _paintTimes;
    private static readonly Dictionary<string, double> _paintTimes = new(StringComparer.Ordinal);

    /// <summary>The families the catalogue packs, plus "dynamic" for sprites painted by convention.</summary>
    public static IReadOnlyList<string> Families => ArtCatalogue.Families;

    /// <summary>Paths answered by convention so far, with the rule that painted each.</summary>
    public static IReadOnlyDictionary<string, string> ConventionPaths => ConventionLog;

    /// <summary>The resource path of the gray UI material.</summary>
    public const string GrayMaterialPath = "common/material/UI_Gray";

    /// <summary>Registers the sprite, atlas, sound, font and material resolvers with the resources.</summary>
    public static void Install()
    {
        Resources.AddResolver<Sprite>(ResolveSprite);
        Resources.AddResolver<SpriteAtlas>(ResolveAtlas);
        Resources.AddResolver<AudioClip>(SoundBank.Resolve);
        Resources.AddResolver<Font>(ArtFonts.Resolve);
        Resources.AddResolver<Material>(ResolveMaterial);
        AssetMemory.Settled -= LetUndrawnPagesGo;
        AssetMemory.Settled += LetUndrawnPagesGo;
    }

    /// <summary>The materials the views load by path: the gray UI material is the renderer's desaturating one.</summary>
    private static Material? ResolveMaterial(string key) =>
        key == ResourcePath.Normalize(GrayMaterialPath) ? Material.Gray : null;

    /// <summary>The atlas of a family, painted and packed on first use; null for an unknown tag.</summary>
    public static SpriteAtlas? GetAtlas(string tag)
    {
        var key = ResourcePath.Normalize(tag);
        Lazy<SpriteAtlas> painting;
        lock (Gate)
        {
            if (Atlases.TryGetValue(key, out var a)) return a;
            if (key == "dynamic") return Atlases[key] = new SpriteAtlas("dynamic", 1024, Gutter);
            if (!ArtCatalogue.Families.Contains(key)) return null;
            painting = PaintingOf(key);
        }
        // Painted outside the gate: other families (and the sprites already painted) stay available meanwhile.
        var built = painting.Value;
        lock (Gate)
        {
            if (Atlases.TryGetValue(key, out var first)) return first;
            Painting.Remove(key);
            return Atlases[key] = built;
        }
    }

    /// <summary>The atlas of a family when it is in memory now (nothing is painted or unpacked for it).</summary>
    public static SpriteAtlas? Resident(string tag)
    {
        lock (Gate) return Atlases.GetValueOrDefault(ResourcePath.Normalize(tag));
    }

    /// <summary>The families whose pages leave the device at every scene switch (see <see cref="LetScenePagesGo"/>).</summary>
    private static readonly string[] LeaveAtSwitches = { ArtCatalogue.Game, ArtCatalogue.Backgrounds };

    /// <summary>
    /// A scene switch: the board family's pages and the backgrounds leave the device, to come back only as far down
    /// as the next scene draws them (made again from the painted cache; their sprites stay valid). A level uses a
    /// part of the board's sprites, a different part from level to level, and the pages otherwise hold the union of
    /// them all; a scene draws its own backgrounds, and the hall's would otherwise stay through every level. Pages
    /// that no scene has drawn yet keep their sprites until the new scene has drawn its first frames (see
    /// <see cref="LetUndrawnPagesGo"/>): the families unpacked at start for the hall are drawn by it only after
    /// the first switch, and letting them go here would unpack them a second time while the player waits.
    /// </summary>
    public static void LetScenePagesGo()
    {
        foreach (var family in LeaveAtSwitches) LetPagesGo(family);
    }

    /// <summary>
    /// A level is being entered: the interface family's pages leave the device. The hall draws from all of them, a
    /// level and its windows from the first only (see <see cref="InALevel"/>); each page comes back whole, made again
    /// from the painted cache, when a scene next draws from it (the first under the loading curtain, the others when
    /// the hall is back, behind it too).
    /// </summary>
    public static void LetHallPagesGo() => LetPagesGo(ArtCatalogue.Common);

    // A family's pages that can be made again from the painted cache leave the device.
    private static void LetPagesGo(string family)
    {
        if (Resident(family) is { } atlas)
            foreach (var page in atlas.Pages)
                if (page.Restore is not null) Graphics.Device.ReleaseTexture(page);
    }

    /// <summary>
    /// The new scene has drawn its first frames: the pages it has not drawn (a board page the level does not use,
    /// families unpacked for it or painted meanwhile) let go of what they hold in memory, and a collection in the
    /// background hands it back.
    /// </summary>
    private static void LetUndrawnPagesGo()
    {
        if (LetGoOfUndrawnRegions()) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    private static bool LetGoOfUndrawnRegions()
    {
        var letGo = false;
        foreach (var family in Families)
            if (Resident(family) is { } atlas)
                foreach (var page in atlas.Pages)
                    letGo |= page.LetGoOfRegions();
        return letGo;
    }

    /// <summary>The one painting of a family, started by whoever asks first (under the gate).</summary>
    private static Lazy<SpriteAtlas> PaintingOf(string key)
    {
        if (!Painting.TryGetValue(key, out var painting))
            Painting[key] = painting = new Lazy<SpriteAtlas>(() => BuildFamily(key), LazyThreadSafetyMode.ExecutionAndPublication);
        return painting;
    }

    /// <summary>The families the first screens (start-up, loading curtain, hall) draw: painted before the others.</summary>
    private static readonly string[] FirstFamilies = { ArtCatalogue.Common, ArtCatalogue.Backgrounds };

    /// <summary>The families a level's board draws.</summary>
    private static readonly string[] LevelFamilies = { ArtCatalogue.Game, ArtCatalogue.GameUi, ArtCatalogue.Goal };

    /// <summary>
    /// Starts painting every family not painted yet on a worker thread: first the ones the first screens draw, then
    /// the rest side by side, so that the first frames find their atlases ready or nearly so. A family asked for
    /// meanwhile waits for its own painting only.
    /// </summary>
    /// <param name="level">The start opens a level: its board's families are painted with the first ones.</param>
    /// <returns>A task that ends when the first screens' families are painted (the others go on).</returns>
    public static Task Prewarm(bool level = false)
    {
        var first = ArtCatalogue.Families.Where(f => FirstFamilies.Contains(f) || level && LevelFamilies.Contains(f)).ToList();
        var rest = ArtCatalogue.Families.Except(first).ToList();
        // In the window a start into the hall only puts the level's families in the painted cache on disk: they hold
        // no memory until a level asks for them, and that request unpacks them (meanwhile its sprites are stand-ins).
        var onDisk = DeliverLater && PaintedCache.Directory is not null && !level ? rest.Intersect(LevelFamilies).ToList() : [];
        var firstDone = Task.Run(() => Paint(first));
        firstDone.ContinueWith(_ =>
        {
            Paint(rest.Except(onDisk).ToList());
            PaintToDisk(onDisk);
            // The painting's buffers are garbage now: the next scene switch gives their memory back.
            AssetMemory.GiveBackAtNextCollect();
        }, TaskScheduler.Default);
        return firstDone;
    }

    /// <summary>Paints the families that have no current file on disk into their files, keeping nothing in memory.</summary>
    private static void PaintToDisk(IReadOnlyList<string> families)
    {
        try
        {
            Parallel.ForEach(families, f =>
            {
                lock (Gate)
                    if (Atlases.ContainsKey(f) || Painting.ContainsKey(f)) return;
                var entries = EntriesOf(f);
                if (!PaintedCache.Holds(f, entries)) PaintedCache.Save(f, entries, PaintEntries(entries));
            });
        }
        catch (AggregateException e) { Log.Error("art: painting failed: " + e.InnerException?.Message); }
    }

    private static byte[][] PaintEntries(ArtEntry[] entries)
    {
        var painted = new byte[entries.Length][];
        Parallel.For(0, entries.Length, i => painted[i] = entries[i].Render().ToBytes());
        return painted;
    }

    /// <summary>Paints the families side by side; one already being painted is waited for, not painted again.</summary>
    private static void Paint(IReadOnlyList<string> families)
    {
        try { Parallel.ForEach(families, f => GetAtlas(f)); }
        catch (AggregateException e) { Log.Error("art: painting failed: " + e.InnerException?.Message); }
    }

    private static SpriteAtlas BuildFamily(string key)
    {
        {
            var sw = Stopwatch.StartNew();
            var entries = EntriesOf(key);
            var size = key is ArtCatalogue.Game ? 2048 : 1024;
            var packed = entries.DistinctBy(e => e.Name, StringComparer.OrdinalIgnoreCase).Select(e => (e.Width, e.Height)).ToList();
            // A scene draws one or two backgrounds of the family: each gets a page of its own (the smaller ones fit
            // below), so that the device holds only the ones drawn.
            var width = key == ArtCatalogue.Backgrounds ? packed.Max(p => p.Width) + Gutter * 2 : SpriteAtlas.SnugPageWidth(packed, size, Gutter);
            var atlas = new SpriteAtlas(key, size, Gutter, width);
            void Pack(SpriteAtlas into, int i, ReadOnlySpan<byte> pixels)
            {
                // A file name packed once keeps its first sprite (a later entry of the same name is served by it).
                if (!into.Contains(entries[i].Name)) into.Add(entries[i].Name, entries[i].Width, entries[i].Height, pixels, null, entries[i].PixelsPerUnit, entries[i].Border);
            }
            // In the window a family's pages are made from the painted cache as far down as they are drawn: nothing of
            // them is unpacked ahead (a level draws a part of the board's, the hall's pages and windows some of the
            // others'). The first screens' interface family too, though they draw it nearly whole: unpacked ahead,
            // its pages stood whole in memory beside their copies on the device until uploaded, some 13 MB more at
            // the start's highest, and the start was no quicker for it.
            var onlyAsDrawn = DeliverLater && PaintedCache.Holds(key, entries);
            if (onlyAsDrawn)
            {
                foreach (var e in entries)
                    if (!atlas.Contains(e.Name)) atlas.Reserve(e.Name, e.Width, e.Height, null, e.PixelsPerUnit, e.Border);
            }
            // Unpacked from disk straight onto the pages; without a usable file (or one that fails part way) painted.
            else if (!PaintedCache.Load(key, entries, (i, px) => Pack(atlas, i, px), () => atlas = new SpriteAtlas(key, size, Gutter, width)))
            {
                atlas = new SpriteAtlas(key, size, Gutter, width);
                var painted = PaintEntries(entries);
                // Written off the road: whoever waits for this family does not wait for the disk.
                PaintedCache.SaveLater(key, entries, painted);
                for (var i = 0; i < entries.Length; i++) Pack(atlas, i, painted[i]);
            }
            // The board's pages are large and a level draws only part of them: they go to the device only as far
            // down as drawn, as do the backgrounds' (a smaller picture below one is drawn only by its own screen).
            // The other families' pages are drawn nearly whole by the screens that use them.
            // Every family's pages can make their pixels again, so that pages no scene draws need not stay in memory.
            atlas.RestoreWith((names, give) => Repaint(key, entries, names, give), whole: !LeaveAtSwitches.Contains(key));
            if (onlyAsDrawn)
                foreach (var page in atlas.Pages) page.LetGoOfRegions();
            lock (_paintTimes) _paintTimes[key] = sw.Elapsed.TotalMilliseconds;
            StartMarks.Mark("family " + key);
            return atlas;
        }
    }

    /// <summary>
    /// The pixels of some sprites of a family again (its pages keep on the device only the rows drawn so far):
    /// unpacked from the painted cache, else painted.
    /// </summary>
    private static void Repaint(string family, ArtEntry[] entries, IReadOnlyList<string> names, Action<string, ReadOnlySpan<byte>> give)
    {
        var wanted = new bool[entries.Length];
        foreach (var name in names)
        {
            // A name packed once holds its first entry's pixels.
            var i = Array.FindIndex(entries, e => e.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) wanted[i] = true;
        }
        if (PaintedCache.LoadSome(family, entries, wanted, (i, px) => give(entries[i].Name, px))) return;
        // A first launch may still be writing the family it painted: its file is quicker than painting again.
        PaintedCache.WaitForWrites();
        if (PaintedCache.LoadSome(family, entries, wanted, (i, px) => give(entries[i].Name, px))) return;
        for (var i = 0; i < entries.Length; i++)
            if (wanted[i]) give(entries[i].Name, entries[i].Render().ToBytes());
    }

    /// <summary>The sprites of a family in packing order.</summary>
    internal static ArtEntry[] EntriesOf(string family) =>
        ArtCatalogue.Entries.Where(e => e.Family == family)
            .OrderBy(e => family == ArtCatalogue.Game ? BoardRank(e) : family == ArtCatalogue.Common ? (InALevel(e) ? 0 : 1) : OnEveryBoard(e) ? 0 : int.MaxValue)
            .ThenByDescending(e => e.Height).ThenBy(e => e.Path, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The board's obstacles, the ones most levels show first. Each line is one obstacle: the pieces of its states,
    /// layers and parts go together, named as they stand or followed by a number (a line ending in '_' or '-' takes
    /// every name it begins). The coloured crates close the list: few levels have them, and they are many.
    /// </summary>
    private static readonly string[][] ObstaclesByUse =
    [
        ["crate"], ["bubble"], ["balloon"], ["duck"], ["frame"], ["honey"], ["bulb_"], ["metalcrate"], ["pinata"], ["oven"],
        ["watermelon"], ["oyster_"], ["stone", "stoneitem-"], ["penguin"], ["easteregg"], ["soap"], ["carrot"], ["jelly"], ["crate_"],
    ];

    /// <summary>
    /// Where a board sprite goes: the device holds a board page only as far down as the level draws it, so the pieces
    /// on every board (cubes, their hints, specials and the beam of their effects) share the top of the first page,
    /// the obstacles follow as <see cref="ObstaclesByUse"/> orders them (a level reaches no further than its rarest
    /// obstacle), then the other one-cell pieces, and the larger, rarer ones (giant pieces, billboards, tutorial
    /// masks) come last.
    /// </summary>
    private static int BoardRank(ArtEntry e)
    {
        var n = e.Name.ToLowerInvariant();
        if (OnEveryBoardOfGame(n)) return 0;
        var bare = n.TrimEnd("0123456789".ToCharArray()).TrimEnd('_');
        for (var i = 0; i < ObstaclesByUse.Length; i++)
            foreach (var stem in ObstaclesByUse[i])
                if (stem[^1] is '_' or '-' ? n.StartsWith(stem, StringComparison.Ordinal) : bare == stem) return 1 + i;
        // The rocket hints that point a way and the border pieces come next, so that a board showing them still
        // draws from the first page.
        if (n.StartsWith("solidcolorhint_rocket_", StringComparison.Ordinal) || n.Contains("borders", StringComparison.Ordinal)) return 1 + ObstaclesByUse.Length;
        return e.Width <= ArtCatalogue.Cell && e.Height <= ArtCatalogue.Cell ? 2 + ObstaclesByUse.Length : 3 + ObstaclesByUse.Length;
    }

    /// <summary>
    /// The board pieces every level draws. The rocket hints that point a way ("solidColorHint_Rocket_12") are not
    /// among them: a board shows them only when the player's setting lets rockets keep a direction.
    /// </summary>
    private static bool OnEveryBoardOfGame(string n) =>
        n is "bomb" or "cubeglow" or "fx_beam" or "rocket_verticle" or "rocket_horizontal" or "rocket_half"
        || (n.StartsWith("solidcolor", StringComparison.Ordinal) || n.StartsWith("discoball", StringComparison.Ordinal)) && char.IsDigit(n[^1]) && !char.IsDigit(n[^2]);

    /// <summary>
    /// The interface sprites a level and its windows draw: the boosters' icons and their lock, the settings gear, the
    /// score's stars, the round buttons, the card behind the goals; the win window's banner, panel, glow and tick;
    /// the out-of-moves window's panel, card, buttons, coin, moves, video and close icons, the booster hints' hand,
    /// and the win window's surprise box with its arrow and round button. They go first, on the family's first page,
    /// so that a level brings back that page alone; the other pages hold what only the hall draws (a level that draws
    /// one of those brings its page back as well).
    /// </summary>
    private static bool InALevel(ArtEntry e) =>
        e.Name.ToLowerInvariant() is "icon_anvil" or "icon_gear" or "icon_glove" or "icon_hammer" or "icon_lock" or "icon_shuffle" or "icon_star_empty"
            or "btn_round_gray" or "btn_round_purple" or "card_purple" or "glow" or "icon_check" or "icon_star" or "panel_blue" or "rounded_white" or "title_banner" or "white"
            or "panel" or "card" or "btn_green" or "btn_round_red" or "btn_round_yellow" or "icon_close" or "icon_coin" or "icon_moves" or "icon_video" or "icon_hand" or "propquillobomb"
            or "btn_round_green" or "icon_arrow_down" or "surprise_box";

    /// <summary>The pieces that go first in a family other than the board's.</summary>
    private static bool OnEveryBoard(ArtEntry e)
    {
        var n = e.Name.ToLowerInvariant();
        return n.StartsWith("solidcolor", StringComparison.Ordinal) || n.StartsWith("discoball", StringComparison.Ordinal) || n.StartsWith("rocket_", StringComparison.Ordinal)
            || n is "bomb" or "cubeglow" or "bubble" or "frame" or "fx_beam" || n.Contains("borders", StringComparison.Ordinal);
    }

    /// <summary>
    /// The sprite of a path (any case, with or without a skin folder): a catalogued sprite from its atlas; else, for a
    /// path that names an image, one painted by the words of its name; null for paths that are not images.
    /// </summary>
    public static Sprite? GetSprite(string path)
    {
        var key = ResourcePath.Normalize(ResourcePath.WithoutExtension(path));
        lock (Gate)
        {
            if (SpriteCache.TryGetValue(key, out var cached)) return cached;
        }
        var sprite = Find(key);
        lock (Gate) SpriteCache[key] = sprite;
        return sprite;
    }

    private static Sprite? ResolveSprite(string key) => GetSprite(key);

    private static SpriteAtlas? ResolveAtlas(string key)
    {
        var rel = StripSkin(key, out _);
        return rel.StartsWith("atlas/", StringComparison.Ordinal) ? GetAtlas(rel[6..]) : null;
    }

    /// <summary>The rule of a painted name that matches no word: a glossy badge, the stand-in of an unknown image.</summary>
    public const string UnknownRule = "generic";

    /// <summary>
    /// How the sprite of a path is made, without painting it: "catalogue" for a catalogued sprite, the convention rule
    /// that paints it by the words of its name (<see cref="UnknownRule"/> when no word matches), null for a path that
    /// names no image.
    /// </summary>
    public static string? HowPainted(string path)
    {
        var (entry, rule) = Lookup(ResourcePath.Normalize(ResourcePath.WithoutExtension(path)));
        return entry is null ? null : rule;
    }

    private static (ArtEntry? Entry, string Rule) Lookup(string key)
    {
        var rel = StripSkin(key, out var underSkin);
        var entry = ArtCatalogue.ByPath(rel);
        if (entry is null && !rel.Contains('/')) entry = ArtCatalogue.ByName(rel);
        if (entry is null && underSkin && LooksLikeImage(rel)) entry = ArtCatalogue.ByName(rel[(rel.LastIndexOf('/') + 1)..]);
        if (entry is not null) return (entry, "catalogue");
        if (!(underSkin || rel.StartsWith("images/", StringComparison.Ordinal)) || !LooksLikeImage(rel)) return (null, "");
        var (made, rule) = ArtConvention.Resolve(rel);
        return (made, rule);
    }

    private static Sprite? Find(string key)
    {
        var sw = Stopwatch.StartNew();
        var (made, rule) = Lookup(key);
        if (made is null) return null;
        if (rule == "catalogue") return SpriteOf(made);
        var rel = StripSkin(key, out _);
        if (DeliverLater && MainThread.IsMainThread)
        {
            // The main thread does not wait for the painting (a screen asks for a dozen such sprites as it builds,
            // tens of milliseconds each): a stand-in of its size is handed out and draws once a worker has painted it.
            var stand = Sprite.Pending(made.Name, made.Width, made.Height, "dynamic", null, made.PixelsPerUnit, made.Border);
            lock (Gate) _paintingByConvention++;
            Task.Run(() =>
            {
                (byte[] Pixels, bool Kept)? painted = null;
                try { painted = PaintedByConvention(key, made); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"art: painting {key} failed: {e.Message}"); }
                MainThread.Post(() =>
                {
                    if (painted is { } p) stand.Complete(AddByConvention(key, rel, made, rule, p, sw));
                    lock (Gate) _paintingByConvention--;
                });
            });
            return stand;
        }
        return AddByConvention(key, rel, made, rule, PaintedByConvention(key, made), sw);
    }

    /// <summary>
    /// The pixels of a sprite painted by the words of its name: from its file in the painted cache (one a sprite,
    /// under <c>by-name/</c>), else painted and kept there for the next launch; Kept tells which.
    /// </summary>
    private static (byte[] Pixels, bool Kept) PaintedByConvention(string key, ArtEntry made)
    {
        var family = "by-name/" + string.Create(key.Length, key, static (span, k) =>
        {
            for (var i = 0; i < k.Length; i++) span[i] = char.IsAsciiLetterOrDigit(k[i]) || k[i] is '-' or '_' or '.' ? k[i] : '_';
        });
        ArtEntry[] entries = [made];
        byte[]? kept = null;
        if (PaintedCache.Directory is not null && PaintedCache.Load(family, entries, (_, px) => kept = px.ToArray()) && kept is not null) return (kept, true);
        var painted = made.Render().ToBytes();
        PaintedCache.SaveLater(family, entries, [painted]);
        return (painted, false);
    }

    /// <summary>
    /// Packs a sprite painted by convention into the dynamic atlas, and logs its rule once, with whether it was painted
    /// or unpacked from the painted cache and how long after it was asked for it was ready.
    /// </summary>
    private static Sprite AddByConvention(string key, string rel, ArtEntry made, string rule, (byte[] Pixels, bool Kept) px, Stopwatch sw)
    {
        Sprite sprite;
        lock (Gate)
        {
            var atlas = GetAtlas("dynamic")!;
            // Two paths may share a file name in different folders: keep each under its own key.
            var name = atlas.Contains(made.Name) ? rel : made.Name;
            sprite = atlas.Add(name, made.Width, made.Height, px.Pixels, null, made.PixelsPerUnit, made.Border);
            if (ConventionLog.TryAdd(key, rule))
            {
                if (rule == UnknownRule) Log.Warning($"art: no sprite named {key}; a plain badge stands in for it");
                else Log.Debug($"art: {key} {(px.Kept ? "unpacked from the painted cache" : "painted")} by convention ({rule}), ready {sw.Elapsed.TotalMilliseconds:0.0} ms after it was asked for");
            }
        }
        return sprite;
    }

    /// <summary>A catalogued sprite: from its atlas, or a stand-in on the main thread while the atlas is being painted.</summary>
    private static Sprite? SpriteOf(ArtEntry entry)
    {
        var family = ResourcePath.Normalize(entry.Family);
        lock (Gate)
        {
            if (Atlases.TryGetValue(family, out var ready)) return ready.GetSprite(entry.Name);
            if (DeliverLater && MainThread.IsMainThread)
            {
                var stand = Sprite.Pending(entry.Name, entry.Width, entry.Height, family, null, entry.PixelsPerUnit, entry.Border);
                if (!Waiting.TryGetValue(family, out var list))
                {
                    Waiting[family] = list = new List<Sprite>();
                    WhenPainted([family], () => CompleteWaiting(family));
                }
                list.Add(stand);
                return stand;
            }
        }
        return GetAtlas(family)?.GetSprite(entry.Name);
    }

    /// <summary>Gives the stand-ins of a family that arrived their places on its pages.</summary>
    private static void CompleteWaiting(string family)
    {
        List<Sprite>? list;
        SpriteAtlas? atlas;
        lock (Gate)
        {
            Atlases.TryGetValue(family, out atlas);
            Waiting.Remove(family, out list);
        }
        if (list is null) return;
        if (atlas is null)
        {
            Log.Error($"art: the {family} sprites were never painted; {list.Count} stay empty");
            return;
        }
        foreach (var stand in list)
            if (atlas.GetSprite(stand.Name) is { } made) stand.Complete(made);
    }

    /// <summary>
    /// Calls <paramref name="done"/> once every named family is painted: at once when they are (or when
    /// <see cref="DeliverLater"/> is off: the caller's loads then wait), else on the main thread when the last arrives.
    /// </summary>
    public static void WhenPainted(IReadOnlyCollection<string> families, Action done)
    {
        var waits = new List<Task>();
        lock (Gate)
        {
            foreach (var f in families)
            {
                var key = ResourcePath.Normalize(f);
                if (!Atlases.ContainsKey(key) && ArtCatalogue.Families.Contains(key)) waits.Add(Task.Run(() => GetAtlas(key)));
            }
        }
        if (waits.Count == 0 || !DeliverLater)
        {
            done();
            return;
        }
        Task.WhenAll(waits).ContinueWith(t =>
        {
            if (t.Exception is { } e) Log.Error("art: painting failed: " + e.InnerException?.Message);
            MainThread.Post(done);
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// <see cref="WhenPainted"/> for atlas resource paths ("Skin1/Atlas/game"); paths that name no painted family
    /// need no wait.
    /// </summary>
    public static void WhenAtlasesPainted(IEnumerable<string> atlasPaths, Action done)
    {
        var families = new List<string>();
        foreach (var path in atlasPaths)
        {
            var rel = StripSkin(ResourcePath.Normalize(path), out _);
            if (rel.StartsWith("atlas/", StringComparison.Ordinal)) families.Add(rel[6..]);
        }
        WhenPainted(families, done);
    }

    /// <summary>The path without its "SkinN/" folder.</summary>
    public static string StripSkin(string key, out bool hadSkin)
    {
        hadSkin = false;
        if (key.Length > 6 && key.StartsWith("skin", StringComparison.Ordinal) && char.IsDigit(key[4]) && key[5] == '/')
        {
            hadSkin = true;
            return key[6..];
        }
        return key;
    }

    private static bool LooksLikeImage(string rel)
    {
        if (rel.Length == 0 || rel.EndsWith('/')) return false;
        var first = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
        if (NonImageFolders.Contains(first)) return false;
        return !rel.Contains("prefabs", StringComparison.Ordinal) || rel.StartsWith("images/", StringComparison.Ordinal) && !rel.Contains("/prefabs/", StringComparison.Ordinal);
    }

    /// <summary>Paints every catalogued family now (the contact sheets and the start-up budget use it).</summary>
    public static TimeSpan PaintAll()
    {
        var sw = Stopwatch.StartNew();
        // Each family packs its own pages, so the result does not depend on the order.
        Parallel.ForEach(ArtCatalogue.Families, f => GetAtlas(f));
        return sw.Elapsed;
    }

    /// <summary>Forgets everything painted (tests use it to measure and to compare two runs).</summary>
    public static void ClearCaches()
    {
        lock (Gate)
        {
            Atlases.Clear();
            Painting.Clear();
            Waiting.Clear();
            SpriteCache.Clear();
            ConventionLog.Clear();
            _paintTimes.Clear();
        }
        Painters.BoardPainter.ClearCaches();
        SoundBank.ClearCache();
    }
}
