/*
 * Runs the fish tank behind the home page, from its render texture and bounds to the fish and
 * their selection. Init sets up the picture and listens for notices, and a short timer then calls
 * ResetLeftTop, which settles the bounds and announces Fish3DIsReady. FishBorn should follow that
 * notice, since the fish's states read the static bounds when they pick their paths. A tap goes to
 * TryEmitRay, which may select a fish, and to Emit, which draws a ripple. While _selectFish is
 * set, both ignore further taps.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Hall;
using TileBlast.Startup;

namespace TileBlast.Minigames.Aquarium;

/// <summary>
/// The aquarium behind the home page: a 3D tank drawn into a texture that the home page shows, the bounds the fish
/// swim in, the fish spawned into it, the selection of a tapped fish and the water ripple of a tap.
/// </summary>
public sealed class MariVelRoot : Component, IHallAquarium
{
    /// <summary>Sent when the tank's final bounds are set: the home page then spawns the owned fish.</summary>
    public const string Fish3DIsReady = "Fish3DIsReady";
    public const string FishTemplateFolder = "Skin1/prefabs/marivel/mariVelPlayer/";
    public const string BackgroundTemplate = "Skin1/prefabs/marivel/mariVelbg/mariVelBgPrefab";
    public const float RayLength = 2000;

    // The tank's bounds in the 3D root's space, shared by every fish.
    public static float _maxZ = 15, _minZ = -15, _normalZ = 0, _maxX = 400, _minX = -400, _maxY = 500, _minY = -500;

    // Set on the aquarium template.
    public Transform? _leftBottomTrans, _rightTopTrans, _bgRootTrans, _3DRoot, _arrowTrans, _effectTrans;
    public RippleEffect? _rippleEffect;
    public Camera3D? _3DCamera;
    public RawImage? _Image;
    /// <summary>The node that carries the picture and the ripple, moved with the home page.</summary>
    public Transform? _viewTrans;

    /// <summary>
    /// Created in Init and owned here; OnDestroy releases it.
    /// </summary>
    public RenderTexture? _rt;
    /// <summary>
    /// The transform the ray hit, which may be a child of the fish; the arrow follows it.
    /// </summary>
    public Transform? _selectTrans;
    public FishPlayer? _selectFish;
    public Transform? _selfTrans;
    public bool isInit;
    /// <summary>
    /// True only while the home page is showing, once SelectIndex has been called.
    /// </summary>
    public bool canSelectFish = true;
    public Vector3 _deltaV3 = new(0, 1.5f, 0);
    private readonly List<FishPlayer> _fish = new();

    /// <summary>The fish spawned so far (sold ones stay, hidden).</summary>
    public IReadOnlyList<FishPlayer> Fish => _fish;

    protected override void OnEnable() => Init();

    public void Init()
    {
        // OnEnable runs at every activation and Emit calls Init too. Without the guard the
        // listeners would be registered again and a second texture made.
        if (isInit) return;
        isInit = true;
        _selfTrans = Transform;
        _leftBottomTrans ??= FindChild("leftBottom");
        _rightTopTrans ??= FindChild("rightTop");
        // At least 1 by 1, in case the screen reports no size yet.
        _rt = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), "aquarium");
        if (_3DCamera is not null) _3DCamera.TargetTexture = _rt;
        if (_Image is not null) _Image.Texture = _rt.Texture;
        if (_leftBottomTrans is not null && _rightTopTrans is not null)
        {
            // First values, straight from the markers' local positions; ResetLeftTop replaces them
            // when the 3D root is set.
            _minX = _leftBottomTrans.LocalPosition.X;
            _minY = _leftBottomTrans.LocalPosition.Y;
            _maxX = _rightTopTrans.LocalPosition.X;
            _maxY = _rightTopTrans.LocalPosition.Y;
        }
        if (_bgRootTrans is not null && Resources.Load<GameObject>(BackgroundTemplate) is { } bg)
            GameObject.Instantiate(bg, _bgRootTrans).Transform.SetAsFirstSibling();
        if (HallFacade.Instance.instanceScene?.PagetView is { } pages) pages.OnPageChanged += SelectIndex;
        if (CameraHelper.IsLongerThan16x9 && _effectTrans is not null) _effectTrans.LocalScale = new Vector3(1, 1, 1.2f);
        var bus = EventManager.Instance;
        // Registered with this as owner, so that OnDestroy can drop the whole group in one call.
        bus.RegisterListener(VmConst.Event.NOTICE__HallHomeViewTransChange, OnHomeMoved, this);
        bus.RegisterListener(VmConst.Event.NOTICE_FISH_EMIT_RAY, TryEmitRay, this);
        bus.RegisterListener(VmConst.Event.NOTICE_HallHomeBG_CLICK, Emit, this);
        bus.RegisterListener(VmConst.Event.NOTICE_FISH_SELECT_CANCEL, OnFishSelectCancel, this);
        bus.RegisterListener(VmConst.Event.NOTICE_FISH_SALE_SUCCESS, OnFishSaleSuccess, this);
        Timer.Register(0.1f, ResetLeftTop, autoDestroyOwner: this);
    }

    private Transform? FindChild(string name)
    {
        // The first match in depth-first order wins, so marker names should be unique below this
        // node.
        foreach (var t in Transform.DepthFirst())
            if (t.GameObject.Name == name) return t;
        return null;
    }

    /// <summary>The bounds in the 3D root's space from the markers' world positions, then the tank is ready.</summary>
    public void ResetLeftTop()
    {
        if (_leftBottomTrans is not null && _rightTopTrans is not null && _3DRoot is not null)
        {
            var l = _leftBottomTrans.Position;
            var r = _rightTopTrans.Position;
            // x is measured at world depth 40 and y at depth 1. If the 3D root is tilted the depth
            // affects the result, so these values are part of the bounds.
            _minX = _3DRoot.InverseTransformPoint(new Vector3(l.X, l.Y, 40)).X;
            _maxX = _3DRoot.InverseTransformPoint(new Vector3(r.X, r.Y, 40)).X;
            _minY = _3DRoot.InverseTransformPoint(new Vector3(l.X, l.Y, 1)).Y;
            _maxY = _3DRoot.InverseTransformPoint(new Vector3(r.X, r.Y, 1)).Y;
            Log.Debug($"aquarium bounds: markers {l} {r}, x {_minX}..{_maxX}, y {_minY}..{_maxY}");
        }
        // Sent even when a marker or the root is missing, in which case the earlier bounds stay in
        // force.
        EventManager.Instance.DispatchNotice(Fish3DIsReady);
    }

    public void FishBorn(int fishID)
    {
        // An unknown id, a missing template or a missing root ends the call quietly, with no fish
        // added.
        if (!VmConst.Marivel3DPrefabsName.TryGetValue(fishID, out var name)) return;
        if (Resources.Load<GameObject>(FishTemplateFolder + name) is not { } template || _3DRoot is null) return;
        var o = GameObject.Instantiate(template, _3DRoot);
        // Parked far outside the tank until Born starts the entry swim, which sets the real
        // starting position.
        o.Transform.LocalPosition = new Vector3(1000, 1000, 1000);
        o.Transform.LocalRotation = Quaternion.Identity;
        if (o.GetComponent<FishPlayer>() is not { } fish) return;
        _fish.Add(fish);
        fish.Init();
        fish.Born(fishID);
    }

    public void SelectIndex(int index)
    {
        // An index outside 0 to 4 changes nothing.
        if (index is < 0 or > 4) return;
        var home = index == (int)VmConst.PageType.main;
        SetEmitState(home);
        canSelectFish = home;
    }

    public void SetEmitState(bool state)
    {
        if (_rippleEffect is { } r && r.GameObject.ActiveSelf != state) r.GameObject.SetActive(state);
    }

    private void OnHomeMoved(object? payload)
    {
        // The payload is a movement to add, not a position to take over.
        if (payload is Vector3 v && _viewTrans is not null) _viewTrans.Position += v;
    }

    private void TryEmitRay(object? payload)
    {
        // Only one fish can be selected at a time, and only after Init and on the home page.
        if (!isInit || _3DCamera is null || _selectFish is not null || !canSelectFish || payload is not PointerEventData e) return;
        if (!Physics3D.Raycast(_3DCamera.ScreenPointToRay(e.Position), out var hit, RayLength)) return;
        // The collider may sit below the fish's root, so the FishPlayer is searched for upwards. A
        // fish still on its entry swim cannot be picked.
        var fish = hit.Transform.GameObject.GetComponentInParent<FishPlayer>();
        if (fish is null || fish.CurrentState == "born") return;
        _selectTrans = hit.Transform;
        // Stored before OnClickFish, which opens a window and sends a notice, so that handlers run
        // by it already find the selection in place.
        _selectFish = fish;
        _arrowTrans?.GameObject.SetActive(true);
        fish.OnClickFish();
    }

    private void Emit(object? payload)
    {
        if (_selectFish is not null || payload is not PointerEventData e) return;
        Init();
        // The tap becomes a fraction of the screen: x = 540 on a width of 1080 gives 0.5. The
        // check skips a ripple node that is switched off, as it is away from the home page.
        if (_rippleEffect is { } r && r.GameObject.ActiveInHierarchy)
            r.Emit(new Vector2(e.Position.X / Math.Max(1, Screen.Width), e.Position.Y / Math.Max(1, Screen.Height)));
    }

    protected override void LateUpdate()
    {
        // Done in LateUpdate, after the frame's Update calls, so the arrow goes by the fish's
        // newer position. The IsAlive test covers a fish destroyed while selected.
        if (_selectTrans is { IsAlive: true } t && _arrowTrans is not null) _arrowTrans.Position = t.Position + _deltaV3;
    }

    private void OnFishSelectCancel(object? _)
    {
        // The fish swims on only if it still exists, but the selection is cleared either way,
        // which lets taps work again.
        if (_selectFish is { IsAlive: true } fish) fish.OnSelectCancel();
        _selectFish = null;
        _selectTrans = null;
        _arrowTrans?.GameObject.SetActive(false);
    }

    private void OnFishSaleSuccess(object? _)
    {
        // Hides the sold fish without removing it from the list. The selection stays until the
        // cancel notice clears it.
        if (_selectFish is { IsAlive: true } fish) fish.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        // The page event is not part of the notice bus, so it needs its own removal.
        if (HallFacade.Instance.instanceScene?.PagetView is { } pages) pages.OnPageChanged -= SelectIndex;
        // The camera lets go of the texture before it is released, so that it does not draw into a
        // freed target.
        if (_3DCamera is { IsAlive: true }) _3DCamera.TargetTexture = null;
        _rt?.Release();
        _rt = null;
    }
}
