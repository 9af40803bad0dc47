using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering.ThreeD;

/// <summary>Draws a mesh at its object's transform, for the 3D cameras whose root holds it.</summary>
public sealed class MeshRenderer3D : Component
{
    private static readonly List<MeshRenderer3D> Live = new();

    public Mesh3D? Mesh { get; set; }
    /// <summary>Multiplies the mesh's vertex colours.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Lit from either side (flat fins and leaves).</summary>
    public bool TwoSided { get; set; }
    /// <summary>Its colours as they are, without light (backdrops, glows).</summary>
    public bool Unlit { get; set; }
    /// <summary>How glossy the surface is: 0 none, 1 a strong highlight.</summary>
    public float Gloss { get; set; } = 0.3f;

    internal static IReadOnlyList<MeshRenderer3D> All => Live;

    // The triangles of the last draw, kept while nothing they were made from has changed (a still backdrop costs a copy).
    [Core.NotCloned] internal Vertex3D[]? _cache;
    [Core.NotCloned] internal int _cacheCount;
    [Core.NotCloned] internal (Camera3D? Camera, int Transform, int View, Mesh3D? Mesh, Color Tint) _cacheKey;

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);
}
