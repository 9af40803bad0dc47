using System.Numerics;

namespace TileBlast.Engine.Controls;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum KeyCode
{
    None, Escape, Space, Enter, Backspace, F1, F2, F3, F12, Left, Right, Up, Down, Tab, Delete,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// <summary>The first touch: the mouse on the desktop.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public Vector2 position => Position;
    public TouchPhase phase => Phase;
}

/// <summary>What the backend reads from the devices each frame (pixel coordinates, y down).</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPixels;
    public bool PointerDown;
    public float WheelDelta;
    public readonly HashSet<KeyCode> KeysDown = new();
    public readonly List<char> TypedChars = new();
}

/// <summary>
/// Per-frame input: one pointer and a few keys. Screen positions are pixels with the origin at the bottom-left
/// and y up, as the game's coordinates expect.
/// </summary>
public static class Input
{
    private static bool _down, _wasDown;
    private static Vector2 _pos, _lastPos;
    private static readonly HashSet<KeyCode> Keys = new(), LastKeys = new();
    private static readonly List<char> Chars = new();

    public static bool MultiTouchEnabled { get; set; }

    public static Vector2 MousePosition => _pos;
    public static Vector2 mousePosition => _pos;
    public static float WheelDelta { get; private set; }
    public static string InputString => new(Chars.ToArray());

    public static bool GetMouseButton(int button) => button == 0 && _down;
    public static bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown;

    public static bool GetKey(KeyCode k) => Keys.Contains(k);
    public static bool GetKeyDown(KeyCode k) => Keys.Contains(k) && !LastKeys.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !Keys.Contains(k) && LastKeys.Contains(k);

    /// <summary>One touch while the pointer is down and in the frame it is released.</summary>
    public static int TouchCount => _down || _wasDown ? 1 : 0;
    public static int touchCount => TouchCount;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = !_wasDown ? TouchPhase.Began
            : !_down ? TouchPhase.Ended
            : _pos != _lastPos ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, _pos, _pos - _lastPos, phase);
    }

    /// <summary>Takes the devices' state for the new frame.</summary>
    public static void Apply(InputSnapshot s, int screenHeight)
    {
        _wasDown = _down;
        _lastPos = _pos;
        LastKeys.Clear();
        foreach (var k in Keys) LastKeys.Add(k);
        Keys.Clear();
        foreach (var k in s.KeysDown) Keys.Add(k);
        Chars.Clear();
        Chars.AddRange(s.TypedChars);
        _down = s.PointerDown;
        _pos = new Vector2(s.PointerPixels.X, screenHeight - s.PointerPixels.Y);
        WheelDelta = s.WheelDelta;
    }

    internal static void Reset()
    {
        _down = _wasDown = false;
        _pos = _lastPos = Vector2.Zero;
        Keys.Clear(); LastKeys.Clear(); Chars.Clear();
        WheelDelta = 0;
    }
}
