/*
 * Builds triangle meshes in code and holds them as flat arrays for the 3D camera to draw. Shape
 * methods on the builder append vertices and index triples to shared lists, so several shapes can
 * go into one mesh; indices count from the start of the whole mesh, not of a shape. Building
 * copies the lists into a mesh, whose constructor checks that arrays and indices agree. The camera
 * then transforms and lights those vertices and emits three finished vertices for each triangle it
 * keeps.
 */
using System.Numerics;

namespace TileBlast.Engine.Rendering.ThreeD;

/// <summary>A vertex handed to the device: its position in normalised device coordinates and its lit colour.</summary>
public struct Vertex3D
{
    /// <summary>
    /// Already divided by depth: z runs from -1 at the camera's near distance to 1 at the far one.
    /// X and y can pass ±1, since a triangle partly off the picture is kept whole.
    /// </summary>
    public Vector3 Position;
    public Color Color;

    public Vertex3D(Vector3 position, Color color)
    {
        Position = position;
        Color = color;
    }
}

/// <summary>A triangle mesh made by code: positions, normals and colours per vertex, three indices per triangle.</summary>
public sealed class Mesh3D
{
    public Mesh3D(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length) throw new ArgumentException("one normal and one colour per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle");
        // The cast to uint catches negatives with the same comparison, as -1 becomes 4294967295.
        // The camera indexes its per-vertex arrays with these values unchecked.
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("an index past the vertices");
        Name = name;
        // The arrays are kept, not copied. Writing to them later skips the checks above, and a
        // renderer's cached triangles would not notice, because the cache key compares the mesh by
        // reference.
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Composes a mesh from shapes: ellipsoids, tubes, flat panels, boxes.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours grow together, only through AddVertex, so one index fits all
    /// three.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        // A zero normal becomes straight up, since normalising it would give NaN and spoil the
        // lighting.
        _normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Indices are not checked here; a bad one throws only in Build.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A closed surface round the z axis: for each ring t (0 at the back end, 1 at the front), <paramref name="profile"/>
    /// gives the ring's centre and its half width (x) and half height (y); <paramref name="color"/> colours each point
    /// by its ring and angle (0 at the top, turning towards +x).
    /// </summary>
    public void AddLathe(int rings, int segments, Func<float, (Vector3 Centre, float HalfWidth, float HalfHeight)> profile, Func<float, float, Color> color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        // Earlier shapes may already fill the lists, so ring indices are offset by this.
        var first = VertexCount;
        var grid = new Vector3[rings + 1, segments];
        for (var r = 0; r <= rings; r++)
        {
            var t = (float)r / rings;
            var (c, w, h) = profile(t);
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                grid[r, s] = c + new Vector3(MathF.Sin(a) * w, MathF.Cos(a) * h, 0);
            }
        }
        for (var r = 0; r <= rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // The surface direction comes from neighbouring rings, one-sided at the two ends,
                // and from neighbouring points, which wrap round: with 8 segments, point 0 uses 1
                // and 7.
                var along = grid[Math.Min(rings, r + 1), s] - grid[Math.Max(0, r - 1), s];
                var round = grid[r, (s + 1) % segments] - grid[r, (s + segments - 1) % segments];
                var n = Vector3.Cross(along, round);
                var centre = profile((float)r / rings).Centre;
                // Where a ring shrinks to a point the cross product vanishes, so the direction
                // from the centre is tried, then the z axis. Otherwise the normal is flipped to
                // face away from the centre.
                if (n.LengthSquared() < 1e-10f) n = grid[r, s] - centre;
                else if (Vector3.Dot(n, grid[r, s] - centre) < 0) n = -n;
                if (n.LengthSquared() < 1e-10f) n = r == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                AddVertex(grid[r, s], n, color((float)r / rings, s * 360f / segments));
            }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * segments + s;
                // The modulo closes the seam: with first 0, 8 segments, r 1 and s 7, the quad is a
                // 15, b 8, c 23, d 16.
                var b = first + r * segments + (s + 1) % segments;
                var c = a + segments;
                var d = b + segments;
                AddTriangle(a, c, b);
                AddTriangle(b, c, d);
            }
        CapRing(first, segments, profile(0).Centre, -Vector3.UnitZ, color(0, 0));
        CapRing(first + rings * segments, segments, profile(1).Centre, Vector3.UnitZ, color(1, 0));
    }

    private void CapRing(int ring, int segments, Vector3 centre, Vector3 normal, Color color)
    {
        // Only the middle vertex gets the end-facing normal; the rim reuses the ring's vertices
        // and their side normals.
        var mid = AddVertex(centre, normal, color);
        for (var s = 0; s < segments; s++) AddTriangle(mid, ring + s, ring + (s + 1) % segments);
    }

    /// <summary>An ellipsoid with the given half axes.</summary>
    public void AddEllipsoid(Vector3 centre, Vector3 radii, int rings, int segments, Func<float, float, Color> color) =>
        AddLathe(rings, segments, t =>
        {
            var z = -1 + 2 * t;
            // Rounding could push 1 - z * z below zero, and the root would be NaN. At t 0.25, z is
            // -0.5 and k about 0.866.
            var k = MathF.Sqrt(Math.Max(0, 1 - z * z));
            return (centre + new Vector3(0, 0, z * radii.Z), k * radii.X, k * radii.Y);
        }, color);

    /// <summary>A flat panel through the outline (a fan from its first point), seen from both sides.</summary>
    public void AddPanel(IReadOnlyList<Vector3> outline, Func<Vector3, Color> color)
    {
        if (outline.Count < 3) return;
        var normal = Vector3.Cross(outline[1] - outline[0], outline[2] - outline[0]);
        var front = VertexCount;
        foreach (var p in outline) AddVertex(p, normal, color(p));
        // Five points give (0,1,2), (0,2,3) and (0,3,4), which fills the outline properly when it
        // is convex and flat.
        for (var i = 1; i + 1 < outline.Count; i++) AddTriangle(front, front + i, front + i + 1);
    }

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Color color)
    {
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = centre + n * h;
            var du = u * h; var dv = v * h;
            // Each face has its own four corners, 24 in all, so normals stay flat across the
            // edges.
            var a = AddVertex(c - du - dv, n, color);
            var b = AddVertex(c + du - dv, n, color);
            var d = AddVertex(c + du + dv, n, color);
            var e = AddVertex(c - du + dv, n, color);
            AddTriangle(a, b, d);
            AddTriangle(a, d, e);
        }
    }

    public Mesh3D Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
}
