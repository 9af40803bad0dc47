using System.Globalization;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Framework.Pools;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Framework;

public static partial class ResourceManager
{
    /// <summary>The bit of the alternate look set; its shapes use the class of the object they mirror.</summary>
    private const int AlternateSet = 0x1000000;

    /// <summary>A ready shape for an item bit from the pool of its template; none for a lock alone, 0 or a missing pool.</summary>
    public static Shape? GetShape(int bit, object? param)
    {
        if (bit is >= 1 and <= 0xF0 && (bit & 0xF0) != 0) return null;
        var type = Util.ShapeTypeByBit(bit);
        if (!Const.SHAPE_RES.TryGetValue(type, out var path)) return null;
        var shape = SpawnShape(path);
        if (shape is null)
        {
            if (bit != 0)
                Log.Error("<color=red>shapeObj is not in gameObjectPool bit : " + bit + " shapeBit : " + type + " res : " + path + "</color>");
            return null;
        }
        if (!InitShape(shape, bit, param)) { Recycle(bit, shape.GameObject, false); return null; }
        shape.Reset();
        return shape;
    }

    /// <summary>A ready lock shape for the lock part of a cell's bit (initialised from the lock value alone).</summary>
    public static Shape? GetLockShape(int bit, object? param)
    {
        if (bit <= 0) return null;
        var key = bit & 0xF0;
        if (key == 0 || !Const.SHAPE_RES.TryGetValue(key, out var path)) return null;
        var shape = SpawnShape(path);
        if (shape is null)
        {
            Log.Error("<color=red>LockShapeObj is not in gameObjectPool bit : " + bit + " lockBit : " + key + " res : " + path + "</color>");
            return null;
        }
        if (!InitShape(shape, key, param)) { Recycle(key, shape.GameObject, false); return null; }
        shape.Reset();
        return shape;
    }

    private static Shape? SpawnShape(string path)
    {
        if (path.Length == 0 || !PathPool.Instance.ContainPath(path)) return null;
        var o = PathPool.Instance.Spawn(path);
        if (o is null) return null;
        o.SetActive(true);
        var s = o.GetComponent<Shape>();
        if (s is null)
        {
            Log.Error("template \"" + path + "\" has no board component");
            Recycle(0, o, false);
        }
        return s;
    }

    /// <summary>
    /// Initialises a spawned shape for a bit with the initialiser its class expects. False (logged) when the
    /// template's component is not of the class the bit needs: an asset error.
    /// </summary>
    public static bool InitShape(Shape shape, int bit, object? param)
    {
        var type = Util.ShapeTypeByBit(bit);
        var colour = bit & 0xF00;
        var thick = bit & 0xF;
        var alternate = type != Const.LOCK_METALFRAME && (type & AlternateSet) != 0 && type != -1;
        var row = alternate ? type & ~AlternateSet : type;
        var ok = row switch
        {
            0 => true,
            -1 => As<Wall>(shape, bit, s => s.Init(null)),
            Const.LOCK_BUBBLE => As<Bubble>(shape, bit, s => s.Init(null, Const.LOCK_BUBBLE)),
            Const.LOCK_FRAME => As<Frame>(shape, bit, s => s.Init(null, Const.LOCK_FRAME)),
            Const.LOCK_WALL => As<ItemWall>(shape, bit, s => s.Init(null, param as Dictionary<string, string>)),
            >= 0x100 and <= 0x600 when (row & 0xFF) == 0 => As<Cube>(shape, bit, s => InitCube(s, row, param)),
            Const.BALL_HAT => As<Hat>(shape, bit, s => s.Init(null, colour)),
            Const.BALL_DUCK => As<Duck>(shape, bit, s => s.Init(null, thick)),
            Const.BALL_LIGHT => As<Orange>(shape, bit, s => s.Init(null, colour)),
            Const.BALL_PINATA => As<Pinata>(shape, bit, s => s.Init(null, colour)),
            Const.BALL_JELLY => As<Jelly>(shape, bit, s => s.Init(null, colour)),
            Const.BALL_SHELL => As<HermitCrab>(shape, bit, s => s.Init(null)),
            Const.ITEM_ROCKET => As<Rocket>(shape, bit, s => s.Init(null, RocketDirection(param, thick))),
            Const.ITEM_BOMB => As<Bomb>(shape, bit, s => s.Init(null)),
            Const.ITEM_DISCO => As<Disco>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_CRATE => As<Crate>(shape, bit, s => s.Init(null, colour, thick)),
            Const.ITEM_BALLOON => As<Balloon>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_EGG => As<Egg>(shape, bit, s => s.Init(null)),
            Const.ITEM_WATERMWLON => As<WaterMelon>(shape, bit, s => s.Init(null)),
            Const.ITEM_METALCRATE => As<MetalCrate>(shape, bit, s => s.Init(null)),
            Const.ITEM_FISH => As<Fish>(shape, bit, s => s.Init(null, colour, thick)),
            Const.ITEM_HONEY => As<Honey>(shape, bit, s => s.Init(null)),
            Const.ITEM_DIAMOND => As<Diamond>(shape, bit, s => s.Init(null, colour, thick)),
            Const.ITEM_BOARD => As<Items.Obstacles.Board>(shape, bit, s => s.Init(null)),
            Const.ITEM_DONUTMAKER => As<DonutMaker>(shape, bit, s => s.Init(null)),
            Const.ITEM_CHAMPAGNE => As<Champagne>(shape, bit, s => s.Init(null, param as Dictionary<string, string>)),
            Const.ITEM_SOAP => As<Soap>(shape, bit, s => s.Init(null)),
            Const.ITEM_DUCK4 => As<GiantDuck>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_SHOP => As<Shop>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_GIANTPINATA => As<GiantPinata>(shape, bit, s => s.Init(null)),
            Const.ITEM_COLOREDSODA => As<ColoredSoda>(shape, bit, s => s.Init(null, colour, thick)),
            Const.ITEM_MOLE => As<Mole>(shape, bit, s => s.Init(null)),
            Const.ITEM_PENGUIN => As<Penguin>(shape, bit, s => s.Init(null)),
            Const.ITEM_BIRDHOUSE => As<BirdHouse>(shape, bit, s => s.Init(null)),
            Const.ITEM_POTION => As<Potion>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_BARREL => As<Barrel>(shape, bit, s => s.Init(null)),
            Const.ITEM_PLACE => As<PlaceShape>(shape, bit, s => s.Init(null, colour)),
            Const.ITEM_STONE => As<Stone>(shape, bit, s => s.Init(null)),
            Const.ITEM_HELICOPTER => As<Helicopter>(shape, bit, s => s.Init(null)),
            Const.ITEM_BOOKSHELF => As<BookShelf>(shape, bit, s => s.Init(null)),
            Const.ITEM_RINGBOX => As<RingBox>(shape, bit, s => s.Init(null)),
            Const.ITEM_PAPERPLANE => As<PaperPlane>(shape, bit, s => s.Init(null, colour)),
            _ => Unknown(shape, bit, type),
        };
        if (ok && alternate)
        {
            // The alternate look keeps its own bit (and so its own goal type and sprite names).
            shape.typeBit = type;
            shape.bit = bit;
        }
        return ok;
    }

    private static void InitCube(Cube cube, int type, object? param)
    {
        cube.Init(null, type);
        if (param is not Dictionary<string, string> props || !props.TryGetValue("direction", out var text)) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) cube.dir = d;
        else Log.Error("Direction Error!(should has direction)");
    }

    /// <summary>The rocket's direction: the parameter read as an integer when it gives one other than 0, else the thickness.</summary>
    private static int RocketDirection(object? param, int thick)
    {
        var text = param switch { null => null, int i => i.ToString(CultureInfo.InvariantCulture), _ => param.ToString() };
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) && d != 0 ? d : thick;
    }

    private static bool As<T>(Shape shape, int bit, Action<T> init) where T : Shape
    {
        if (shape is not T typed)
        {
            Log.Error("template of bit " + bit + " holds " + shape.GetType().Name + ", not " + typeof(T).Name);
            return false;
        }
        init(typed);
        return true;
    }

    private static bool Unknown(Shape shape, int bit, int type)
    {
        Log.Error("<color=red>" + type + " not find Const !!!!! </color>");
        return As<Cube>(shape, bit, s => s.Init(null, type));
    }

    /// <summary>Gives a board object back to the pool it came from (an object of no live pool is destroyed).</summary>
    public static void Recycle(int key, GameObject node, bool isRemove)
    {
        _ = key; _ = isRemove;
        if (!node.IsAlive) return;
        if (!ObjectPool.Return(node)) GameObject.Destroy(node);
    }
}
