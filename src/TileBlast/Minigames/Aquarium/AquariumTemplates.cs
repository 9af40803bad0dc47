/*
 * Builds in code the aquarium's object trees: tank, backdrop, fish, fish pictures and windows.
 * Methods marked Template or SkinTemplate return a finished root under a path or resource name,
 * and small helpers add nodes, meshes and repeated UI pieces. The builders store new nodes in
 * fields of the tank, cell and window components, which are left to fill in names, prices and
 * pictures; fixed words are bound to text keys here. The components at the end move their parts
 * from Time.time each frame, and FishPortrait renders a live fish into a texture while it is
 * enabled.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Minigames.Fluid;

namespace TileBlast.Minigames.Aquarium;

/// <summary>The aquarium's templates: the tank with its camera and markers, its backdrop, the fish, their pictures and the windows.</summary>
public static class AquariumTemplates
{
    public const string AquariumTemplate = "Skin1/prefabs/marivel/mariVelbg/mariVelAll";
    /// <summary>
    /// Ends with a slash because the picture templates append their own name to it directly.
    /// </summary>
    public const string FishImageFolder = "Skin1/prefabs/marivel/marivel_view/fish_img_prefab/";
    /// <summary>Where the camera stands in front of the tank (it looks along +z at the tank's middle).</summary>
    public const float CameraDistance = 50;
    private static readonly Color Ink = UiBuild.Ink;

    // ----- the tank -----

    [Template(AquariumTemplate)]
    internal static GameObject BuildAquarium()
    {
        // The root is the canvas that shows the picture, behind the hall's; the 3D part hangs below it unscaled.
        var root = GameObject.CreateUI("mariVelAll");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = -50;
        // Collects the references to the parts built below; a part that is moved or dropped here
        // must keep its field in step.
        var tank = root.AddComponent<MariVelRoot>();
        var view = UiBuild.Stretch(root.Transform, "view");
        tank._viewTrans = view;
        var image = UiBuild.Stretch(view, "image").GameObject.AddComponent<RawImage>();
        // The picture fills the whole view, so it is kept out of UI raycasts and does not catch
        // taps itself.
        image.RaycastTarget = false;
        tank._Image = image;
        // Added after the image as a later sibling, so that the ripples lie over the tank picture.
        var effect = UiBuild.Stretch(view, "effect");
        tank._effectTrans = effect;
        tank._rippleEffect = UiBuild.Stretch(effect, "ripple").GameObject.AddComponent<RippleEffect>();

        var space = new GameObject("tank");
        space.Transform.SetParent(root.Transform, false);
        var camera = new GameObject("3DCamera");
        camera.Transform.SetParent(space.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 0, -CameraDistance);
        var cam = camera.AddComponent<Camera3D>();
        cam.FieldOfView = 40;
        cam.BackgroundColor = Color.FromBytes(18, 70, 120);
        tank._3DCamera = cam;
        // bgRoot and 3DRoot are left empty here; the backdrop and the fish have templates of their
        // own.
        tank._bgRootTrans = Child(space.Transform, "bgRoot", Vector3.Zero);
        tank._3DRoot = Child(space.Transform, "3DRoot", Vector3.Zero);
        // The swimming space: inside the view at the tank's middle, clear of the top and bottom bars.
        tank._leftBottomTrans = Child(space.Transform, "leftBottom", new Vector3(-8.6f, -11.5f, 0));
        // With leftBottom this spans 17.2 by 21 units around (0, -1), both corners at z = 0. The
        // middle lies below zero because the top margin is the larger one.
        tank._rightTopTrans = Child(space.Transform, "rightTop", new Vector3(8.6f, 9.5f, 0));
        // Two nodes on purpose: ArrowBob overwrites the local position and rotation of the inner
        // one each frame, so the outer one stays free to be placed over a fish.
        var arrow = Child(space.Transform, "arrow", Vector3.Zero);
        var bob = Child(arrow, "bob", Vector3.Zero).GameObject;
        bob.AddComponent<ArrowBob>();
        Mesh(bob, Arrow(), gloss: 0.6f);
        // Hidden from the start, since no fish is selected yet.
        arrow.GameObject.SetActive(false);
        tank._arrowTrans = arrow;
        return root;
    }

    /// <summary>
    /// Creates a named node at a position relative to its parent. Passing false to SetParent keeps
    /// the new node's local values instead of its world place.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Puts a renderer with this mesh on the node. Unlit suits surfaces whose colours already hold
    /// their shading, and twoSided is for flat shapes that may be seen from behind.
    /// </summary>
    private static MeshRenderer3D Mesh(GameObject o, Mesh3D mesh, float gloss = 0.2f, bool unlit = false, bool twoSided = false)
    {
        var r = o.AddComponent<MeshRenderer3D>();
        r.Mesh = mesh;
        r.Gloss = gloss;
        r.Unlit = unlit;
        r.TwoSided = twoSided;
        return r;
    }

    /// <summary>A golden arrow pointing down at the selected fish.</summary>
    private static Mesh3D Arrow()
    {
        var b = new MeshBuilder();
        var gold = Color.FromBytes(255, 206, 40);
        // The profile runs along z from -0.9 to 0.4. In the first half the radius grows from 0 to
        // 0.45 and makes the head, then it drops to 0.17 for the shaft.
        b.AddLathe(6, 14, t => (new Vector3(0, 0, -0.9f + 1.3f * t), t < 0.5f ? 0.45f * (t / 0.5f) : 0.17f, t < 0.5f ? 0.45f * (t / 0.5f) : 0.17f),
            (t, _) => Color.Lerp(Color.FromBytes(255, 150, 20), gold, t));
        // The lathe works along z, so a quarter turn about x stands the arrow up: the tip at (0,
        // 0, -0.9) lands on (0, -0.9, 0) and points down.
        return Turned(b.Build("arrow"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
    }

    /// <summary>
    /// Turns the normals together with the positions, or the light would still fall as on the
    /// unturned shape. A rotation keeps the triangles' winding, so colours and indices are passed
    /// on as they are.
    /// </summary>
    private static Mesh3D Turned(Mesh3D m, Quaternion q) =>
        new(m.Name, m.Positions.Select(p => Vector3.Transform(p, q)).ToArray(), m.Normals.Select(n => Vector3.Transform(n, q)).ToArray(), m.Colors, m.Indices);

    // ----- the backdrop -----

    [Template(MariVelRoot.BackgroundTemplate)]
    internal static GameObject BuildBackground()
    {
        var root = new GameObject("mariVelBgPrefab");
        var wall = new MeshBuilder();
        var top = Color.FromBytes(96, 206, 246);
        var deep = Color.FromBytes(26, 112, 196);
        // The wall stands where the sand ends, at z = 48, which is 98 units from a camera at
        // -CameraDistance when the backdrop sits at the tank's origin.
        const float w = 70, z = 48;
        // Eight strips of 10.5 units cover y from -42 to 42. Colours are worked out at the
        // corners, so one large panel would show a straight blend instead of the curve.
        for (var i = 0; i < 8; i++)
        {
            float y0 = -42 + 84 * i / 8f, y1 = -42 + 84 * (i + 1) / 8f;
            // The exponent 1.4 keeps the deep colour longer near the bottom: at mid-height, y = 0,
            // the mix is 0.5 to the power 1.4, about 0.38 of the way to the top colour.
            wall.AddPanel([new Vector3(-w, y0, z), new Vector3(w, y0, z), new Vector3(w, y1, z), new Vector3(-w, y1, z)],
                p => Color.Lerp(deep, top, MathF.Pow((p.Y + 42) / 84, 1.4f)));
        }
        // Unlit, so that the gradient shows as computed and the scene's light does not change it.
        Mesh(Child(root.Transform, "wall", Vector3.Zero).GameObject, wall.Build("wall"), unlit: true, twoSided: true);

        // The sand floor, rippled, rising a little towards the back.
        var sand = new MeshBuilder();
        const int nx = 24, nz = 14;
        // Remembers the vertex index of each grid point so that neighbouring triangles share
        // vertices. There is one more point than cells in both directions: 25 by 15 points for 24
        // by 14 cells.
        var grid = new int[nx + 1, nz + 1];
        for (var i = 0; i <= nx; i++)
            for (var k = 0; k <= nz; k++)
            {
                // x runs from -48 to 48 in steps of 4; z runs from -20 to 48 in steps of about
                // 4.86.
                var px = -48 + 96f * i / nx;
                var pz = -20 + 68f * k / nz;
                // The floor rises 0.04 per unit of z, from -23.8 at the front to -21.08 at the
                // back, before the two waves add or take up to 0.9. Rocks, corals and weeds repeat
                // this slope in their own heights, so change them together.
                var py = -23f + pz * 0.04f + 0.6f * MathF.Sin(px * 0.45f + pz * 0.2f) + 0.3f * MathF.Sin(pz * 0.9f);
                // Brightness varies between 0.72 and 1, since the product of the two sines stays
                // between -1 and 1.
                var shade = 0.86f + 0.14f * MathF.Sin(px * 1.7f) * MathF.Sin(pz * 1.3f);
                // The normal is a hand-made approximation: mostly up, leaning in x with the first
                // wave and slightly towards the front. It is not derived from the triangles.
                grid[i, k] = sand.AddVertex(new Vector3(px, py, pz), new Vector3(-0.05f * MathF.Cos(px * 0.45f), 1, -0.08f), Dim(Color.FromBytes(240, 214, 160), shade));
            }
        for (var i = 0; i < nx; i++)
            for (var k = 0; k < nz; k++)
            {
                // Both triangles of a cell are ordered so that the cross product of their edges
                // points up, in line with the normals above.
                sand.AddTriangle(grid[i, k], grid[i, k + 1], grid[i + 1, k]);
                sand.AddTriangle(grid[i + 1, k], grid[i, k + 1], grid[i + 1, k + 1]);
            }
        Mesh(Child(root.Transform, "sand", Vector3.Zero).GameObject, sand.Build("sand"), gloss: 0);

        // Rocks and corals on the floor.
        var reef = new MeshBuilder();
        // The table holds x, z, radius and colour. x is stretched by 1.3 and z pushed back by 10,
        // so the first rock lands at (-16.9, -21.48, 28). Its centre is close to the sand's
        // height, which leaves the lower half buried.
        foreach (var (x, zz, r, c) in new[]
                 {
                     (-13f, 18f, 4.5f, Color.FromBytes(120, 110, 140)), (-7f, 26f, 3f, Color.FromBytes(100, 96, 128)), (14f, 14f, 3.6f, Color.FromBytes(130, 116, 120)),
                     (20f, 30f, 5f, Color.FromBytes(96, 90, 120)), (3f, 34f, 2.6f, Color.FromBytes(140, 124, 150)),
                 })
            reef.AddEllipsoid(new Vector3(x * 1.3f, -22.6f + (zz + 10) * 0.04f, zz + 10), new Vector3(r, r * 0.62f, r * 0.8f), 8, 12,
                (t, a) => Dim(c, 0.8f + 0.2f * MathF.Sin(t * 17 + a * 0.05f)));
        // Same table layout with a height instead of a radius, and the same stretch and shift, so
        // rocks and corals keep their places relative to each other.
        foreach (var (x, zz, h, c) in new[]
                 {
                     (-10f, 12f, 5f, Color.FromBytes(255, 110, 140)), (-15.5f, 16f, 3.5f, Color.FromBytes(255, 160, 70)), (11f, 10f, 4.5f, Color.FromBytes(250, 90, 170)),
                     (16f, 20f, 6f, Color.FromBytes(255, 130, 90)), (0f, 28f, 4f, Color.FromBytes(230, 120, 255)), (6f, 18f, 3f, Color.FromBytes(255, 200, 80)),
                 })
            Coral(reef, new Vector3(x * 1.3f, -22.8f + (zz + 10) * 0.04f, zz + 10), h, c);
        // Rocks and corals share one mesh and one renderer; their colours are in the vertices.
        Mesh(Child(root.Transform, "reef", Vector3.Zero).GameObject, reef.Build("reef"), gloss: 0.15f);

        // Seaweed sways in the current.
        var weeds = 0;
        foreach (var (x, zz, h) in new[] { (-17f, 8f, 12f), (-12.5f, 22f, 15f), (-5f, 30f, 10f), (8.5f, 24f, 14f), (13f, 6f, 9f), (18.5f, 16f, 16f), (24f, 34f, 13f) })
        {
            // The node stands at the weed's foot and the mesh grows up from its origin, so Sway
            // swings the plant about its root.
            var weed = Child(root.Transform, "weed" + weeds++, new Vector3(x * 1.3f, -22.8f + (zz + 10) * 0.04f, zz + 10));
            var m = new MeshBuilder();
            const int seg = 8;
            var outline = new List<Vector3>();
            // The outline climbs one edge and comes back down the other. Both edges get the same
            // sideways wave, so the ribbon bends without changing its width, which shrinks evenly
            // from 1.4 at the foot to 0 at the top.
            for (var i = 0; i <= seg; i++) outline.Add(new Vector3(0.7f * (1 - i / (float)seg) + 0.35f * MathF.Sin(i * 1.3f), h * i / seg, 0));
            for (var i = seg; i >= 0; i--) outline.Add(new Vector3(-0.7f * (1 - i / (float)seg) + 0.35f * MathF.Sin(i * 1.3f), h * i / seg, 0));
            var green = Color.FromBytes(40, 170, 90);
            var light = Color.FromBytes(150, 230, 110);
            for (var i = 0; i < seg; i++)
                m.AddPanel([outline[i], outline[i + 1], outline[outline.Count - 2 - i], outline[outline.Count - 1 - i]], p => Color.Lerp(green, light, p.Y / h));
            // A flat ribbon has no back of its own, so it is drawn from both sides.
            Mesh(weed.GameObject, m.Build("weed"), gloss: 0.1f, twoSided: true);
            var sway = weed.GameObject.AddComponent<Sway>();
            // Taken from the weed's place, so that neighbours do not swing in step.
            sway.phase = x * 0.7f;
        }

        // Bubbles rise from the reef.
        foreach (var (x, zz) in new[] { (-11f, 14f), (15f, 18f) })
        {
            // Placed with the same stretch and shift as the reef, a little above the floor.
            var column = Child(root.Transform, "bubbles", new Vector3(x * 1.3f, -21f, zz + 10));
            var stream = column.GameObject.AddComponent<BubbleStream>();
            var ball = new MeshBuilder();
            ball.AddEllipsoid(Vector3.Zero, new Vector3(0.35f), 5, 8, (t, _) => Color.Lerp(Color.FromBytes(170, 230, 255), Color.White, t));
            // One ball mesh serves the six bubbles of the column; their different sizes come from
            // the scale that BubbleStream sets.
            var mesh = ball.Build("bubble");
            for (var i = 0; i < 6; i++)
            {
                // The bubbles need no start position, because BubbleStream places the column's
                // children by their index. Another child added here would be moved as a bubble
                // too.
                var b = Child(column, "bubble" + i, Vector3.Zero);
                Mesh(b.GameObject, mesh, gloss: 1f);
            }
            // Replaces the default of 30: from y = -21 the bubbles climb to 25.
            stream.height = 46;
        }
        return root;
    }

    /// <summary>A coral head: a stem and four rounded branches.</summary>
    private static void Coral(MeshBuilder b, Vector3 at, float height, Color c)
    {
        // The stem reaches from 0.05 of the height below the foot to 0.55 above it, so its base
        // sinks into the floor.
        b.AddEllipsoid(at + new Vector3(0, height * 0.25f, 0), new Vector3(0.8f, height * 0.3f, 0.8f), 5, 8, (_, _) => Dim(c, 0.8f));
        var tip = at + new Vector3(0, height * 0.5f, 0);
        // k scales a branch's length. A branch has its centre and its half-height both at 0.3 *
        // height * k, so it starts at the tip and ends 0.6 * height * k higher. For height 5 and k
        // = 1 that is from 2.5 to 5.5.
        foreach (var (dx, dz, k) in new[] { (-1.6f, 0.4f, 0.9f), (1.4f, -0.3f, 1f), (0.3f, 1.2f, 0.8f), (-0.2f, -1.3f, 0.7f) })
            b.AddEllipsoid(tip + new Vector3(dx, height * 0.3f * k, dz), new Vector3(0.55f, height * 0.3f * k, 0.55f), 5, 8, (t, _) => Color.Lerp(Dim(c, 0.8f), c, t));
    }

    /// <summary>
    /// Scales the colour but keeps the alpha, so a darkened surface does not turn transparent.
    /// </summary>
    private static Color Dim(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ----- the fish -----

    [Template(MariVelRoot.FishTemplateFolder + "fd_xiaochouyu")] internal static GameObject Clownfish() => TankFish(1);
    [Template(MariVelRoot.FishTemplateFolder + "fd_jinqiangyu")] internal static GameObject Soldierfish() => TankFish(2);
    [Template(MariVelRoot.FishTemplateFolder + "fd_shenxiangyu")] internal static GameObject Angelfish() => TankFish(3);
    [Template(MariVelRoot.FishTemplateFolder + "fd_lanzaoyu")] internal static GameObject BlueTang() => TankFish(4);
    [Template(MariVelRoot.FishTemplateFolder + "fd_yingwuyu")] internal static GameObject Parrotfish() => TankFish(5);

    /// <summary>A fish of the tank: the model, its behaviour and a box to tap it by.</summary>
    internal static GameObject TankFish(int id)
    {
        var o = FishModels.Build(id);
        // The id is the key into FishModels.Looks, and the box and the kind are taken from that
        // entry, so a new fish needs one there first.
        var look = FishModels.Looks[id];
        var fish = o.AddComponent<FishPlayer>();
        fish._fishType = look.Kind;
        // The animator is looked up on the object that FishModels.Build returned, so the model has
        // to be built before the behaviour is wired.
        fish._animator = o.GetComponent<Animator>();
        var box = o.AddComponent<BoxCollider3D>();
        // The fish's length lies along z. Shifted by 0.05 of the length and 1.05 long, the box
        // covers -0.475 to 0.575 of it: for a length of 4, from -1.9 to 2.3.
        box.Center = new Vector3(0, 0, look.Length * 0.05f);
        // The added 0.8 and 0.6 give 0.4 more on each side and 0.3 above and below, so that thin
        // fish are easier to hit.
        box.Size = new Vector3(look.HalfWidth * 2 + 0.8f, look.HalfHeight * 2 + 0.6f, look.Length * 1.05f);
        return o;
    }

    /// <summary>
    /// The numbers must match those of the tank templates with the same name ending, or a window
    /// would show another fish than the one that swims.
    /// </summary>
    [Template(FishImageFolder + "fish_xiaochouyu")] internal static GameObject ClownfishImage() => Portrait(1);
    [Template(FishImageFolder + "fish_jinqiangyu")] internal static GameObject SoldierfishImage() => Portrait(2);
    [Template(FishImageFolder + "fish_shenxiangyu")] internal static GameObject AngelfishImage() => Portrait(3);
    [Template(FishImageFolder + "fish_lanzaoyu")] internal static GameObject BlueTangImage() => Portrait(4);
    [Template(FishImageFolder + "fish_yingwuyu")] internal static GameObject ParrotfishImage() => Portrait(5);

    private static GameObject Portrait(int id)
    {
        var o = GameObject.CreateUI("fish_img");
        o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(220, 220));
        o.AddComponent<RawImage>().RaycastTarget = false;
        // FishPortrait reads fishId in OnEnable and draws nothing for an id that FishModels does
        // not know.
        o.AddComponent<FishPortrait>().fishId = id;
        return o;
    }

    // ----- the home page's aquarium button -----

    /// <summary>The aquarium button group of the home page (shown only while the aquarium is open).</summary>
    public static void AddHallButton(HallHomeView view, RectTransform page)
    {
        var group = UiBuild.Node(page, "fishBtn", UiBuild.Middle, new Vector2(0, -330), new Vector2(130, 150));
        // One component serves both entrances: the shop button in this group and the mini-game
        // button in the right column.
        var btn = group.GameObject.AddComponent<HallMarivelBtn>();
        var shop = UiBuild.Button(group, "shopBtn", "btn_round_blue", "", UiBuild.Middle, new Vector2(0, 10), new Vector2(120, 120), btn.OnClickShopBtn);
        UiBuild.Image(shop.Transform, "fish", "icon_pearl", UiBuild.Middle, new Vector2(0, 4), new Vector2(70, 70));
        // The title is created empty and takes its text from the key it is bound to.
        WordLabel.Bind(UiBuild.Title(group, "label", "", 26, UiBuild.Bottom, new Vector2(0, 8), new Vector2(150, 40)), "Fish_shop_title");
        // The mini-game's entrance heads the page's right column: the buttons under it move down while it is shown.
        var column = view.rightLayout ?? page;
        var entrance = UiBuild.Image(column, "gameFish", "btn_round_blue", UiBuild.Top, Vector2.Zero, new Vector2(110, 110)).Transform;
        // The first place among the siblings is what puts the entrance at the head of the column.
        entrance.SetAsFirstSibling();
        // Switched on by hand because this picture is made into a button and must receive taps.
        entrance.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        entrance.GameObject.AddComponent<Button>().OnClick.AddListener(btn.OnClickGameFishBtn);
        FishEntrance.Fill(entrance);
        // Starts hidden, and btn gets the transform so that it can show the entrance later.
        entrance.GameObject.SetActive(false);
        btn.gameFishTran = entrance;
        // The home view gets the same group twice, as a transform and as an object.
        view.fishBtnTrans = group;
        view._hallFishBtnNode = group.GameObject;
    }

    // ----- the windows -----

    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    /// <summary>
    /// Builds a pearl icon with an empty number beside it. The number comes back through count for
    /// the window to fill; the icon is the return value, for callers that need it.
    /// </summary>
    private static Image PearlPrice(Transform parent, string name, Vector2 at, out Text count, int size = 36)
    {
        var row = UiBuild.Node(parent, name, UiBuild.Middle, at, new Vector2(200, 56));
        var icon = UiBuild.Image(row, "icon", "icon_pearl", UiBuild.Left, new Vector2(28, 0), new Vector2(50, 50));
        count = UiBuild.Title(row, "count", "", size, UiBuild.Left, new Vector2(120, 2), new Vector2(130, 56));
        return icon;
    }

    [SkinTemplate(MarivelShopWindow.resourceFile)]
    internal static GameObject BuildShop()
    {
        var w = UiBuild.WindowRoot<MarivelShopWindow>("pupop_fish_shop");
        var panel = UiBuild.WordFrame(w, new Vector2(680, 1000), "Fish_shop_title", "title_banner_blue");
        var p = panel.Transform;
        Word(UiBuild.Label(p, "tip", "", 28, Ink, UiBuild.Top, new Vector2(-90, -110), new Vector2(440, 60), bold: false), "Fish_pearl_tip");
        PearlPill(p, new Vector2(220, -110));
        var list = UiBuild.VerticalList<RecyclingList>(p, "list", UiBuild.Middle, new Vector2(0, -60), new Vector2(640, 780));
        // Must equal the height that ShopRow gives a row, and the list's width of 640 must equal
        // the row's, or cards would overlap or leave gaps.
        list.RowSize = 300;
        list.Spacing = 10;
        list.PaddingStart = 6;
        // The row is built without a parent and handed over as the pattern for the list's rows.
        list.RowTemplate = ShopRow();
        w._scrollRect = list;
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }

    /// <summary>The pearls the player has, on a pill at the top of a window that spends them.</summary>
    private static void PearlPill(Transform panel, Vector2 at)
    {
        var pill = UiBuild.Image(panel, "pearls", "rounded_white", UiBuild.Top, at, new Vector2(170, 60), ImageType.Sliced);
        pill.Color = Color.FromBytes(40, 60, 140, 220);
        UiBuild.Image(pill.Transform, "icon", "icon_pearl", UiBuild.Left, new Vector2(30, 0), new Vector2(54, 54));
        // PearlCounter gets the text to keep up to date, so the windows that use the pill do not
        // fill it themselves; "0" stands there until then.
        var counter = pill.GameObject.AddComponent<PearlCounter>();
        counter.count = UiBuild.Title(pill.Transform, "count", "0", 32, UiBuild.Middle, new Vector2(22, 2), new Vector2(100, 50));
    }

    private static GameObject ShopRow()
    {
        var row = GameObject.CreateUI("row");
        row.RectTransform!.Place(UiBuild.Top, Vector2.Zero, new Vector2(640, 300));
        var group = row.AddComponent<MarivelShopCellGroup>();
        // Three cards to a row. The order in the array is left to right, the order in which the
        // group sees its cells.
        var cells = new MarivelShopCell[3];
        for (var i = 0; i < 3; i++)
        {
            // The centres are at -210, 0 and 210. At 198 wide the cards leave gaps of 12 and cover
            // 618 of the row's 640.
            var card = UiBuild.Image(row.Transform, "cell" + i, "rounded_white", UiBuild.Middle, new Vector2((i - 1) * 210, 0), new Vector2(198, 290), ImageType.Sliced);
            card.Color = Color.FromBytes(214, 236, 255);
            card.RaycastTarget = true;
            var cell = card.GameObject.AddComponent<MarivelShopCell>();
            var press = card.GameObject.AddComponent<Button>();
            press.TargetGraphic = card;
            press.PressedScale = 0.96f;
            // The card and both of its buttons call the same handler, so a tap beside the price
            // counts like one on it.
            press.OnClick.AddListener(cell.OnClick);
            var light = UiBuild.Image(card.Transform, "lightBg", "glow", UiBuild.Middle, new Vector2(0, 26), new Vector2(190, 170));
            light.Color = new Color(1, 1, 0.8f, 0.7f);
            cell.lightBg = light.GameObject;
            // Between the name and the price, clear of both, for the tallest fish too.
            cell.fishImg = UiBuild.Node(card.Transform, "fishImg", UiBuild.Middle, new Vector2(0, 26), new Vector2(150, 150));
            cell.fishName = UiBuild.Title(card.Transform, "name", "", 26, UiBuild.Top, new Vector2(0, -24), new Vector2(190, 36));
            // The green button, the gray one and the word share the same spot at the card's foot,
            // so the cell must show one and hide the others.
            var green = UiBuild.Button(card.Transform, "btnGreen", "btn_green", "", UiBuild.Bottom, new Vector2(0, 42), new Vector2(176, 72), cell.OnClick);
            UiBuild.Image(green.Transform, "icon", "icon_pearl", UiBuild.Left, new Vector2(34, 2), new Vector2(44, 44));
            cell.priceGreen = UiBuild.Title(green.Transform, "price", "", 30, UiBuild.Middle, new Vector2(18, 4), new Vector2(110, 50), UiBuild.ButtonInk("btn_green"));
            cell.btnGreen = green;
            var gray = UiBuild.Button(card.Transform, "btnGray", "btn_gray", "", UiBuild.Bottom, new Vector2(0, 42), new Vector2(176, 72), cell.OnClick);
            UiBuild.Image(gray.Transform, "icon", "icon_pearl", UiBuild.Left, new Vector2(34, 2), new Vector2(44, 44));
            cell.priceGray = UiBuild.Title(gray.Transform, "price", "", 30, UiBuild.Middle, new Vector2(18, 4), new Vector2(110, 50), UiBuild.ButtonInk("btn_gray"));
            cell.btnGray = gray;
            cell.word = UiBuild.Label(card.Transform, "word", "", 26, Color.FromBytes(120, 80, 60), UiBuild.Bottom, new Vector2(0, 42), new Vector2(186, 60));
            // Stored after its fields are set, so the group receives finished cells.
            cells[i] = cell;
        }
        group.cells = cells;
        return row;
    }

    [SkinTemplate(MarivelBuyFishConfirmWindow.resourceFile)]
    internal static GameObject BuildBuyConfirm()
    {
        var w = UiBuild.WindowRoot<MarivelBuyFishConfirmWindow>("pupop_buy_fish_confirm");
        w.mask = 0.7f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 700), "", "title_banner_blue");
        var p = panel.Transform;
        // The frame is made with an empty title and the window writes its own. The lookup relies
        // on UiBuild.Frame naming its nodes "ribbon" and "title"; if that path is missing,
        // building fails here with a null reference.
        w.title = panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        // An empty holder for the fish picture, which depends on the fish being bought.
        w.fishImg = UiBuild.Node(p, "fishImg", UiBuild.Middle, new Vector2(0, 100), new Vector2(280, 280));
        w.label = UiBuild.Label(p, "label", "", 32, Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(520, 90));
        var buy = UiBuild.Button(p, "buyBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(300, 100), w.OnClickBuyBtn);
        UiBuild.Image(buy.Transform, "icon", "icon_pearl", UiBuild.Left, new Vector2(50, 2), new Vector2(56, 56));
        // Shifted right of the middle to leave room for the pearl icon at the button's left end.
        w.cost = UiBuild.Title(buy.Transform, "cost", "", 40, UiBuild.Middle, new Vector2(24, 4), new Vector2(170, 70), UiBuild.ButtonInk("btn_green"));
        PearlPill(p, new Vector2(0, -100));
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }

    [SkinTemplate(MarivelBuyFishSuccessWindow.resourceFile)]
    internal static GameObject BuildBought()
    {
        var w = UiBuild.WindowRoot<MarivelBuyFishSuccessWindow>("pupop_buy_fish_success");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 700), "Fish_buy_title", "title_banner_blue");
        var p = panel.Transform;
        var glow = UiBuild.Image(p, "shine", "glow", UiBuild.Middle, new Vector2(0, 100), new Vector2(420, 420));
        // The shine and the fish holder share the centre (0, 100); move them together.
        glow.Color = new Color(1, 0.95f, 0.6f, 0.9f);
        w.fish_img = UiBuild.Node(p, "fish_img", UiBuild.Middle, new Vector2(0, 100), new Vector2(280, 280));
        w.label = UiBuild.Label(p, "label", "", 32, Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(520, 90));
        var next = UiBuild.Button(p, "continueBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(300, 100), w.OnClickContinueBtn);
        // The button itself has an empty caption; a title bound to a key is laid over it so that
        // the word comes from the text table.
        Word(UiBuild.Title(next.Transform, "label", "", 38, UiBuild.Middle, new Vector2(0, 4), new Vector2(260, 76), UiBuild.ButtonInk("btn_green")), "Fish_btn_continue");
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }

    [SkinTemplate(MarivelSaleWindow.resourceFile)]
    internal static GameObject BuildSale()
    {
        // No dimming: the fish presents itself above; the popup sits low on the screen.
        var w = UiBuild.WindowRoot<MarivelSaleWindow>("pupop_sale_fish");
        w.mask = 0;
        var bg = UiBuild.Image(w.Transform, "bg", "panel", UiBuild.Bottom, new Vector2(0, 260), new Vector2(620, 260), ImageType.Sliced);
        // The panel catches taps on its own surface, so they do not count as taps on what lies
        // behind it.
        bg.RaycastTarget = true;
        w.bg = bg;
        w.fishName = UiBuild.Title(bg.Transform, "name", "", 40, UiBuild.Top, new Vector2(0, -50), new Vector2(520, 60));
        var sale = UiBuild.Button(bg.Transform, "saleBtn", "btn_orange", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(300, 96), w.OnClickSaleBtn);
        // The window keeps the images of its two buttons, not the buttons, while the clicks are
        // already tied to their handlers.
        w.saleBtn = sale.GameObject.GetComponent<Image>();
        Word(UiBuild.Title(sale.Transform, "label", "", 32, UiBuild.Left, new Vector2(80, 4), new Vector2(140, 60), UiBuild.ButtonInk("btn_orange")), "Fish_btn_sell");
        UiBuild.Image(sale.Transform, "icon", "icon_pearl", UiBuild.Right, new Vector2(-96, 2), new Vector2(44, 44));
        w.price = UiBuild.Title(sale.Transform, "price", "", 30, UiBuild.Right, new Vector2(-36, 4), new Vector2(80, 50), UiBuild.ButtonInk("btn_orange"));
        var close = UiBuild.CloseButton(bg.Transform, w.OnClickCloseBtn);
        w.closeBtn = close.GameObject.GetComponent<Image>();
        return w.GameObject;
    }

    [SkinTemplate(MarivelSaleFishConfirmWindow.resourceFile)]
    internal static GameObject BuildSaleConfirm()
    {
        var w = UiBuild.WindowRoot<MarivelSaleFishConfirmWindow>("pupop_sale_fish_confirm");
        w.mask = 0.6f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 720), "", "title_banner_blue");
        var p = panel.Transform;
        // The same lookup as in BuildBuyConfirm, with the same need for the frame's node names.
        w.title = panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        w.fish_img = UiBuild.Node(p, "fish_img", UiBuild.Middle, new Vector2(0, 120), new Vector2(260, 260));
        w.label = UiBuild.Label(p, "label", "", 32, Ink, UiBuild.Middle, new Vector2(0, -50), new Vector2(520, 80));
        PearlPrice(p, "rewardRow", new Vector2(0, -120), out var reward, 40);
        w.reward = reward;
        // The two buttons stand at -140 and 140 and are 240 wide, which leaves a gap of 40 between
        // them.
        var cancel = UiBuild.Button(p, "cancelBtn", "btn_blue", "", UiBuild.Bottom, new Vector2(-140, 80), new Vector2(240, 96), w.OnClickCancelBtn);
        Word(UiBuild.Title(cancel.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(200, 70), UiBuild.ButtonInk("btn_blue")), "Fish_btn_cancel");
        var sale = UiBuild.Button(p, "saleBtn", "btn_orange", "", UiBuild.Bottom, new Vector2(140, 80), new Vector2(240, 96), w.OnClickSaleBtn);
        Word(UiBuild.Title(sale.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(200, 70), UiBuild.ButtonInk("btn_orange")), "Fish_btn_sell");
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }

    [SkinTemplate(MarivelBuyPearlWindow.resourceFile)]
    internal static GameObject BuildBuyPearls()
    {
        var w = UiBuild.WindowRoot<MarivelBuyPearlWindow>("pupop_buy_pearls");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 640), "Fish_pearl_title", "title_banner_blue");
        var p = panel.Transform;
        var shine = UiBuild.Image(p, "shine", "glow", UiBuild.Middle, new Vector2(0, 110), new Vector2(300, 300));
        shine.Color = new Color(1, 1, 0.85f, 0.9f);
        UiBuild.Image(p, "pearl", "icon_pearl", UiBuild.Middle, new Vector2(0, 110), new Vector2(170, 170));
        Word(UiBuild.Label(p, "tip", "", 28, Ink, UiBuild.Middle, new Vector2(0, -10), new Vector2(540, 50), bold: false), "Fish_pearl_tip");

        // Makes the part the three offers share: the button with a pearl and an empty reward text
        // in its upper half. The caller adds the price, in coins or as a video, to the lower half.
        Button Offer(string name, string sprite, Vector2 at, Action click, out Text reward)
        {
            var b = UiBuild.Button(p, name, sprite, "", UiBuild.Bottom, at, new Vector2(260, 150), click);
            UiBuild.Image(b.Transform, "icon", "icon_pearl", UiBuild.Top, new Vector2(-40, -42), new Vector2(50, 50));
            reward = UiBuild.Title(b.Transform, "reward", "", 34, UiBuild.Top, new Vector2(30, -42), new Vector2(130, 50), UiBuild.ButtonInk(sprite));
            return b;
        }

        w.coinBtn = Offer("coinBtn", "btn_green", new Vector2(-140, 90), w.OnClickCoinBtn, out var coinReward);
        w.coinRewardText = coinReward;
        UiBuild.Image(w.coinBtn.Transform, "coin", "icon_coin", UiBuild.Bottom, new Vector2(-40, 40), new Vector2(46, 46));
        w.coinCostText = UiBuild.Title(w.coinBtn.Transform, "cost", "", 30, UiBuild.Bottom, new Vector2(30, 40), new Vector2(130, 50), UiBuild.ButtonInk("btn_green"));
        w.adBtn = Offer("adBtn", "btn_orange", new Vector2(140, 90), w.OnClickAdBtn, out var adReward);
        w.adRewardText = adReward;
        UiBuild.Image(w.adBtn.Transform, "video", "icon_video", UiBuild.Bottom, new Vector2(-50, 40), new Vector2(50, 50));
        Word(UiBuild.Title(w.adBtn.Transform, "free", "", 28, UiBuild.Bottom, new Vector2(26, 40), new Vector2(120, 50), UiBuild.ButtonInk("btn_orange")), "Fish_pearl_free");
        // Stands in the middle and, at 260 wide, covers part of both other offers, so the window
        // must show either the pair or this one. It has a reward text of its own but the same
        // click handler as adBtn.
        w.adBtnSingle = Offer("adBtnSingle", "btn_orange", new Vector2(0, 90), w.OnClickAdBtn, out var single);
        w.adSingleRewardText = single;
        UiBuild.Image(w.adBtnSingle.Transform, "video", "icon_video", UiBuild.Bottom, new Vector2(-50, 40), new Vector2(50, 50));
        Word(UiBuild.Title(w.adBtnSingle.Transform, "free", "", 28, UiBuild.Bottom, new Vector2(26, 40), new Vector2(120, 50), UiBuild.ButtonInk("btn_orange")), "Fish_pearl_free");
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }
}

/// <summary>The arrow over the selected fish bobs and turns.</summary>
public sealed class ArrowBob : Component
{
    protected override void Update()
    {
        var t = Time.time;
        // Swings 0.25 up and down about the parent's origin, one swing in about 1.26 seconds.
        Transform.LocalPosition = new Vector3(0, 0.25f * MathF.Sin(t * 5), 0);
        // Turns 2 radians a second, a full turn in about 3.14 seconds. The angle comes from the
        // clock and is not added up, so the frame rate does not affect it.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2);
    }
}

/// <summary>Seaweed leaning back and forth in the current.</summary>
public sealed class Sway : Component
{
    /// <summary>
    /// Shifts the swing in time; plants with different values lean differently at the same moment.
    /// </summary>
    public float phase;

    /// <summary>
    /// Leans up to 4 degrees about x and 7 about z. The two sines run at different speeds, about 9
    /// and 7 seconds a swing, so the plant wanders instead of rocking along one line. It replaces
    /// any rotation the node had.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Euler.ToQuaternion(new Vector3(4 * MathF.Sin(Time.time * 0.7f + phase * 1.3f), 0, 7 * MathF.Sin(Time.time * 0.9f + phase)));
}

/// <summary>Bubbles rising in a column, each starting again at the bottom.</summary>
public sealed class BubbleStream : Component
{
    /// <summary>
    /// How far a bubble climbs above the column's origin before it starts again.
    /// </summary>
    public float height = 30;

    protected override void Update()
    {
        // Counted anew each frame, so the bubbles stay evenly spread when children are added or
        // removed; with none the loop does nothing.
        var n = Transform.ChildCount;
        for (var i = 0; i < n; i++)
        {
            // k is how far up bubble i is, from 0 to just under 1, and a climb takes about 8.3
            // seconds. With 6 bubbles at time 5, bubble 0 has k = 0.6 and bubble 3 has 1.1, which
            // wraps to 0.1. The cast matters: in whole numbers i / n would be 0 for them all.
            var k = ((Time.time * 0.12f) + i / (float)n) % 1f;
            // A bubble grows from 0.5 to 1.3 of its size on the way up.
            var s = 0.5f + 0.8f * k;
            var b = Transform.GetChild(i);
            b.LocalPosition = new Vector3(0.6f * MathF.Sin(k * 14 + i), k * height, 0.4f * MathF.Cos(k * 11 + i));
            b.LocalScale = new Vector3(s, s, s);
        }
    }
}

/// <summary>A fish picture for the windows: the fish's model turning slowly, drawn into a texture of its own.</summary>
public sealed class FishPortrait : Component
{
    public int fishId;
    /// <summary>
    /// Built in OnEnable and dropped in Drop by the portrait that owns them; the NotCloned mark is
    /// there so that two portraits do not share a stage or texture.
    /// </summary>
    [NotCloned] private GameObject? _stage;
    [NotCloned] private RenderTexture? _rt;
    [NotCloned] private Transform? _model;

    protected override void OnEnable()
    {
        // Does nothing when the stage already stands, so enabling twice does not build a second
        // one, or when the id has no look.
        if (_stage.Alive() || !FishModels.Looks.ContainsKey(fishId)) return;
        _stage = new GameObject("fishPortrait");
        // Far below the origin, out of sight of the tank's camera.
        _stage.Transform.Position = new Vector3(0, -5000, 0);
        var look = FishModels.Looks[fishId];
        var model = FishModels.Build(fishId);
        model.Transform.SetParent(_stage.Transform, false);
        _model = model.Transform;
        var camera = new GameObject("camera");
        camera.Transform.SetParent(_stage.Transform, false);
        // Far enough back for the whole fish: its length, or for a tall one its fins from tip to tip.
        var size = MathF.Max(look.Length, 1.9f * (look.HalfHeight + look.DorsalHeight));
        // The distance grows with the larger measure. A fish of length 4, half-height 1.5 and
        // dorsal height 1 gives max(4, 4.75) = 4.75, so the camera stands 12.35 away.
        camera.Transform.LocalPosition = new Vector3(0, 0, -size * 2.6f);
        var cam = camera.AddComponent<Camera3D>();
        cam.FieldOfView = 30;
        // Fully transparent, so that the window shows through around the fish.
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        // Ties this camera to its own stage, which holds one fish.
        cam.Root = _stage.Transform;
        // Square like the 220 by 220 picture that Portrait makes, so the fish is not stretched.
        _rt = new RenderTexture(256, 256, "fish-" + fishId);
        cam.TargetTexture = _rt;
        // The picture must be on the same object; without a RawImage the fish is rendered but not
        // shown.
        if (GameObject.GetComponent<RawImage>() is { } image) image.Texture = _rt.Texture;
    }

    protected override void Update()
    {
        // Turns between 60 and 120 degrees, one swing in about 7.9 seconds. The model's length
        // lies along z, as does the camera's view, so 90 degrees shows the fish from the side.
        if (_model is { IsAlive: true } m) m.LocalRotation = Euler.ToQuaternion(new Vector3(0, 90 + 30 * MathF.Sin(Time.time * 0.8f), 0));
    }

    protected override void OnDisable() => Drop();
    protected override void OnDestroy() => Drop();

    /// <summary>
    /// May run twice, on disable and again on destroy: the second time the fields are null and
    /// nothing happens. Clearing them also lets the next OnEnable build a new stage.
    /// </summary>
    private void Drop()
    {
        // The model and the camera are children of the stage and go with it; the texture is not,
        // so it is released on its own below.
        if (_stage.Alive()) GameObject.Destroy(_stage!);
        _stage = null;
        _model = null;
        _rt?.Release();
        _rt = null;
    }
}
