using System.Collections;
using TileBlast.Engine.Core;

namespace TileBlast.Board;

public static partial class Util
{
    /// <summary>The target when within <paramref name="maxDelta"/>, else one step of that size toward it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>A frame-driven routine that waits the delay in game time, then runs the action; it cannot be restarted.</summary>
    public static IEnumerator DelayFuc(Action action, float delaySeconds) => new DelayRoutine(action, delaySeconds);

    /// <summary>Kept for the callers of the sprite helpers; they change nothing.</summary>
    public static void SetTexture(ShapeSprite? sprite, string file) { _ = sprite; _ = file; }

    public static void SetFrameAnimate(ShapeSprite? sprite, string animation, Action? done = null) { _ = sprite; _ = animation; _ = done; }

    private sealed class DelayRoutine(Action action, float delay) : IEnumerator
    {
        private int _step;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = new WaitForSeconds(delay);
                    return true;
                case 1:
                    action();
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
