
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Board;

/// <summary>
/// The look of a board object: its sprite, tint, sorting layer and order. The values live on the engine's sprite
/// renderer of the same object (made on first use), so the board reads and writes them the same way whether the
/// frame is drawn or the board runs headless.
/// </summary>
public sealed class ShapeSprite : Component, IHasColor
{
    [NotCloned] private SpriteRenderer? _renderer;

    /// <summary>The renderer that draws this look.</summary>
    public SpriteRenderer Renderer
    {
        get
        {
            if (_renderer is not null && _renderer.IsAlive) return _renderer;
            if (GameObject.GetComponent<SpriteRenderer>() is { } kept) return _renderer = kept;
            _renderer = GameObject.AddComponent<SpriteRenderer>();
            _renderer.Enabled = false;
            return _renderer;
        }
    }

    /// <summary>The sprite drawn; without one the renderer is switched off, so empty looks cost the frame nothing.</summary>
    public Sprite? Sprite
    {
        get => Renderer.Sprite;
        set
        {
            var r = Renderer;
            r.Sprite = value;
            r.Enabled = value is not null;
        }
    }
    public Sprite? sprite { get => Sprite; set => Sprite = value; }
    public Color Color { get => Renderer.Color; set => Renderer.Color = value; }
    public Color color { get => Color; set => Color = value; }
    public string SortingLayerName { get => Renderer.SortingLayerName; set => Renderer.SortingLayerName = value; }
    public int SortingOrder { get => Renderer.SortingOrder; set => Renderer.SortingOrder = value; }
    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }

    protected override void Awake() => _ = Renderer;
}
