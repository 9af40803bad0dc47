using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views;

/// <summary>
/// The network-wait mask a view shows inside itself while it waits for the server: a spinner that turns a full turn
/// every 2 s without end, and a touch blocker around it that <see cref="SetMask"/> switches on or off.
/// </summary>
public class NetworkWaiting : ViewComponent
{
    /// <summary>The spinner.</summary>
    public Transform? loadIcon;
    /// <summary>The invisible touch blocker.</summary>
    public GameObject? maskNode;
    [NotCloned] private Tween? _spin;

    /// <summary>The touch blocker under its earlier name.</summary>
    public GameObject? mask { get => maskNode; set => maskNode = value; }

    /// <summary>Switches the touch blocker.</summary>
    public void SetMask(bool flag)
    {
        if (maskNode.Alive()) maskNode!.SetActive(flag);
    }

    /// <summary>How long the overlay takes to fade in each time it shows (real time).</summary>
    public const float FadeInSeconds = 0.3f;

    [NotCloned] private List<(Graphic Look, float Alpha)>? _looks;
    [NotCloned] private readonly List<Tween> _fades = [];

    /// <summary>Each showing starts transparent, from its first frame, and fades in to the overlay's own look.</summary>
    protected override void OnEnable()
    {
        _looks ??= GetComponentsInChildren<Graphic>(true).Where(g => g.Color.A > 0).Select(g => (g, g.Color.A)).ToList();
        foreach (var fade in _fades) fade.Kill();
        _fades.Clear();
        foreach (var (look, alpha) in _looks)
        {
            if (!look.IsAlive) continue;
            look.Color = look.Color.WithAlpha(0);
            _fades.Add(look.FadeTo(alpha, FadeInSeconds).Unscaled().SetTarget(look));
        }
    }

    protected override void Start()
    {
        if (loadIcon is null) return;
        _spin?.Kill();
        _spin = loadIcon.RotateBy(-360f, 2f).Ease(Ease.Linear).Loops(-1).SetTarget(loadIcon);
    }

    [SkinTemplate(WaitNetworkTemplate)]
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateUI("WaitNetwork");
        root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(200, 200));
        var wait = root.AddComponent<NetworkWaiting>();
        var blocker = UiBuild.Node(root.Transform, "mask", UiBuild.Middle, Vector2.Zero, new Vector2(4096, 4096));
        blocker.GameObject.AddComponent<Empty4Raycast>();
        wait.maskNode = blocker.GameObject;
        var plate = UiBuild.Image(root.Transform, "plate", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150), ImageType.Sliced);
        plate.Color = new Color(0.08f, 0.1f, 0.25f, 0.75f);
        var ring = UiBuild.Image(root.Transform, "spinner", "icon_shuffle", UiBuild.Middle, Vector2.Zero, new Vector2(96, 96));
        wait.loadIcon = ring.Transform;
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
