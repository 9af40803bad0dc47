using System.Collections;
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Timers;

namespace TileBlast.Minigames.Fluid;

/// <summary>The collision layers of a terrain and which of them meet.</summary>
public static class Layers
{
    public const int Terrain = 1, Water = 2, Magma = 4, Hazard = 8, Pin = 16, Fish = 32, AirWall = 64;
    public const int Drops = Water | Magma;
    /// <summary>What each layer meets.</summary>
    public const int TerrainMeets = Drops | Hazard;
    public const int DropMeets = Terrain | Drops | Hazard | Pin | Fish;
    public const int HazardMeets = Terrain | Drops | Hazard | Pin | Fish | AirWall;
    public const int PinMeets = Drops | Hazard;
    public const int FishMeets = Drops | Hazard;
    public const int AirWallMeets = Hazard;
}

/// <summary>
/// The named animations of the goal fish and the sharks, played procedurally on the visual: a slow sway while it
/// waits ("BuKaiXin"), hops of joy ("KaiXin"), a shiver of fright ("JingXia") and an angry bob ("FenNu").
/// </summary>
public sealed class FluidAnimation : Component
{
    public string Current { get; private set; } = "";
    [NotCloned] private float _t;
    public Transform? visual;

    public void Play(string name)
    {
        Current = name;
        _t = 0;
    }

    protected override void Update()
    {
        var v = visual ?? Transform;
        _t += Time.DeltaTime;
        var (dy, rot, s) = Current switch
        {
            FishCollect.AnimKaiXin => (MathF.Abs(MathF.Sin(_t * 7)) * 0.25f, MathF.Sin(_t * 7) * 6, 1 + MathF.Abs(MathF.Sin(_t * 7)) * 0.08f),
            FishCollect.AnimJingXia => (0f, MathF.Sin(_t * 40) * 5 * MathF.Max(0, 1 - _t), 1f),
            Shark.AnimFenNu => (MathF.Sin(_t * 5) * 0.05f, MathF.Sin(_t * 5) * 3, 1f),
            _ => (MathF.Sin(_t * 2) * 0.06f, MathF.Sin(_t * 1.5f) * 4, 1f),
        };
        v.LocalPosition = new Vector3(v.LocalPosition.X, dy, v.LocalPosition.Z);
        v.LocalEulerZ = rot;
        v.LocalScale = new Vector3(MathF.Sign(v.LocalScale.X == 0 ? 1 : v.LocalScale.X) * s, s, 1);
    }
}

/// <summary>
/// The goal fish: counts the water and magma drops and the hazards that enter its trigger area and reports the
/// result once, <see cref="delayTime"/> after the decision: enough water wins, enough magma or any hazard loses.
/// </summary>
public sealed class FishCollect : Component, ITriggerEnter2D
{
    public const string AnimBuKaiXin = "BuKaiXin", AnimKaiXin = "KaiXin", AnimJingXia = "JingXia";

    public int waterNum = 6;
    public int magmaNum = 3;
    private float _delayTime;
    /// <summary>Seconds between the decision and its report, 0 to 3.</summary>
    public float delayTime { get => _delayTime; set => _delayTime = Math.Clamp(value, 0, 3); }
    public int _curWaterNum, _curMagmaNum;
    /// <summary>0 waiting, 1 won, 2 lost.</summary>
    public int state;
    [NotCloned] public Action<bool>? _cbFun;
    [NotCloned] public bool _cbOnce = true;
    public FluidAnimation? skeleton;

    public void SetResultCbFun(Action<bool> callback) => _cbFun = callback;

    public string GetDebugInfo() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _curWaterNum, waterNum);

    protected override void Start() => skeleton?.Play(AnimBuKaiXin);

    public void OnTriggerEnter2D(Rigidbody2D other)
    {
        var o = other.GameObject;
        if (o.GetComponent<Drop>() is { } drop)
        {
            if (drop is WaterDrop)
            {
                _curWaterNum++;
                if (_curWaterNum == waterNum && state == 0)
                {
                    state = 1;
                    skeleton?.Play(AnimKaiXin);
                    Report();
                }
            }
            else if (drop is MagmaDrop)
            {
                _curMagmaNum++;
                if (_curMagmaNum == magmaNum && state != 2)
                {
                    state = 2;
                    delayTime = 1;
                    skeleton?.Play(AnimJingXia);
                    Report();
                }
            }
        }
        if (o.GetComponent<Killer>() is not null && state != 2)
        {
            state = 2;
            skeleton?.Play(AnimJingXia);
            Report();
        }
    }

    private void Report()
    {
        if (delayTime <= 0) _CallbackFunction();
        else StartCoroutine(Later(delayTime, _CallbackFunction));
    }

    internal static IEnumerator Later(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public void _CallbackFunction()
    {
        if (!_cbOnce) return;
        _cbOnce = false;
        _cbFun?.Invoke(state == 1);
    }
}

/// <summary>One drop of liquid: a small dynamic body, released by its pool; its fall is capped at 8 units a second.</summary>
public abstract class Drop : Component
{
    public const float MaxFallSpeed = 8;

    public bool _active;
    [NotCloned] public Rigidbody2D? rb;

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            GameObject.SetActive(value);
        }
    }

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (!_active || rb is null) return;
        var v = rb.Velocity;
        if (v.Y < -MaxFallSpeed) rb.Velocity = new Vector2(v.X, -MaxFallSpeed);
    }
}

/// <summary>Water: a water drop that touches magma removes both.</summary>
public sealed class WaterDrop : Drop, IContactBegin2D
{
    public void OnContactBegin2D(Rigidbody2D other)
    {
        if (other.GameObject.GetComponent<MagmaDrop>() is null) return;
        GameObject.Destroy(other.GameObject);
        GameObject.Destroy(GameObject);
    }
}

public sealed class MagmaDrop : Drop;

/// <summary>
/// The base of every hazard: it absorbs the magma drops that touch it (each is removed 0.3 s later) and dies on
/// the <see cref="magmaNum"/>-th; a dead hazard is removed <see cref="delayTime"/> seconds later and ignores contacts.
/// </summary>
public abstract class Killer : Component, IContactBegin2D
{
    public const float MagmaRemoveDelay = 0.3f;

    public int magmaNum = 3;
    public float delayTime = 1;
    public bool isKilled;
    public int _curMagmaNum;

    protected override void Start() => OnCreate();

    /// <summary>The creation hook.</summary>
    protected virtual void OnCreate() { }

    public void OnContactBegin2D(Rigidbody2D other) => OnContact(other.GameObject);

    /// <summary>The contact hook: the magma absorption.</summary>
    protected virtual void OnContact(GameObject other)
    {
        if (isKilled) return;
        if (other.GetComponent<MagmaDrop>() is null) return;
        _curMagmaNum++;
        var magma = other;
        Timer.RegisterOnComplete(MagmaRemoveDelay, () => { if (magma.IsAlive) GameObject.Destroy(magma); });
        if (_curMagmaNum == magmaNum) Destroy();
    }

    /// <summary>Marks the hazard dead and removes it after its delay.</summary>
    public virtual void Destroy()
    {
        if (isKilled) return;
        isKilled = true;
        var self = GameObject;
        Timer.RegisterOnComplete(delayTime, () =>
        {
            if (!self.IsAlive) return;
            OnRemove();
            GameObject.Destroy(self);
        });
    }

    /// <summary>The removal hook.</summary>
    protected virtual void OnRemove() { }
}

/// <summary>Two bombs that touch destroy each other.</summary>
public sealed class Bomb : Killer
{
    protected override void OnContact(GameObject other)
    {
        base.OnContact(other);
        if (isKilled) return;
        if (other.GetComponent<Bomb>() is { } bomb)
        {
            bomb.Destroy();
            Destroy();
        }
    }
}

/// <summary>Glass: a stone breaks it, and it vanishes at once.</summary>
public sealed class Glass : Killer
{
    protected override void OnContact(GameObject other)
    {
        base.OnContact(other);
        if (isKilled) return;
        if (other.GetComponent<Stone>() is { } stone)
        {
            stone.Destroy();
            Destroy();
        }
    }

    public override void Destroy()
    {
        isKilled = true;
        OnRemove();
        GameObject.Destroy(GameObject);
    }
}

/// <summary>A shark swims left and right, turns at air walls, and dies with a bomb or spike it touches.</summary>
public sealed class Shark : Killer
{
    public const string AnimFenNu = "FenNu", AnimJingXia = "JingXia";

    public float velocityX = 1;
    public int _flg = 1;
    public Transform? itemTran;
    public FluidAnimation? skeleton;
    [NotCloned] private Rigidbody2D? _rb;

    protected override void OnCreate()
    {
        itemTran = Transform.Find("Item");
        _rb = GetComponent<Rigidbody2D>();
        _flg = velocityX > 0 ? 1 : -1;
        if (_rb is not null) _rb.Velocity = new Vector2(velocityX, 0);
        if (itemTran is not null && _flg < 0) itemTran.LocalScale = new Vector3(-MathF.Abs(itemTran.LocalScale.X), itemTran.LocalScale.Y, 1);
        skeleton?.Play(AnimFenNu);
    }

    protected override void Update()
    {
        // The shark keeps its swim against the drops that push it.
        if (isKilled || _rb is null) return;
        _rb.Velocity = new Vector2(MathF.Abs(velocityX) * _flg, 0);
    }

    protected override void OnContact(GameObject other)
    {
        base.OnContact(other);
        if (isKilled) return;
        if (other.GetComponent<AirWall>() is not null)
        {
            _flg = -_flg;
            if (_rb is not null) _rb.Velocity = new Vector2(MathF.Abs(velocityX) * _flg, 0);
            // Turned half round about the vertical axis: the visual faces the other way.
            if (itemTran is not null) itemTran.LocalScale = new Vector3(-itemTran.LocalScale.X, itemTran.LocalScale.Y, 1);
        }
        Killer? victim = other.GetComponent<Bomb>();
        victim ??= other.GetComponent<Spike>();
        if (victim is not null)
        {
            if (_rb is not null) _rb.Velocity = Vector2.Zero;
            victim.Destroy();
            Destroy();
        }
    }

    public override void Destroy()
    {
        skeleton?.Play(AnimJingXia);
        if (_rb is not null) _rb.Velocity = Vector2.Zero;
        base.Destroy();
    }
}

public sealed class Spike : Killer;

/// <summary>A stone breaks glass on contact.</summary>
public sealed class Stone : Killer;

/// <summary>Marks an invisible wall that sharks turn around at.</summary>
public sealed class AirWall : Component;

/// <summary>
/// A drop source: at start it makes all its drops (switched off, under a holder), then releases them from where it
/// stands with the release velocity: drop 0 at once, then three a frame. Drops are never recycled.
/// </summary>
public sealed class Pool : Component
{
    public int dropNum = 100;
    private float _size = 0.3f;
    /// <summary>The drops' scale, 0 to 2.</summary>
    public float size { get => _size; set => _size = Math.Clamp(value, 0, 2); }
    public Color FillColor = new(0, 112 / 255f, 1, 1);
    public Color StrokeColor = new(4 / 255f, 156 / 255f, 1, 1);
    public Material? WaterMaterial;
    public Vector2 initSpeed => new(1, 2);
    [NotCloned] public GameObject? _dropObj;
    [NotCloned] public List<Drop> dropsObjects = new();
    [NotCloned] public GameObject? _parent;
    public int AllBallsCount { get; private set; }

    /// <summary>Release steps taken so far (a step is one frame's batch).</summary>
    public int ReleaseSteps { get; private set; }

    protected override void Awake() => _dropObj = Transform.Find("Drop")?.GameObject;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        SetWaterColor();
        _dropObj ??= Transform.Find("Drop")?.GameObject;
        if (_dropObj is null)
        {
            Log.Warning("a fluid pool without its drop: " + GameObject.Name);
            return;
        }
        _parent = new GameObject(string.Format(CultureInfo.InvariantCulture, "_{0}Drops", GameObject.Name));
        _parent.Transform.SetParent(Transform.Parent, false);
        var at = Transform.Position;
        for (var i = 0; i < dropNum; i++)
        {
            var copy = GameObject.Instantiate(_dropObj, _parent.Transform);
            copy.SetActive(false);
            copy.Transform.Position = at;
            copy.Transform.LocalScale = new Vector3(size, size, 1);
            var drop = copy.GetComponent<Drop>()!;
            drop._active = false;
            if (copy.GetComponent<SpriteRenderer>() is { } look) look.Color = FillColor;
            dropsObjects.Add(drop);
        }
        AllBallsCount = dropNum;
        StartCoroutine(Loop());
    }

    private void SetWaterColor()
    {
        WaterMaterial?.SetColor("_Color", FillColor);
        WaterMaterial?.SetColor("_StrokeColor", StrokeColor);
    }

    private IEnumerator Loop()
    {
        for (var i = 0; i < dropsObjects.Count; i++)
        {
            var drop = dropsObjects[i];
            if (!drop.IsAlive || drop.Active) continue;
            drop.Transform.Position = Transform.Position;
            drop.Active = true;
            if (drop.rb is not null) drop.rb.Velocity = initSpeed;
            if (i % 3 == 0)
            {
                ReleaseSteps++;
                yield return null;
            }
        }
        if (dropsObjects.Count % 3 != 1) ReleaseSteps++;
    }
}

/// <summary>Component and layer helpers of the terrains.</summary>
public static class Util
{
    public static T AddComponent<T>(GameObject o) where T : Component, new() => o.GetComponent<T>() ?? o.AddComponent<T>();

    public static void RecursiveSetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children.ToArray()) RecursiveSetLayer(c, layer);
    }
}
