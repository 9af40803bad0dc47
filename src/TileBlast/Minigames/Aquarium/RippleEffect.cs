using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Minigames.Aquarium;

/// <summary>The water ripple of a tap on the tank: rings that spread from the point and fade.</summary>
public sealed class RippleEffect : Component
{
    public const string RingSprite = "water_wave";
    private const int Rings = 3;

    /// <summary>Rings emitted so far (for the view and its tests).</summary>
    public int Emitted { get; private set; }

    /// <summary>Emits a ripple at a point given as fractions of the screen (from the bottom-left).</summary>
    public void Emit(Vector2 fraction)
    {
        if (Transform is not RectTransform area) return;
        var size = area.Rect.Size;
        var at = new Vector2((fraction.X - 0.5f) * size.X, (fraction.Y - 0.5f) * size.Y);
        Emitted++;
        for (var i = 0; i < Rings; i++)
        {
            var ring = UiBuild.Image(area, "ring", RingSprite, UiBuild.Middle, at, new Vector2(180, 180));
            ring.Color = new Color(0.85f, 0.97f, 1f, 0);
            ring.Transform.LocalScale = new Vector3(0.15f, 0.15f, 1);
            var delay = i * 0.16f;
            var o = ring.GameObject;
            Tween.Sequence()
                .AppendInterval(delay)
                .Append(ring.Transform.ScaleTo(1.2f + 0.35f * i, 1.1f).Ease(Ease.OutCubic))
                .Join(Tween.To(() => 0.75f, a => ring.Color = ring.Color.WithAlpha(a), 0f, 1.1f).Ease(Ease.InQuad))
                .AppendCallback(() => { if (o.IsAlive) GameObject.Destroy(o); })
                .SetTarget(ring);
        }
    }
}
