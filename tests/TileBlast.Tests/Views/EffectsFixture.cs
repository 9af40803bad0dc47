using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Tests.Views;

/// <summary>UI pieces for the effect tests: a canvas without camera on the 540 x 960 test screen (0.75 pixels per unit, origin at the centre).</summary>
internal static class EffectsFixture
{
    public static Canvas Canvas() => GameObject.CreateUI("Canvas").AddComponent<Canvas>();

    public static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Place(new Vector2(0.5f, 0.5f), position, size);
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size) =>
        Node(parent, name, position, size).GameObject.AddComponent<Image>();

    /// <summary>A canvas point (units from the centre) as a screen point (pixels from the bottom-left).</summary>
    public static Vector2 Screen(float x, float y) => new(270 + x * 0.75f, 480 + y * 0.75f);

    /// <summary>A canvas point as the pointer's pixel (from the top-left).</summary>
    public static Vector2 Pixel(float x, float y) => new(270 + x * 0.75f, 480 - y * 0.75f);

    /// <summary>A texture whose left half is opaque white and right half fully transparent.</summary>
    public static Texture2D HalfOpaque(int size = 8)
    {
        var t = new Texture2D("half", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(x < size / 2 ? 255 : 0);
            }
        return t;
    }
}
