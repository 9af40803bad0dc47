using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Hall.Frame;

/// <summary>The arithmetic of the fly-ins: how a grant splits into flying pieces and where each piece starts.</summary>
public static class FlyMath
{
    /// <summary>Interface pixels per unit of the fly-in distances (scatter, label rise, coin and heart offsets).</summary>
    public const float Unit = 100f;
    public const int MaxCoins = 15;
    public const int MaxPearls = 10;

    /// <summary>Pieces for a grant: half the count, at most <paramref name="max"/>, at least one.</summary>
    public static int Pieces(int count, int max)
    {
        var n = Math.Min(count / 2, max);
        return n <= 0 ? 1 : n;
    }

    /// <summary>What each of <paramref name="n"/> pieces carries: the first takes the rest of the even split.</summary>
    public static (int first, int other) Shares(int count, int n)
    {
        var other = count / n;
        return (count - (n - 1) * other, other);
    }

    /// <summary>
    /// A start point near <paramref name="start"/>: the start itself for one piece, else up to half a unit to either
    /// side and a slightly lowered band vertically (-0.15 to +0.05 units).
    /// </summary>
    public static Vector3 Scatter(Vector3 start, int n)
    {
        if (n == 1) return start;
        var r1 = GameRandom.Range(0f, 1f);
        var r2 = GameRandom.Range(-1f, 1f);
        return new Vector3(start.X + 0.5f * (2 * (r1 - 0.5f)) * Unit, start.Y + 0.1f * (r2 - 0.5f) * Unit, 0);
    }
}

/// <summary>Inactive copies of one template, handed out and taken back.</summary>
public sealed class NodePool(GameObject? template)
{
    private readonly Stack<GameObject> _free = new();

    public GameObject? Template { get; } = template;

    /// <summary>A copy under <paramref name="parent"/> at scale 1, shown; none without a template.</summary>
    public GameObject? Get(Transform parent)
    {
        if (!Template.Alive()) return null;
        GameObject? o = null;
        while (_free.Count > 0 && o is null)
        {
            var next = _free.Pop();
            if (next.Alive()) o = next;
        }
        o ??= GameObject.Instantiate(Template!);
        o.Transform.SetParent(parent, false);
        o.Transform.SetAsLastSibling();
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(true);
        return o;
    }

    /// <summary>Hides the copy and keeps it for the next <see cref="Get"/>; a destroyed copy is dropped.</summary>
    public void Release(GameObject? o)
    {
        if (!o.Alive()) return;
        o!.SetActive(false);
        _free.Push(o);
    }
}
