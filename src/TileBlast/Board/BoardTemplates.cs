using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Framework.Pools;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>
/// The templates of the board: the cell, its border, one template per board object (a root with the object's
/// component and a visual root "shape_root" that holds the sprite) and the board effects. The alternate look set
/// uses the classes of the objects it mirrors.
/// </summary>
public static class BoardTemplates
{
    public const string Folder = "Skin1/prefabs/Items/";
    /// <summary>The template of a cell's border.</summary>
    public const string BorderPath = "Skin1/Prefabs/Items/SlotBorder";
    /// <summary>The key of the pool of cubes.</summary>
    public const string CubePool = "Cube";

    /// <summary>Makes sure the builders of this assembly are registered (they are found by their attribute).</summary>
    public static void Register() => Templates.RegisterAssembly(typeof(BoardTemplates).Assembly);

    // The board objects' template names and paths, listed once: every level entry makes (or renews) their pools.
    private static readonly (string Name, string Path)[] ShapeTemplates =
        Const.SHAPE_RES.Values.Where(n => n.Length > 0).Distinct().Select(n => (n, Folder + n)).ToArray();

    /// <summary>
    /// One pool per board template, with the clones the preload table asks for. Kept pools persist across scene
    /// loads (a level scene's, refilled by the next level entry).
    /// </summary>
    public static void MakePools(bool keep = false)
    {
        foreach (var (name, path) in ShapeTemplates)
        {
            var t = Resources.Load<GameObject>(path);
            if (t is not null) PathPool.Instance.AddObjectPoolEx(name, t, LevelPreloadTables.PreLoadConfig.GetValueOrDefault(name), 0, keep);
        }
        var slot = Resources.Load<GameObject>(Folder + "Slot");
        if (slot is not null) PathPool.Instance.AddObjectPoolEx("Slot", slot, 81, 0, keep);
        // A kept board's cells come back cleared (the level scene resets each one it gives back) and each board
        // numbers and links its cells anew, so they serve the next board as they are.
        if (keep) PathPool.Instance.KeepUsedCopies("Slot");
        // A kept board's cubes, and those the game took back to the pool, are reset to fresh copies when the level
        // scene goes (see GameLevelScene), so they serve the next board as they are.
        if (keep) PathPool.Instance.KeepUsedCopies(CubePool);
        foreach (var effect in new[] { "effectBreak_water", "effect_goal_collect_water" })
        {
            var t = Resources.Load<GameObject>("Skin1/prefabs/effects/" + effect);
            if (t is null) continue;
            PathPool.Instance.AddObjectPoolEx(effect, t, LevelPreloadTables.PreLoadConfig.GetValueOrDefault(effect), 0, keep);
            if (keep) PathPool.Instance.KeepUsedCopies(effect);
        }
        if (keep) SpecialFx.KeepPools();
    }

    /// <summary>
    /// A board object: the component on the root and the visual root "shape_root" at the rest offset, which sits at
    /// the foot of the piece so that stretches and squashes keep the piece standing on its cell. The sprite hangs
    /// under it on "sprite", lifted back to the cell's centre (board sprites are centred one-unit squares).
    /// </summary>
    public static GameObject Item<T>(string name) where T : Shape, new()
    {
        var o = new GameObject(name);
        var root = new GameObject("shape_root");
        root.Transform.SetParent(o.Transform, false);
        root.Transform.LocalPosition = new System.Numerics.Vector3(0, -Const.SHAPE_SIZE.Y / 2, 0);
        var look = new GameObject("sprite");
        look.Transform.SetParent(root.Transform, false);
        look.Transform.LocalPosition = new System.Numerics.Vector3(0, Const.SHAPE_SIZE.Y / 2, 0);
        var sprite = look.AddComponent<ShapeSprite>();
        var shape = o.AddComponent<T>();
        shape.root = root;
        shape.sprite = sprite;
        return o;
    }

    [Template("Skin1/prefabs/Items/Slot")]
    public static GameObject BuildSlot()
    {
        var o = new GameObject("Slot") { Tag = "Cell" };
        o.AddComponent<ShapeSprite>();
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<Slot>();
        return o;
    }

    [Template(BorderPath)]
    public static GameObject BuildSlotBorder()
    {
        var o = new GameObject("SlotBorder");
        var border = o.AddComponent<SlotBorder>();
        for (var i = 0; i < SlotBorder.SPRITE_NUM; i++)
        {
            var piece = new GameObject("border" + i);
            piece.Transform.SetParent(o.Transform, false);
            border._sprites[i] = piece.AddComponent<ShapeSprite>();
        }
        return o;
    }

    /// <summary>A pooled effect: an object that plays where it is put and is taken back after its life.</summary>
    public static GameObject Effect(string name) => new(name);

    [Template("Skin1/prefabs/effects/effectBreak_water")] public static GameObject BuildBreak() => BoardEffects.BuildBreak("effectBreak_water");
    [Template("Skin1/prefabs/effects/effect_goal_collect_water")] public static GameObject BuildGoalCollect() => BoardEffects.BuildPop("effect_goal_collect_water");
    [Template("Skin1/prefabs/effects/effect_goal_collect")] public static GameObject BuildGoalTick() => BoardEffects.BuildUiPop("effect_goal_collect");
    [Template("Skin1/prefabs/effects/effect_hj_cs_water")] public static GameObject BuildLanding() => BoardEffects.BuildLanding("effect_hj_cs_water");
    [Template("Skin1/prefabs/effects/effect_toyhorse_arrow")] public static GameObject BuildExitArrow() => BoardEffects.BuildExitArrow("effect_toyhorse_arrow");

    [Template(Folder + "Wall")] public static GameObject BuildWall() => Item<Wall>("Wall");
    [Template(Folder + "Bubble")] public static GameObject BuildBubble() => Item<Bubble>("Bubble");
    [Template(Folder + "Frame")] public static GameObject BuildFrame() => Item<Frame>("Frame");
    [Template(Folder + "ItemWall")] public static GameObject BuildItemWall() => Item<ItemWall>("ItemWall");
    [Template(Folder + "Cube")] public static GameObject BuildCube() => Item<Cube>("Cube");
    [Template(Folder + "Duck")] public static GameObject BuildDuck() => Item<Duck>("Duck");
    [Template(Folder + "Orange")] public static GameObject BuildOrange() => Item<Orange>("Orange");
    [Template(Folder + "Pinata")] public static GameObject BuildPinata() => Item<Pinata>("Pinata");
    [Template(Folder + "Jelly")] public static GameObject BuildJelly() => TurnEndLooks.Ivy();
    [Template(Folder + "HermitCrab")] public static GameObject BuildHermitCrab() => TurnEndLooks.Oyster();
    [Template(Folder + "MetalCrate")] public static GameObject BuildMetalCrate() => Item<MetalCrate>("MetalCrate");
    [Template(Folder + "Rocket")] public static GameObject BuildRocket() => Item<Rocket>("Rocket");
    [Template(Folder + "Bomb")] public static GameObject BuildBomb() => Item<Bomb>("Bomb");
    [Template(Folder + "Disco")] public static GameObject BuildDisco() => Item<Disco>("Disco");
    [Template(Folder + "Crate")] public static GameObject BuildCrate() => Item<Crate>("Crate");
    [Template(Folder + "Balloon")] public static GameObject BuildBalloon() => Item<Balloon>("Balloon");
    [Template(Folder + "Egg")] public static GameObject BuildEgg() => Item<Egg>("Egg");
    [Template(Folder + "WaterMelon")] public static GameObject BuildWaterMelon() => Item<WaterMelon>("WaterMelon");
    [Template(Folder + "Honey")] public static GameObject BuildHoney() => Item<Honey>("Honey");
    [Template(Folder + "Diamond")] public static GameObject BuildDiamond() => TurnEndLooks.Door();
    [Template(Folder + "Champagne")] public static GameObject BuildChampagne() => Item<Champagne>("Champagne");
    [Template(Folder + "Soap")] public static GameObject BuildSoap() => Item<Soap>("Soap");
    [Template(Folder + "GiantDuck")] public static GameObject BuildGiantDuck() => PileFx.GiantDuckTemplate("GiantDuck");
    [Template(Folder + "Shop")] public static GameObject BuildShop() => PileFx.ShopTemplate();
    [Template(Folder + "GiantPinata")] public static GameObject BuildGiantPinata() => PileFx.GiantPinataTemplate();
    [Template(Folder + "ColoredSoda")] public static GameObject BuildColoredSoda() => PileFx.Soda();
    [Template(Folder + "Mole")] public static GameObject BuildMole() => TurnEndLooks.Mole();
    [Template(Folder + "Penguin")] public static GameObject BuildPenguin() => Item<Penguin>("Penguin");
    [Template(Folder + "Potion")] public static GameObject BuildPotion() => TurnEndLooks.Potion();
    [Template(Folder + "Barrel")] public static GameObject BuildBarrel() => Item<Barrel>("Barrel");
    [Template(Folder + "PlaceShape")] public static GameObject BuildPlaceShape() => Item<PlaceShape>("PlaceShape");
    [Template(Folder + "Helicopter")] public static GameObject BuildHelicopter() => TurnEndLooks.Helicopter();
    [Template(Folder + "BookShelf")] public static GameObject BuildBookShelf() => Item<BookShelf>("BookShelf");
    [Template(Folder + "RingBox")] public static GameObject BuildRingBox() => Item<RingBox>("RingBox");
    [Template(Folder + "MetalFrame")] public static GameObject BuildMetalFrame() => Item<Frame>("MetalFrame");
    [Template(Folder + "GummyBear")] public static GameObject BuildGummyBear() => Item<Duck>("GummyBear");
    [Template(Folder + "Biscuit")] public static GameObject BuildBiscuit() => Item<Crate>("Biscuit");
    [Template(Folder + "Donut")] public static GameObject BuildDonut() => Item<Balloon>("Donut");
    [Template(Folder + "MetalBiscuit")] public static GameObject BuildMetalBiscuit() => Item<MetalCrate>("MetalBiscuit");
    [Template(Folder + "GiantGummyBear")] public static GameObject BuildGiantGummyBear() => PileFx.GiantDuckTemplate("GiantGummyBear");
}
