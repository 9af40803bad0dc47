/*
 * Turns an integer item bit into a ready board shape: the bit gives a shape type, the type a
 * template path in Const.SHAPE_RES, and the path a pooled object. GetShape does this for a cell's
 * item and GetLockShape for its lock; both go through SpawnShape, then InitShape, then the shape's
 * Reset, in that order. InitShape reads thickness from mask 0xF and colour from mask 0xF00, while
 * the lock sits in 0xF0. When the component is missing or of the wrong class, the spawned object
 * goes back through Recycle and the caller gets null.
 */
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
        // A lock with no item is left to GetLockShape: 0x20 stops here, while 0x320 (colour bits
        // set) and 0x05 (no lock bits) go on.
        if (bit is >= 1 and <= 0xF0 && (bit & 0xF0) != 0) return null;
        var type = Util.ShapeTypeByBit(bit);
        // A type without a template path gives null with no log line, unlike a path whose spawn
        // fails below.
        if (!Const.SHAPE_RES.TryGetValue(type, out var path)) return null;
        var shape = SpawnShape(path);
        if (shape is null)
        {
            // Bit 0 may fail to spawn without an error; for other bits it is logged with the bit,
            // type and path needed to find the template.
            if (bit != 0)
                Log.Error("<color=red>shapeObj is not in gameObjectPool bit : " + bit + " shapeBit : " + type + " res : " + path + "</color>");
            return null;
        }
        // The object is already out of the pool and active here, so a failed initialisation has to
        // hand it back before returning null.
        if (!InitShape(shape, bit, param)) { Recycle(bit, shape.GameObject, false); return null; }
        shape.Reset();
        return shape;
    }

    /// <summary>A ready lock shape for the lock part of a cell's bit (initialised from the lock value alone).</summary>
    public static Shape? GetLockShape(int bit, object? param)
    {
        if (bit <= 0) return null;
        // Only the lock nibble is kept: 0x325 gives 0x20. The same key picks the template and is
        // passed to InitShape, so colour and thickness are 0 there.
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

    /// <summary>
    /// Takes an object from the pool of a path and returns its Shape component. Null covers an
    /// empty path, a path the pool does not hold, a failed spawn and a template without a Shape;
    /// only the last is logged here, the callers report the rest.
    /// </summary>
    private static Shape? SpawnShape(string path)
    {
        if (path.Length == 0 || !PathPool.Instance.ContainPath(path)) return null;
        var o = PathPool.Instance.Spawn(path);
        if (o is null) return null;
        // Activation comes before initialisation, so Init and Reset run on an active object.
        o.SetActive(true);
        var s = o.GetComponent<Shape>();
        if (s is null)
        {
            Log.Error("template \"" + path + "\" has no board component");
            // The caller gets only null and has no reference to the object, so it must be given
            // back here.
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
        // Colour stays in place, unshifted: bit 0x325 gives colour 0x300 and thickness 5.
        var colour = bit & 0xF00;
        var thick = bit & 0xF;
        // -1 has every bit set in two's complement, so it would pass the mask test; it is excluded
        // to reach its own Wall row. LOCK_METALFRAME is likewise kept out and keeps its full value
        // as the row.
        var alternate = type != Const.LOCK_METALFRAME && (type & AlternateSet) != 0 && type != -1;
        // Removing the set bit lets an alternate type share the row of its counterpart: 0x1000300
        // becomes 0x300.
        var row = alternate ? type & ~AlternateSet : type;
        // Each row checks the template's class, then runs the initialiser (no delegate per shape).
        switch (row)
        {
            // Type 0 accepts a shape of whatever class and runs no initialiser.
            case 0: break;
            case -1: if (shape is not Wall wall) return Mismatch<Wall>(shape, bit); wall.Init(null); break;
            case Const.LOCK_BUBBLE: if (shape is not Bubble bubble) return Mismatch<Bubble>(shape, bit); bubble.Init(null, Const.LOCK_BUBBLE); break;
            case Const.LOCK_FRAME: if (shape is not Frame frame) return Mismatch<Frame>(shape, bit); frame.Init(null, Const.LOCK_FRAME); break;
            // A param that is not a string dictionary reaches Init as null, without an error; the
            // ITEM_CHAMPAGNE row does the same.
            case Const.LOCK_WALL: if (shape is not ItemWall itemWall) return Mismatch<ItemWall>(shape, bit); itemWall.Init(null, param as Dictionary<string, string>); break;
            // The guard admits only the six values 0x100, 0x200 up to 0x600; something like 0x310
            // is in range but falls through to the later rows. The cube gets the masked row, not
            // the type.
            case >= 0x100 and <= 0x600 when (row & 0xFF) == 0: if (shape is not Cube cube) return Mismatch<Cube>(shape, bit); InitCube(cube, row, param); break;
            case Const.BALL_HAT: if (shape is not Hat hat) return Mismatch<Hat>(shape, bit); hat.Init(null, colour); break;
            case Const.BALL_DUCK: if (shape is not Duck duck) return Mismatch<Duck>(shape, bit); duck.Init(null, thick); break;
            case Const.BALL_LIGHT: if (shape is not Orange orange) return Mismatch<Orange>(shape, bit); orange.Init(null, colour); break;
            case Const.BALL_PINATA: if (shape is not Pinata pinata) return Mismatch<Pinata>(shape, bit); pinata.Init(null, colour); break;
            case Const.BALL_JELLY: if (shape is not Jelly jelly) return Mismatch<Jelly>(shape, bit); jelly.Init(null, colour); break;
            case Const.BALL_SHELL: if (shape is not HermitCrab hermitCrab) return Mismatch<HermitCrab>(shape, bit); hermitCrab.Init(null); break;
            case Const.ITEM_ROCKET: if (shape is not Rocket rocket) return Mismatch<Rocket>(shape, bit); rocket.Init(null, RocketDirection(param, thick)); break;
            case Const.ITEM_BOMB: if (shape is not Bomb bomb) return Mismatch<Bomb>(shape, bit); bomb.Init(null); break;
            case Const.ITEM_DISCO: if (shape is not Disco disco) return Mismatch<Disco>(shape, bit); disco.Init(null, colour); break;
            case Const.ITEM_CRATE: if (shape is not Crate crate) return Mismatch<Crate>(shape, bit); crate.Init(null, colour, thick); break;
            case Const.ITEM_BALLOON: if (shape is not Balloon balloon) return Mismatch<Balloon>(shape, bit); balloon.Init(null, colour); break;
            case Const.ITEM_EGG: if (shape is not Egg egg) return Mismatch<Egg>(shape, bit); egg.Init(null); break;
            case Const.ITEM_WATERMWLON: if (shape is not WaterMelon waterMelon) return Mismatch<WaterMelon>(shape, bit); waterMelon.Init(null); break;
            case Const.ITEM_METALCRATE: if (shape is not MetalCrate metalCrate) return Mismatch<MetalCrate>(shape, bit); metalCrate.Init(null); break;
            case Const.ITEM_FISH: if (shape is not Fish fish) return Mismatch<Fish>(shape, bit); fish.Init(null, colour, thick); break;
            case Const.ITEM_HONEY: if (shape is not Honey honey) return Mismatch<Honey>(shape, bit); honey.Init(null); break;
            case Const.ITEM_DIAMOND: if (shape is not Diamond diamond) return Mismatch<Diamond>(shape, bit); diamond.Init(null, colour, thick); break;
            // The name is qualified because plain Board means the namespace TileBlast.Board here.
            case Const.ITEM_BOARD: if (shape is not Items.Obstacles.Board board) return Mismatch<Items.Obstacles.Board>(shape, bit); board.Init(null); break;
            case Const.ITEM_DONUTMAKER: if (shape is not DonutMaker donutMaker) return Mismatch<DonutMaker>(shape, bit); donutMaker.Init(null); break;
            case Const.ITEM_CHAMPAGNE: if (shape is not Champagne champagne) return Mismatch<Champagne>(shape, bit); champagne.Init(null, param as Dictionary<string, string>); break;
            case Const.ITEM_SOAP: if (shape is not Soap soap) return Mismatch<Soap>(shape, bit); soap.Init(null); break;
            case Const.ITEM_DUCK4: if (shape is not GiantDuck giantDuck) return Mismatch<GiantDuck>(shape, bit); giantDuck.Init(null, colour); break;
            case Const.ITEM_SHOP: if (shape is not Shop shop) return Mismatch<Shop>(shape, bit); shop.Init(null, colour); break;
            case Const.ITEM_GIANTPINATA: if (shape is not GiantPinata giantPinata) return Mismatch<GiantPinata>(shape, bit); giantPinata.Init(null); break;
            case Const.ITEM_COLOREDSODA: if (shape is not ColoredSoda coloredSoda) return Mismatch<ColoredSoda>(shape, bit); coloredSoda.Init(null, colour, thick); break;
            case Const.ITEM_MOLE: if (shape is not Mole mole) return Mismatch<Mole>(shape, bit); mole.Init(null); break;
            case Const.ITEM_PENGUIN: if (shape is not Penguin penguin) return Mismatch<Penguin>(shape, bit); penguin.Init(null); break;
            case Const.ITEM_BIRDHOUSE: if (shape is not BirdHouse birdHouse) return Mismatch<BirdHouse>(shape, bit); birdHouse.Init(null); break;
            case Const.ITEM_POTION: if (shape is not Potion potion) return Mismatch<Potion>(shape, bit); potion.Init(null, colour); break;
            case Const.ITEM_BARREL: if (shape is not Barrel barrel) return Mismatch<Barrel>(shape, bit); barrel.Init(null); break;
            case Const.ITEM_PLACE: if (shape is not PlaceShape placeShape) return Mismatch<PlaceShape>(shape, bit); placeShape.Init(null, colour); break;
            case Const.ITEM_STONE: if (shape is not Stone stone) return Mismatch<Stone>(shape, bit); stone.Init(null); break;
            case Const.ITEM_HELICOPTER: if (shape is not Helicopter helicopter) return Mismatch<Helicopter>(shape, bit); helicopter.Init(null); break;
            case Const.ITEM_BOOKSHELF: if (shape is not BookShelf bookShelf) return Mismatch<BookShelf>(shape, bit); bookShelf.Init(null); break;
            case Const.ITEM_RINGBOX: if (shape is not RingBox ringBox) return Mismatch<RingBox>(shape, bit); ringBox.Init(null); break;
            case Const.ITEM_PAPERPLANE: if (shape is not PaperPlane paperPlane) return Mismatch<PaperPlane>(shape, bit); paperPlane.Init(null, colour); break;
            default: if (!Unknown(shape, bit, type)) return false; break;
        }
        // This has to follow the row's Init, which for a cube was given the masked value: type
        // 0x1000300 is initialised as 0x300, then typeBit becomes 0x1000300.
        if (alternate)
        {
            // The alternate look keeps its own bit (and so its own goal type and sprite names).
            shape.typeBit = type;
            shape.bit = bit;
        }
        return true;
    }

    /// <summary>
    /// Initialises a cube and applies the optional "direction" property. Without a dictionary or
    /// that key, dir stays as Init left it.
    /// </summary>
    private static void InitCube(Cube cube, int type, object? param)
    {
        cube.Init(null, type);
        if (param is not Dictionary<string, string> props || !props.TryGetValue("direction", out var text)) return;
        // "3" sets dir to 3; text that is no integer is logged and leaves dir alone, and the cube
        // still counts as initialised.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) cube.dir = d;
        else Log.Error("Direction Error!(should has direction)");
    }

    /// <summary>The rocket's direction: the parameter read as an integer when it gives one other than 0, else the thickness.</summary>
    private static int RocketDirection(object? param, int thick)
    {
        // An object that is neither null nor an int is judged by its ToString text, so a
        // dictionary, whose text is a type name, fails to parse and the thickness is used.
        var text = param switch { null => null, int i => i.ToString(CultureInfo.InvariantCulture), _ => param.ToString() };
        // With thickness 1, a param of 2 or "2" gives 2, while null, "0" or "abc" gives 1.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) && d != 0 ? d : thick;
    }

    /// <summary>
    /// Logs the class found and the class expected, and returns false in every case so that a row
    /// can return the call directly; InitShape's caller then recycles the shape.
    /// </summary>
    private static bool Mismatch<T>(Shape shape, int bit) where T : Shape
    {
        Log.Error("template of bit " + bit + " holds " + shape.GetType().Name + ", not " + typeof(T).Name);
        return false;
    }

    /// <summary>
    /// Fallback for a type with no row: after logging, a Cube is initialised with the full,
    /// unmasked type and accepted, so the caller still gets a shape. Other classes fail as a
    /// mismatch.
    /// </summary>
    private static bool Unknown(Shape shape, int bit, int type)
    {
        Log.Error("<color=red>" + type + " not find Const !!!!! </color>");
        if (shape is not Cube cube) return Mismatch<Cube>(shape, bit);
        cube.Init(null, type);
        return true;
    }

    /// <summary>Gives a board object back to the pool it came from (an object of no live pool is destroyed).</summary>
    public static void Recycle(int key, GameObject node, bool isRemove)
    {
        // Neither argument affects the outcome; the pool is found from the object alone.
        _ = key; _ = isRemove;
        // An object already destroyed is skipped, so it is neither pooled nor destroyed again.
        if (!node.IsAlive) return;
        if (!ObjectPool.Return(node)) GameObject.Destroy(node);
    }
}
