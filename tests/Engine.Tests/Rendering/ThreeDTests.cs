/*
 * Tests the 3D side of the engine in a headless world: Euler angles, picking by ray, and what a
 * camera sends to the render device. The helpers build a camera at z = -50 and box meshes, and the
 * tests look along +Z from there. Picking goes from world point to pixel, back to a ray and into
 * the colliders. Drawing goes through the render pipeline into a device that keeps each batch of
 * triangles for the asserts.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Rendering;

public sealed class ThreeDTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this initializer gives every test
    /// its own world before it creates any object.
    /// </summary>
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class TriangleDevice : IRenderDevice
    {
        /// <summary>
        /// One entry per 3D draw call. The vertices arrive as a span, which can't be stored in a
        /// list, so each is copied to an array; that also lets a later frame be compared with an
        /// earlier one.
        /// </summary>
        public readonly List<(RenderTexture Target, Vertex3D[] Vertices)> Draws = new();
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public int LastFrameDrawCalls => 0;
        public int LastFrameQuads => 0;
        public void Clear(Color color) { }
        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha) { }
        public void SetScissor(int x, int y, int width, int height) { }
        public void ClearScissor() { }
        public void ReleaseTexture(Texture2D texture) { }
        public void DrawTriangles3D(RenderTexture target, Color clear, ReadOnlySpan<Vertex3D> vertices) => Draws.Add((target, vertices.ToArray()));
    }

    private static Camera3D Camera(int w = 200, int h = 400)
    {
        var o = new GameObject("cam");
        o.Transform.Position = new Vector3(0, 0, -50);
        var cam = o.AddComponent<Camera3D>();
        cam.TargetTexture = new RenderTexture(w, h);
        return cam;
    }

    /// <summary>
    /// The position is local to the parent when one is given, and a world position otherwise. The
    /// box has a mesh but no collider, so a ray can't hit it until a test adds one.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Transform? parent = null)
    {
        var o = new GameObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(2, 2, 2), Color.White);
        o.AddComponent<MeshRenderer3D>().Mesh = b.Build(name);
        return o;
    }

    [Theory]
    [InlineData(0, 215, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(20, 30, 0)]
    [InlineData(10, 300, 45)]
    [InlineData(350, 90, 10)]
    public void Angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.SetLocalEuler(new Vector3(x, y, z));
        // Several sets of Euler angles can describe one rotation, so this checks that the reading
        // picks the set that was written, within 0 to 360: 350 must not come back as -10.
        var back = t.GetLocalEuler();
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
        // A quarter turn about y turns the forward axis to the right.
        t.SetLocalEuler(new Vector3(0, 90, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        Assert.Equal(1, forward.X, 0.001f);
    }

    [Fact]
    public void A_ray_through_a_pixel_hits_the_nearest_collider_under_it_and_passes_by_hidden_ones()
    {
        var cam = Camera();
        var far = Box("far", new Vector3(3, 4, 10));
        far.AddComponent<BoxCollider3D>().Size = new Vector3(2, 2, 2);
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(3, 4, 0);
        near.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0, 45, 0));
        near.Transform.LocalScale = new Vector3(2, 2, 2);
        near.AddComponent<BoxCollider3D>();
        var pixel = cam.WorldToScreenPoint(new Vector3(3, 4, 0));
        // The texture is 200 by 400, so its centre is (100, 200). A point right of and above the
        // view axis must land in the upper half of both ranges, which shows that pixel y grows
        // upwards.
        Assert.InRange(pixel.X, 100, 200);
        Assert.InRange(pixel.Y, 200, 400);

        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        Assert.True(Physics3D.Raycast(ray, out var hit, 2000));
        Assert.Same(near, hit.Collider.GameObject);
        // The box, of half size 1 after its scale and turned by 45 degrees, meets the ray near its front corner (1.41 from its centre).
        Assert.InRange(Vector3.Distance(hit.Point, new Vector3(3, 4, 0)), 1.2f, 1.42f);

        near.SetActive(false);
        Assert.True(Physics3D.Raycast(ray, out hit, 2000));
        Assert.Same(far, hit.Collider.GameObject);
        // The far box's front face is at z = 9, 59 units beyond the camera's z of -50, so a limit
        // of 40 ends the ray before it.
        Assert.False(Physics3D.Raycast(ray, out _, 40));
        far.AddComponent<SphereCollider3D>().Radius = 0.5f;
        Assert.True(Physics3D.Raycast(ray, out hit, 2000));
        // Pixel (5, 5) is in the bottom left corner, while the boxes stand up and to the right of
        // the centre.
        Assert.False(Physics3D.Raycast(cam.ScreenPointToRay(new Vector2(5, 5)), out _, 2000));
    }

    [Fact]
    public void A_camera_draws_the_lit_meshes_under_its_root_in_front_of_it_into_its_texture()
    {
        var device = new TriangleDevice();
        var cam = Camera();
        var root = new GameObject("root");
        cam.Root = root.Transform;
        Box("seen", new Vector3(0, 0, 0), root.Transform);
        // The camera stands at z = -50 and looks along +Z, so z = -80 is behind it. The next two
        // boxes are left out for other reasons: one is not under the root, the other is far
        // outside the view.
        Box("behind", new Vector3(0, 0, -80), root.Transform);
        Box("elsewhere", new Vector3(0, 0, 0));
        Box("off to the side", new Vector3(500, 0, 0), root.Transform);
        RenderPipeline.Render(device);

        var (target, vertices) = Assert.Single(device.Draws);
        Assert.Same(cam.TargetTexture, target);
        // One box is 6 faces of 2 triangles, 12 in all with 3 vertices each. A count of 36
        // therefore proves that just one of the four boxes was drawn.
        Assert.Equal(12 * 3, vertices.Length);
        Assert.All(vertices, v => Assert.InRange(v.Position.Z, -1, 1));
        // The face turned to the light (it shines downwards) is brighter than the one underneath.
        var top = vertices.Where(v => v.Position.Y > 0.05f).Max(v => v.Color.R + v.Color.G + v.Color.B);
        var bottom = vertices.Where(v => v.Position.Y < -0.05f).Min(v => v.Color.R + v.Color.G + v.Color.B);
        Assert.True(top > bottom);

        // A still mesh is drawn again as it was; one that moved is worked out anew.
        RenderPipeline.Render(device);
        Assert.Equal(vertices, device.Draws[1].Vertices);
        root.Transform.Find("seen")!.LocalPosition = new Vector3(1, 0, 0);
        RenderPipeline.Render(device);
        // The move of 1 along x must show in the output, so a mesh result kept from the last frame
        // can't be reused once the transform changes.
        Assert.True(device.Draws[2].Vertices[0].Position.X > vertices[0].Position.X);

        cam.Enabled = false;
        RenderPipeline.Render(device);
        // A disabled camera makes no draw call at all, not even one with no vertices, so the count
        // stays at the three earlier frames.
        Assert.Equal(3, device.Draws.Count);
    }
}
