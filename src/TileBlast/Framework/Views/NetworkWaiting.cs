using System.Numerics;
using TileBlast.Engine;

namespace TileBlast.Framework;

/// <summary>
/// The network-wait overlay a view shows while it waits for the server: a spinning ring, and optionally a mask
/// that blocks touches around it.
/// </summary>
public class NetworkWaiting : Component
{
    /// <summary>The touch-blocking mask, shown or hidden by <see cref="SetMask"/>.</summary>
    public GameObject? mask;

    public void SetMask(bool flag)
    {
        if (mask.Alive()) mask!.SetActive(flag);
    }

    [SkinTemplate(ViewComponent.WaitNetworkTemplate)]
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateUI("WaitNetwork");
        root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(200, 200));
        var wait = root.AddComponent<NetworkWaiting>();
        var blocker = UiBuild.Node(root.Transform, "mask", UiBuild.Middle, Vector2.Zero, new Vector2(4096, 4096));
        blocker.GameObject.AddComponent<Empty4Raycast>();
        wait.mask = blocker.GameObject;
        var plate = UiBuild.Image(root.Transform, "plate", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150), ImageType.Sliced);
        plate.Color = new Color(0.08f, 0.1f, 0.25f, 0.75f);
        var ring = UiBuild.Image(root.Transform, "spinner", "icon_shuffle", UiBuild.Middle, Vector2.Zero, new Vector2(96, 96));
        ring.GameObject.AddComponent<Spin>();
        return root;
    }
}

/// <summary>Turns its object at a steady speed in real time (spinners).</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float Speed = -240f;

    protected override void Update() => Transform.LocalEulerZ += Speed * Time.UnscaledDeltaTime;
}
