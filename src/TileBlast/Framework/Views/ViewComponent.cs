using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Startup;

namespace TileBlast.Framework.Views;

/// <summary>
/// An adaptation entry of a view's template: rescales or moves one element for the screen's shape when the view is
/// initialised. The screen adaptation's entries implement it.
/// </summary>
public interface IViewAdaptation
{
    void SetPosition();
}

/// <summary>
/// Base of every screen element with behaviour: scene roots, pages, bars, buttons, rows and windows. On creation it
/// gives every button and toggle under it the click sound (and drops the callbacks code added earlier), its notice
/// listeners are owned by the view and go when it is destroyed, and it can show the network-wait overlay inside.
/// </summary>
public class ViewComponent : Component
{
    /// <summary>The click sound of every button and switch.</summary>
    public const string ClickSound = "ui_click";
    /// <summary>The network-wait overlay's template, in the player's skin folder.</summary>
    public const string WaitNetworkTemplate = "prefabs/hall_prefabs/WaitNetwork";

    /// <summary>Set when the view is destroyed.</summary>
    public bool isReleased;
    /// <summary>The network-wait overlay made by <see cref="ShowLoading"/>, or none.</summary>
    public NetworkWaiting? loadingObject;
    /// <summary>The adaptation entries the template lists, applied in order by <see cref="Init"/>.</summary>
    public List<IViewAdaptation> _setAdaptations = new();

    // ----- lifecycle -----

    /// <summary>
    /// The creation hook: every button under the view, inactive ones included, loses the click callbacks code
    /// added (the template's stay) and plays the click sound; every toggle does the same when it turns on. Views that
    /// override the hook call this one.
    /// </summary>
    protected override void Awake() => HookClicks(GameObject);

    /// <summary>The creation hook over a part of the view, for a part made after the view woke.</summary>
    protected static void HookClicks(GameObject part)
    {
        foreach (var button in part.GetComponentsInChildren<Button>(true))
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(PlayClick);
        }
        foreach (var toggle in part.GetComponentsInChildren<Toggle>(true))
        {
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(PlayClickWhenOn);
        }
    }

    private static void PlayClick() => GameSetting.PlayEffect(ClickSound);

    private static void PlayClickWhenOn(bool isOn)
    {
        if (isOn) GameSetting.PlayEffect(ClickSound);
    }

    /// <summary>Applies the template's adaptation entries in order; the arguments are not used here.</summary>
    public virtual void Init(params object?[] objects)
    {
        _ = objects;
        foreach (var adaptation in _setAdaptations) adaptation?.SetPosition();
    }

    /// <summary>Removes the view from every notice name.</summary>
    public virtual void RemoveAllLister() => EventManager.Instance.RemoveListener(this);

    /// <summary>The destruction hook: the view is released and leaves every notice name. Overrides call it.</summary>
    protected override void OnDestroy()
    {
        isReleased = true;
        EventManager.Instance.RemoveListener(this);
    }

    /// <summary>
    /// A view destroyed before it woke (a hidden button of a page that is left) leaves every notice name too: its
    /// registrations in <see cref="Init"/> never outlive it.
    /// </summary>
    protected override void OnTeardown()
    {
        isReleased = true;
        if (_listens) EventManager.Instance.RemoveListener(this);
    }

    /// <summary>Whether the view registered a listener of its own (only then it has names to leave).</summary>
    [NotCloned] private bool _listens;

    // ----- notices -----

    /// <summary>Registers on the bus, owned by the view itself unless another owner is given.</summary>
    public void RegisterListener(string msg, Action<object?> action, object? target = null, bool isOnce = false)
    {
        if (target is null || ReferenceEquals(target, this)) _listens = true;
        EventManager.Instance.RegisterListener(msg, action, target ?? this, isOnce);
    }

    /// <summary>A permanent listener owned by the view; <paramref name="target"/> is ignored.</summary>
    public void Listen(string msg, Action<object?> func, object? target = null)
    {
        _ = target;
        _listens = true;
        EventManager.Instance.RegisterListener(msg, func, this);
    }

    /// <summary>Delivers on the bus at once; <paramref name="type"/> is ignored.</summary>
    public void SendNotification(string notificationName, object? body = null, string? type = null)
    {
        _ = type;
        EventManager.Instance.DispatchNotice(notificationName, body);
    }

    // ----- assets -----

    /// <summary>The sprite at the skin folder of the key followed by the name; none when missing.</summary>
    public Sprite? LoadSprite(string type, string spriteName) =>
        ResourceManager.Load<Sprite>(ShellFacade.GetSkinLocation(type) + spriteName);

    /// <summary>
    /// A copy of the template at the skin folder of the key followed by the name, under <paramref name="parent"/> when
    /// given (keeping its local values): last child for <see cref="int.MaxValue"/>, first for -1, else at that index;
    /// placed at <paramref name="pos"/>. A missing template is logged and gives none.
    /// </summary>
    public GameObject? LoadPrefab(string type, string prefabName, Vector3 pos, Transform? parent = null, int index = int.MaxValue)
    {
        var path = ShellFacade.GetSkinLocation(type) + prefabName;
        var template = ResourceManager.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error("Your PrefabName is Error!!" + path);
            return null;
        }
        var made = GameObject.Instantiate(template);
        if (parent is not null)
        {
            made.Transform.SetParent(parent, false);
            if (index == int.MaxValue) made.Transform.SetAsLastSibling();
            else if (index == -1) made.Transform.SetAsFirstSibling();
            else made.Transform.SetSiblingIndex(index);
        }
        made.Transform.LocalPosition = pos;
        return made;
    }

    // ----- network-wait overlay -----

    /// <summary>
    /// Shows the network-wait overlay inside the view: made from its template the first time (its touch mask set by
    /// <paramref name="maskFlag"/>), only reactivated later (the flag of later calls is not applied); placed at the
    /// world position <paramref name="pos"/> when given, else in the middle of the view.
    /// </summary>
    public void ShowLoading(bool maskFlag = false, Vector3? pos = null)
    {
        if (!loadingObject.Alive())
        {
            var path = ShellFacade.GetSkinLocation("") + WaitNetworkTemplate;
            var template = ResourceManager.Load<GameObject>(path);
            if (template is null)
            {
                Log.Error("ShowLoading: no template " + path);
                return;
            }
            var made = GameObject.Instantiate(template, Transform);
            loadingObject = made.GetComponent<NetworkWaiting>() ?? made.AddComponent<NetworkWaiting>();
            loadingObject.SetMask(maskFlag);
        }
        var overlay = loadingObject!.GameObject;
        overlay.SetActive(true);
        if (pos is { } world) overlay.Transform.Position = world;
        // In the middle of the view, whatever its pivot (a page's lies on its left edge).
        else if (overlay.RectTransform is { } rt && Transform is RectTransform)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
        else overlay.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Hides the overlay when it exists and is active.</summary>
    public void HideLoading()
    {
        if (loadingObject.Alive() && loadingObject!.GameObject.ActiveSelf) loadingObject.GameObject.SetActive(false);
    }
}
