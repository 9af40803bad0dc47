/*
 * Builds whole fluid levels in code, as trees of objects under one root that carries its own
 * physics world. A level method creates a TerrainKit, calls Frame for the floor and sides, adds
 * its pieces and returns the kit's Root. The pieces start from Node, which places them; Sprite
 * gives a look, Body sets the collision layers, and the piece then adds its shapes and behaviour.
 * Child names are a contract: KeyMove and KeyTouch search for "Key", while Spike, Glass and Shark
 * search for the "Item" that Hazard made. Coordinates are fitted by hand, so moving a wall also
 * means moving the pin or glass that closes it.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Rendering;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// Builds the pieces of a terrain in world units (the design area is 7.2 × 12.8 units around the origin): rock walls,
/// drop pools, sliding and turning pins, hazards, air walls and the goal fish, each with its body on the right
/// collision layers.
/// </summary>
public sealed class TerrainKit
{
    /// <summary>
    /// Sprite appends the short art name to this prefix, so "wall" is loaded from
    /// Skin1/images/fluid/wall.
    /// </summary>
    public const string Art = "Skin1/images/fluid/";
    public const float DropRadius = 0.5f;

    public GameObject Root { get; }

    public TerrainKit(string name, float gravity = -9.81f)
    {
        Root = new GameObject(name);
        // The physics world is a component of the root itself, and the pieces are placed below
        // that root. Gravity acts along y, so the negative default pulls down and a positive value
        // would pull up.
        Root.AddComponent<PhysicsWorld2D>().Gravity = new Vector2(0, gravity);
        // Order -5 keeps the backdrop under the pieces: walls draw at 2, fish and hazards at 3,
        // drops at 4, pin bars at 5 and their rings at 6.
        var sea = Sprite(Root.Transform, "sea", "sea", Vector2.Zero, -5);
        sea.Transform.LocalScale = new Vector3(4.1f, 4.1f, 1);
    }

    private static GameObject Node(Transform parent, string name, Vector2 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        // Written after parenting, so the position counts from the parent: terrain coordinates for
        // children of the root, offsets inside the piece for deeper nodes. The two agree with
        // world units as long as the root stays unmoved at the origin.
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string art, Vector2 at, int order, Vector2? sliced = null)
    {
        var o = Node(parent, name, at);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.Load<Sprite>(Art + art);
        r.SortingOrder = order;
        // With a size the art is drawn sliced to exactly that many units, which lets a look match
        // its collision box; without one the sprite keeps its own size and callers adjust it
        // through the scale.
        if (sliced is { } size)
        {
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = size;
        }
        return r;
    }

    /// <summary>
    /// Gives the object a body but no shape, so each caller must still add a box or circle for it
    /// to collide. The layer says what the body is, and meets says which layers it reacts to.
    /// </summary>
    private static Rigidbody2D Body(GameObject o, BodyKind kind, int layer, int meets)
    {
        var b = o.AddComponent<Rigidbody2D>();
        b.Kind = kind;
        b.Category = layer;
        b.CollidesWith = meets;
        return b;
    }

    /// <summary>A rock wall: a box of the given size, turned by the angle.</summary>
    public GameObject Wall(Vector2 at, Vector2 size, float angle = 0)
    {
        var r = Sprite(Root.Transform, "Wall", "wall", at, 2, size);
        // Degrees, counterclockwise when positive. The transform carries the turn, so the box
        // below is added unturned; giving it the angle as well would count it twice. A 3.6 tall
        // wall at -28 has its upper end moved right by 1.8 × sin 28°, about 0.85.
        r.Transform.LocalEulerZ = angle;
        Body(r.GameObject, BodyKind.Static, Layers.Terrain, Layers.TerrainMeets).AddBox(size, friction: 0.1f);
        return r.GameObject;
    }

    /// <summary>A pool of water or magma drops released at its place.</summary>
    public Pool Pool(string name, Vector2 at, bool magma, int count)
    {
        var o = Node(Root.Transform, name, at);
        var pool = o.AddComponent<Pool>();
        pool.dropNum = count;
        if (magma)
        {
            pool.FillColor = Color.FromBytes(255, 92, 20);
            pool.StrokeColor = Color.FromBytes(255, 200, 40);
        }
        pool.WaterMaterial = new Material(Material.DefaultShader, magma ? "Magma" : "Water");
        // One drop is built here whatever the count is; the count only travels to the pool as
        // dropNum. Water and magma drops share shape and DropMeets, and differ in colour, category
        // and component.
        var drop = Node(o.Transform, "Drop", Vector2.Zero);
        var look = drop.AddComponent<SpriteRenderer>();
        look.Sprite = Resources.Load<Sprite>(Art + "drop");
        look.SortingOrder = 4;
        look.Color = pool.FillColor;
        var rb = Body(drop, BodyKind.Dynamic, magma ? Layers.Magma : Layers.Water, Layers.DropMeets);
        rb.FixedRotation = true;
        rb.AddCircle(DropRadius, friction: 0.02f, density: 1);
        if (magma) drop.AddComponent<MagmaDrop>();
        else drop.AddComponent<WaterDrop>();
        // Switched off last, once the drop is fully equipped, so that the one standing under the
        // pool neither shows nor falls by itself.
        drop.SetActive(false);
        return pool;
    }

    /// <summary>A pin lying from <paramref name="from"/> to <paramref name="to"/> that slides along itself by <paramref name="slide"/>.</summary>
    public KeyMove SlidingPin(string name, Vector2 from, Vector2 to, Vector2 slide)
    {
        var mid = (from + to) / 2;
        // The pin's own object stays at the middle of the bar while its child Key slides, because
        // KeyMove looks for the tween on a child of that name. For ends (-2.05, 1.2) and (2.05,
        // 1.2) the middle is (0, 1.2), and PinLook receives the ends as offsets of -2.05 and 2.05
        // along x.
        var o = Node(Root.Transform, name, mid);
        var key = Node(o.Transform, "Key", Vector2.Zero);
        PinLook(key, from - mid, to - mid);
        // An empty marker for where the middle of the bar ends up: (0, 1.2) with a slide of (-4.6,
        // 0) gives (-4.6, 1.2). The tween converts it to the pin's local space when it captures
        // its poses, and KeyTouch reads it to learn which way a drag must point.
        var target = Node(Root.Transform, name + "Target", mid + slide);
        var tween = key.AddComponent<PinTween>();
        tween.moveTarget = target.Transform;
        var move = o.AddComponent<KeyMove>();
        return move;
    }

    /// <summary>A pin turning about <paramref name="pivot"/> by <paramref name="degrees"/>, lying from the pivot along <paramref name="arm"/>.</summary>
    public KeyRotate TurningPin(string name, Vector2 pivot, Vector2 arm, float degrees)
    {
        var o = Node(Root.Transform, name, pivot);
        // Key sits half an arm away from the pivot and the tween sits on the pivot object, so
        // turning the parent swings the whole bar. KeyTouch takes the drag direction from how far
        // Key travels; a Key placed on the pivot would not travel, and no drag would qualify.
        var key = Node(o.Transform, "Key", arm / 2);
        PinLook(key, -arm / 2, arm / 2);
        var tween = o.AddComponent<PinTween>();
        tween.rotates = true;
        tween.endEulerZ = degrees;
        return o.AddComponent<KeyRotate>();
    }

    /// <summary>
    /// Takes the two ends relative to the key. They must differ, since the ring's direction comes
    /// from normalising b - a, and must lie evenly around the key, since bar, body and touch area
    /// are all centred on it.
    /// </summary>
    private static void PinLook(GameObject key, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var length = along.Length();
        var angle = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
        var bar = Sprite(key.Transform, "bar", "pin", Vector2.Zero, 5, new Vector2(length, 0.26f));
        bar.Transform.LocalEulerZ = angle;
        // The ring stands 0.3 beyond b, which is the `to` end of a sliding pin and the free end of
        // a turning one.
        var ring = Sprite(key.Transform, "ring", "pin_ring", b + Vector2.Normalize(along) * 0.3f, 6);
        ring.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var body = Body(key, BodyKind.Kinematic, Layers.Pin, Layers.PinMeets);
        // The key itself is not turned, only its children are, so the box needs the angle here.
        // Turning the key instead would disturb the local angle and position that the tweens work
        // with.
        body.AddBox(new Vector2(length, 0.22f), angleDegrees: angle, friction: 0.05f);
        // The touch area: the bar and its ring, with room for a finger.
        var touch = Node(key.Transform, "touch", Vector2.Zero);
        touch.Transform.LocalEulerZ = angle;
        // A 4.1 long bar gets a 5.0 × 0.8 area, reaching 0.45 past each end and so beyond the
        // ring's centre at 0.3. WorldPointer climbs from the collider it hits to the event trigger
        // that KeyTouch puts on the pin.
        touch.AddComponent<BoxCollider2D>().Size = new Vector2(length + 0.9f, 0.8f);
    }

    /// <summary>The goal fish resting on the terrain, its trigger area over it.</summary>
    public FishCollect Fish(Vector2 at, int water = 6)
    {
        var o = Node(Root.Transform, "Fish", at);
        var fish = o.AddComponent<FishCollect>();
        fish.waterNum = water;
        var body = Body(o, BodyKind.Static, Layers.Fish, Layers.FishMeets);
        // A trigger reports what enters it without pushing it away. The box belongs to the parent,
        // so the 0.75 scale of the look below does not shrink it.
        body.AddBox(new Vector2(1.5f, 1.1f), trigger: true);
        var look = Sprite(o.Transform, "Item", "fish_happy", Vector2.Zero, 3);
        look.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var anim = o.AddComponent<FluidAnimation>();
        anim.visual = look.Transform;
        fish.skeleton = anim;
        return fish;
    }

    /// <summary>
    /// Makes the part the hazards share and leaves the body without a shape, which the caller must
    /// add. The scale goes on the child "Item" only, so shape sizes given to the body stay in plain
    /// units.
    /// </summary>
    private T Hazard<T>(string art, Vector2 at, BodyKind kind, float scale) where T : Killer, new()
    {
        var o = Node(Root.Transform, typeof(T).Name, at);
        var look = Sprite(o.Transform, "Item", art, Vector2.Zero, 3);
        look.Transform.LocalScale = new Vector3(scale, scale, 1);
        Body(o, kind, Layers.Hazard, Layers.HazardMeets);
        return o.AddComponent<T>();
    }

    public Bomb Bomb(Vector2 at)
    {
        var bomb = Hazard<Bomb>("bomb", at, BodyKind.Dynamic, 0.55f);
        bomb.GetComponent<Rigidbody2D>()!.AddCircle(0.3f, new Vector2(-0.03f, -0.05f), density: 3, friction: 0.4f);
        return bomb;
    }

    public Stone Stone(Vector2 at)
    {
        var stone = Hazard<Stone>("stone", at, BodyKind.Dynamic, 0.7f);
        stone.GetComponent<Rigidbody2D>()!.AddCircle(0.4f, density: 4, friction: 0.5f);
        return stone;
    }

    public Spike Spike(Vector2 at, float width)
    {
        var spike = Hazard<Spike>("spike", at, BodyKind.Static, 1);
        var look = spike.Transform.Find("Item")!;
        // Replaces the scale of 1 set by Hazard. Only the look is divided by 1.28; the box takes
        // the width as it is, so a width of 0.5 gives a scale of about 0.39 and a box 0.5 wide.
        look.LocalScale = new Vector3(width / 1.28f, 0.6f, 1);
        spike.GetComponent<Rigidbody2D>()!.AddBox(new Vector2(width, 0.36f));
        return spike;
    }

    public Glass Glass(Vector2 at, Vector2 size)
    {
        var glass = Hazard<Glass>("glass", at, BodyKind.Static, 1);
        var look = glass.Transform.Find("Item")!.GameObject.GetComponent<SpriteRenderer>()!;
        look.DrawMode = SpriteDrawMode.Sliced;
        // The look takes the same size as the box, which holds only because Hazard was called with
        // a scale of 1.
        look.Size = size;
        glass.GetComponent<Rigidbody2D>()!.AddBox(size);
        return glass;
    }

    public Shark Shark(Vector2 at, float speed)
    {
        var shark = Hazard<Shark>("shark", at, BodyKind.Dynamic, 0.75f);
        shark.velocityX = speed;
        var rb = shark.GetComponent<Rigidbody2D>()!;
        // Without gravity, rotation or friction the shark keeps its height and stays level while
        // it swims, although its body is dynamic and still takes part in collisions.
        rb.GravityScale = 0;
        rb.FixedRotation = true;
        rb.AddBox(new Vector2(1.4f, 0.6f), density: 20, friction: 0);
        var anim = shark.GameObject.AddComponent<FluidAnimation>();
        anim.visual = shark.Transform.Find("Item");
        shark.skeleton = anim;
        return shark;
    }

    /// <summary>An invisible wall that turns sharks and lets everything else through.</summary>
    public AirWall AirWall(Vector2 at, Vector2 size)
    {
        var o = Node(Root.Transform, "AirWall", at);
        // There is no sprite, only a box; which bodies notice it is decided by its layer and
        // AirWallMeets.
        Body(o, BodyKind.Static, Layers.AirWall, Layers.AirWallMeets).AddBox(size);
        return o.AddComponent<AirWall>();
    }

    /// <summary>The frame every terrain stands in: the floor and both sides.</summary>
    public void Frame()
    {
        // The sides reach from 3.3 to 3.6 units off centre, so they end exactly at the edge of the
        // 7.2 wide design area. The floor's top lies at -6.0, and nothing closes the top.
        Wall(new Vector2(-3.45f, 0), new Vector2(0.3f, 12.8f));
        Wall(new Vector2(3.45f, 0), new Vector2(0.3f, 12.8f));
        Wall(new Vector2(0, -6.25f), new Vector2(7.2f, 0.5f));
    }
}

/// <summary>The terrains of the small levels, one per small level id the configuration names.</summary>
public static class Terrains
{
    /// <summary>The small level ids that have a terrain.</summary>
    public static readonly int[] Ids = [1, 2, 3, 4, 5];

    /// <summary>A chamber of water held by one pin over the fish.</summary>
    [Template("Level01Terrain")]
    internal static GameObject Level01()
    {
        var k = new TerrainKit("Level01Terrain");
        k.Frame();
        k.Wall(new Vector2(-2.2f, 3.4f), new Vector2(0.3f, 4.4f));
        k.Wall(new Vector2(2.2f, 3.4f), new Vector2(0.3f, 4.4f));
        k.Pool("WaterPool", new Vector2(0, 4.2f), magma: false, 60);
        // The bar spans exactly the gap between the chamber walls, whose inner faces are at -2.05
        // and 2.05. Sliding by -4.6 brings its right end to -2.55, past the left wall's outer face
        // at -2.35, so the chamber is fully open.
        k.SlidingPin("Pin1", new Vector2(-2.05f, 1.2f), new Vector2(2.05f, 1.2f), new Vector2(-4.6f, 0));
        k.Wall(new Vector2(-2.1f, -2.4f), new Vector2(0.3f, 3.6f), -28);
        k.Wall(new Vector2(2.1f, -2.4f), new Vector2(0.3f, 3.6f), 28);
        // The fish's box is 1.1 high, so at -5.4 its underside is at -5.95, just above the floor's
        // top at -6.0. The other levels use the same height.
        k.Fish(new Vector2(0, -5.4f));
        return k.Root;
    }

    /// <summary>Water on the left, magma on the right: only the water pin saves the fish.</summary>
    [Template("Level02Terrain")]
    internal static GameObject Level02()
    {
        var k = new TerrainKit("Level02Terrain");
        k.Frame();
        k.Wall(new Vector2(0, 3.6f), new Vector2(0.3f, 4.8f));
        k.Wall(new Vector2(-3.1f, 3.6f), new Vector2(0.3f, 4.8f));
        k.Wall(new Vector2(3.1f, 3.6f), new Vector2(0.3f, 4.8f));
        k.Pool("WaterPool", new Vector2(-1.6f, 4.6f), magma: false, 50);
        k.Pool("MagmaPool", new Vector2(1.6f, 4.6f), magma: true, 40);
        // Each pin fills its own 2.8 wide chamber, between the middle wall's faces at ±0.15 and
        // the outer walls' faces at ±2.95. A slide of 3.4 outwards clears that width.
        k.SlidingPin("Pin1", new Vector2(-2.95f, 1.3f), new Vector2(-0.15f, 1.3f), new Vector2(-3.4f, 0));
        k.SlidingPin("Pin2", new Vector2(0.15f, 1.3f), new Vector2(2.95f, 1.3f), new Vector2(3.4f, 0));
        k.Wall(new Vector2(-1.6f, -1.6f), new Vector2(0.3f, 3.8f), -32);
        k.Wall(new Vector2(1.6f, -1.6f), new Vector2(0.3f, 3.8f), 32);
        k.Fish(new Vector2(0, -5.4f));
        return k.Root;
    }

    /// <summary>A bomb over the fish: turn the ramp to roll it onto the second bomb, then let the water down.</summary>
    [Template("Level03Terrain")]
    internal static GameObject Level03()
    {
        var k = new TerrainKit("Level03Terrain");
        k.Frame();
        k.Wall(new Vector2(-1.8f, 3.8f), new Vector2(0.3f, 4f));
        k.Wall(new Vector2(1.8f, 3.8f), new Vector2(0.3f, 4f));
        k.Pool("WaterPool", new Vector2(0, 4.6f), magma: false, 50);
        k.SlidingPin("Pin1", new Vector2(-1.65f, 1.8f), new Vector2(1.65f, 1.8f), new Vector2(-3.6f, 0));
        // Lies level from (-1.6, -0.2) to (1.6, -0.2) under the first bomb. Turning by -35 swings
        // the free end to about (1.02, -2.04), so the ramp slopes down to the right.
        k.TurningPin("Ramp", new Vector2(-1.6f, -0.2f), new Vector2(3.2f, 0), -35);
        k.Bomb(new Vector2(0, 0.3f));
        k.Wall(new Vector2(2.6f, -1.6f), new Vector2(1.4f, 0.3f));
        k.Bomb(new Vector2(2.6f, -1.2f));
        k.Wall(new Vector2(-2.2f, -3.2f), new Vector2(0.3f, 2.6f), -30);
        k.Wall(new Vector2(1.4f, -3.2f), new Vector2(0.3f, 2.6f), 30);
        k.Fish(new Vector2(-0.4f, -5.4f));
        return k.Root;
    }

    /// <summary>Glass holds the water back: drop the stone on it.</summary>
    [Template("Level04Terrain")]
    internal static GameObject Level04()
    {
        var k = new TerrainKit("Level04Terrain");
        k.Frame();
        k.Wall(new Vector2(-2.4f, 3.2f), new Vector2(0.3f, 4.2f));
        k.Wall(new Vector2(0.6f, 3.2f), new Vector2(0.3f, 4.2f));
        k.Pool("WaterPool", new Vector2(-0.9f, 4.2f), magma: false, 50);
        // The glass is 2.7 wide around -0.9, reaching from -2.25 to 0.45, which are the inner
        // faces of the two chamber walls.
        k.Glass(new Vector2(-0.9f, 1.2f), new Vector2(2.7f, 0.3f));
        k.Wall(new Vector2(1.9f, 2.6f), new Vector2(2.4f, 0.3f), 12);
        k.Stone(new Vector2(2.2f, 3.4f));
        // An upright pin at the low, left end of the slab, which the angle of 12 tilts down
        // towards it. Sliding up by 3.2 lifts the pin's lower end from 1.9 to 5.1.
        k.SlidingPin("Pin1", new Vector2(0.8f, 1.9f), new Vector2(0.8f, 4.6f), new Vector2(0, 3.2f));
        k.Wall(new Vector2(-2.0f, -2.4f), new Vector2(0.3f, 3.4f), -28);
        k.Wall(new Vector2(2.0f, -2.4f), new Vector2(0.3f, 3.4f), 28);
        k.Fish(new Vector2(0, -5.4f));
        return k.Root;
    }

    /// <summary>A shark patrols the way down: pour the magma on it first, then the water.</summary>
    [Template("Level05Terrain")]
    internal static GameObject Level05()
    {
        var k = new TerrainKit("Level05Terrain");
        k.Frame();
        k.Wall(new Vector2(-0.2f, 4.2f), new Vector2(0.3f, 3.6f));
        k.Wall(new Vector2(-3.1f, 4.2f), new Vector2(0.3f, 3.6f));
        k.Wall(new Vector2(3.1f, 4.2f), new Vector2(0.3f, 3.6f));
        k.Pool("WaterPool", new Vector2(-1.6f, 5.0f), magma: false, 50);
        k.Pool("MagmaPool", new Vector2(1.5f, 5.0f), magma: true, 12);
        k.SlidingPin("Pin1", new Vector2(-2.95f, 2.3f), new Vector2(-0.35f, 2.3f), new Vector2(-3.4f, 0));
        k.SlidingPin("Pin2", new Vector2(-0.05f, 2.3f), new Vector2(2.95f, 2.3f), new Vector2(3.4f, 0));
        // The ledge ends at ±2.6 while the frame's inner faces are at ±3.3, which leaves a gap of
        // 0.7 on either side as the way down.
        k.Wall(new Vector2(0, -1.2f), new Vector2(5.2f, 0.3f));
        // The shark's box is 0.6 high, so its underside at -1.0 clears the ledge's top at -1.05.
        // Between the air walls' inner faces at ±2.5 its 1.4 wide body can move its centre from
        // -1.8 to 1.8.
        k.Shark(new Vector2(0.6f, -0.7f), 1.2f);
        k.AirWall(new Vector2(-2.6f, -0.6f), new Vector2(0.2f, 1f));
        k.AirWall(new Vector2(2.6f, -0.6f), new Vector2(0.2f, 1f));
        k.Spike(new Vector2(-3.0f, -4.9f), 0.5f);
        k.Wall(new Vector2(-2.2f, -3.6f), new Vector2(0.3f, 3f), -30);
        k.Wall(new Vector2(2.2f, -3.6f), new Vector2(0.3f, 3f), 30);
        k.Fish(new Vector2(0, -5.4f));
        return k.Root;
    }
}
