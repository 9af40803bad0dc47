using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering.ThreeD;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray3D(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's +z (y up, x to the right), drawing the meshes under
/// <see cref="Root"/> into <see cref="TargetTexture"/> before the frame's 2D passes. Lighting is one directional
/// light plus ambient, worked out per vertex; the device gets finished triangles.
/// </summary>
public sealed class Camera3D : Component
{
    private static readonly List<Camera3D> Live = new();

    public float FieldOfView { get; set; } = 40f;
    public float Near { get; set; } = 0.5f;
    public float Far { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.05f, 0.2f, 0.35f);
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Only the meshes under this transform are drawn (none set: every mesh).</summary>
    public Transform? Root { get; set; }
    /// <summary>The direction the light shines in (world).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Color AmbientColor { get; set; } = new(0.42f, 0.5f, 0.6f);

    /// <summary>Triangles handed to the device in the last frame.</summary>
    public int LastTriangles { get; private set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => (float)PixelWidth / Math.Max(1, PixelHeight);

    internal static IReadOnlyList<Camera3D> All => Live;

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    private Matrix4x4 CameraWorld()
    {
        var t = Transform;
        return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    public Matrix4x4 ViewMatrix => Matrix4x4.Invert(CameraWorld(), out var v) ? v : Matrix4x4.Identity;

    private float Focal => 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 170f) * MathF.PI / 360f);

    /// <summary>A ray from the camera through a point of its picture (pixels from the bottom-left).</summary>
    public Ray3D ScreenPointToRay(Vector2 screen)
    {
        var nx = 2 * screen.X / Math.Max(1, PixelWidth) - 1;
        var ny = 2 * screen.Y / Math.Max(1, PixelHeight) - 1;
        var f = Focal;
        var dir = new Vector3(nx * Aspect / f, ny / f, 1);
        var world = CameraWorld();
        return new Ray3D(Vector3.Transform(Vector3.Zero, world), Vector3.Normalize(Vector3.TransformNormal(dir, world)));
    }

    /// <summary>Where a world point lands in the camera's picture (pixels from the bottom-left; z the depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var f = Focal;
        var z = Math.Max(1e-5f, v.Z);
        var nx = v.X * f / Aspect / z;
        var ny = v.Y * f / z;
        return new Vector3((nx + 1) / 2 * PixelWidth, (ny + 1) / 2 * PixelHeight, v.Z);
    }

    // ----- drawing -----

    /// <summary>
    /// From view space to the device's clip space (row vectors, as <see cref="ViewMatrix"/>): x and y over the depth
    /// by the focal length, z from -1 at <see cref="Near"/> to 1 at <see cref="Far"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = Focal;
            var za = (Far + Near) / (Far - Near);
            var zb = -2 * Far * Near / (Far - Near);
            return new Matrix4x4(f / Aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, za, 1, 0, 0, zb, 0);
        }
    }

    /// <summary>The direction towards the light (world, unit length).</summary>
    public Vector3 ToLight => Vector3.Normalize(-LightDirection);

    private static readonly List<MeshRenderer3D> Drawn = new();

    /// <summary>Draws every enabled camera with a target (run by the render pipeline before the 2D passes).</summary>
    internal static void RenderAll(IRenderDevice device)
    {
        for (var i = 0; i < Live.Count; i++)
        {
            var cam = Live[i];
            if (!cam.IsActiveAndEnabled || cam.TargetTexture is null) continue;
            try { cam.Render(device); }
            catch (Exception e) { HookFailures.Report(e, $"3D camera {cam.Name}"); }
        }
    }

    private void Render(IRenderDevice device)
    {
        Drawn.Clear();
        var triangles = 0;
        var renderers = MeshRenderer3D.All;
        for (var r = 0; r < renderers.Count; r++)
        {
            var mr = renderers[r];
            if (mr.Mesh is not { } mesh || !mr.IsActiveAndEnabled) continue;
            if (Root is { } root && !mr.Transform.IsChildOf(root)) continue;
            Drawn.Add(mr);
            triangles += mesh.TriangleCount;
        }
        LastTriangles = triangles;
        device.DrawMeshes3D(this, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Drawn));
    }

    private static Vertex3D[] _out = new Vertex3D[4096];
    private static Vector3[] _clip = new Vector3[1024];
    private static Color[] _lit = new Color[1024];
    private static bool[] _behind = new bool[1024];

    /// <summary>
    /// The meshes' triangles worked out on the CPU, for a device that takes finished triangles: each vertex placed in
    /// clip space and lit (one directional light, ambient and a highlight), triangles behind the camera or wholly off
    /// one side of the picture left out. A still mesh's triangles are kept and copied again.
    /// </summary>
    // Compiled optimised at its first call: ahead-of-time code calls out for every vector operation of the
    // per-vertex loop, and a view running for the first seconds of a launch would not yet have been recompiled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal ReadOnlySpan<Vertex3D> Triangles(ReadOnlySpan<MeshRenderer3D> renderers)
    {
        var view = ViewMatrix;
        var f = Focal;
        var fx = f / Aspect;
        var near = Near;
        var far = Far;
        var za = (far + near) / (far - near);
        var zb = -2 * far * near / (far - near);
        var eye = Transform.Position;
        var light = ToLight;
        var count = 0;
        foreach (var mr in renderers)
        {
            var mesh = mr.Mesh!;
            var key = (this, mr.Transform.Version, Transform.Version, mesh, mr.Tint);
            if (mr._cache is { } kept && mr._cacheKey == key)
            {
                if (_out.Length < count + mr._cacheCount) Array.Resize(ref _out, Math.Max(_out.Length * 2, count + mr._cacheCount));
                Array.Copy(kept, 0, _out, count, mr._cacheCount);
                count += mr._cacheCount;
                continue;
            }
            var first = count;
            var world = mr.Transform.LocalToWorld;
            var wv = world * view;
            var n = mesh.VertexCount;
            if (_clip.Length < n) { _clip = new Vector3[n]; _lit = new Color[n]; _behind = new bool[n]; }
            var tint = mr.Tint;
            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], wv);
                _behind[i] = p.Z < near;
                var z = Math.Max(p.Z, 1e-5f);
                _clip[i] = new Vector3(p.X * fx / z, p.Y * f / z, (za * p.Z + zb) / z);
                var c = mesh.Colors[i] * tint;
                if (!mr.Unlit)
                {
                    var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
                    var d = Vector3.Dot(normal, light);
                    if (mr.TwoSided) d = MathF.Abs(d);
                    d = Math.Max(0, d);
                    var wp = Vector3.Transform(mesh.Positions[i], world);
                    var toEye = eye - wp;
                    var half = toEye.LengthSquared() > 0 ? Vector3.Normalize(Vector3.Normalize(toEye) + light) : light;
                    var h = Math.Max(0, Vector3.Dot(normal, half));
                    var h8 = h * h; h8 *= h8; h8 *= h8;
                    var s = mr.Gloss * h8 * h8 * h8;
                    c = new Color(
                        Math.Min(1, c.R * (AmbientColor.R + LightColor.R * d) + s),
                        Math.Min(1, c.G * (AmbientColor.G + LightColor.G * d) + s),
                        Math.Min(1, c.B * (AmbientColor.B + LightColor.B * d) + s), c.A);
                }
                _lit[i] = c;
            }
            var idx = mesh.Indices;
            if (_out.Length < count + idx.Length) Array.Resize(ref _out, Math.Max(_out.Length * 2, count + idx.Length));
            for (var t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if (_behind[a] || _behind[b] || _behind[c]) continue;
                var pa = _clip[a]; var pb = _clip[b]; var pc = _clip[c];
                // Wholly off one side of the picture: nothing to draw.
                if ((pa.X < -1 && pb.X < -1 && pc.X < -1) || (pa.X > 1 && pb.X > 1 && pc.X > 1)
                    || (pa.Y < -1 && pb.Y < -1 && pc.Y < -1) || (pa.Y > 1 && pb.Y > 1 && pc.Y > 1)) continue;
                _out[count++] = new Vertex3D(pa, _lit[a]);
                _out[count++] = new Vertex3D(pb, _lit[b]);
                _out[count++] = new Vertex3D(pc, _lit[c]);
            }
            var made = count - first;
            if (mr._cache is null || mr._cache.Length < made) mr._cache = new Vertex3D[Math.Max(made, 16)];
            Array.Copy(_out, first, mr._cache, 0, made);
            mr._cacheCount = made;
            mr._cacheKey = key;
        }
        return _out.AsSpan(0, count);
    }
}
