using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;

namespace TileBlast.Board;

/// <summary>
/// Turns the first touch of the screen into touch started, moved and ended events with the touch's screen position,
/// and maps a screen position to the board cell under it.
/// </summary>
public abstract class AbstractTapListener : Component
{
    /// <summary>When set, the next moved or ended event is swallowed and the flag cleared.</summary>
    public bool WaitFirstUntap;

    /// <summary>Maps a screen position into the scene (the touch camera); the identity until a camera is given.</summary>
    public Func<Vector2, Vector2>? TouchCamera;

    public int _blockRequests;

    public virtual void ResetCount() => _blockRequests = 0;
    public void IncreaseBlockRequests() => _blockRequests++;
    public void DecreaseBlockRequests() => _blockRequests = Math.Max(0, _blockRequests - 1);

    public abstract void TouchStarted(Vector2 position);
    public abstract void TouchMoved(Vector2 position);
    public abstract void TouchEnded(Vector2 position);

    protected override void Update() => GetUserActionMobile();

    public void GetUserActionMobile()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                TouchStarted(touch.Position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (WaitFirstUntap) { WaitFirstUntap = false; return; }
                TouchMoved(touch.Position);
                break;
            default:
                if (WaitFirstUntap) { WaitFirstUntap = false; return; }
                TouchEnded(touch.Position);
                break;
        }
    }

    /// <summary>The cell whose collider, tagged "Cell", lies under the screen position; none otherwise.</summary>
    public Slot? GetTouchedCell(Vector2 position)
    {
        var world = TouchCamera is null ? position : TouchCamera(position);
        var hit = Physics2D.OverlapPoint(world);
        if (hit is null || !hit.GameObject.CompareTag("Cell")) return null;
        return hit.GameObject.GetComponent<Slot>();
    }
}

/// <summary>The diagnostic listener: one instance that writes each touch event's position to the log.</summary>
public sealed class TapListener : AbstractTapListener
{
    public static TapListener? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void TouchStarted(Vector2 position) => Log.Debug($"TouchStarted {position}");
    public override void TouchMoved(Vector2 position) => Log.Debug($"TouchMoved {position}");
    public override void TouchEnded(Vector2 position) => Log.Debug($"TouchEnded {position}");
}
