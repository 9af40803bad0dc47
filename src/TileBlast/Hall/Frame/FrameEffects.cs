using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;

namespace TileBlast.Hall.Frame;

/// <summary>A tab's selection pop: its icon jumps up, grows and settles; resting puts it back.</summary>
public sealed class TabPop : Component
{
    public Transform? icon;
    public float lift = 18f;

    /// <summary>Plays the pop from its start.</summary>
    public void Play()
    {
        if (icon is null) return;
        icon.KillTweens();
        icon.LocalScale = Vector3.One;
        icon.LocalPosition = Vector3.Zero;
        icon.ScaleTo(1.22f, 0.35f).Ease(Ease.OutBack, 3f);
        icon.MoveLocalYTo(lift, 0.35f).Ease(Ease.OutBack);
    }

    public void Rest()
    {
        if (icon is null) return;
        icon.KillTweens();
        icon.ScaleTo(1f, 0.15f);
        icon.MoveLocalYTo(0, 0.15f);
    }
}

/// <summary>A flying coin's spin: its picture turns about the vertical axis while it flies.</summary>
public sealed class FlyingCoin : Component
{
    public Transform? face;
    [NotCloned] private float _t = -1;

    /// <summary>Starts the spin from its start.</summary>
    public void Play() => _t = 0;

    protected override void OnDisable() => _t = -1;

    protected override void Update()
    {
        if (_t < 0 || face is null) return;
        _t += Time.DeltaTime;
        var x = MathF.Cos(_t * 9f);
        face.LocalScale = new Vector3(MathF.Max(0.15f, MathF.Abs(x)), 1, 1);
    }
}

/// <summary>A burst where something arrives: a ring of light swells and fades while a few sparkles fly out.</summary>
public sealed class Burst : Component
{
    public Image? ring;
    public Image?[] sparkles = [];

    public void Play()
    {
        if (ring is not null)
        {
            ring.Transform.KillTweens();
            ring.KillTweens();
            ring.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            ring.Color = ring.Color.WithAlpha(0.9f);
            ring.Transform.ScaleTo(1.5f, 0.45f).Ease(Ease.OutQuad);
            ring.FadeTo(0f, 0.45f);
        }
        for (var i = 0; i < sparkles.Length; i++)
        {
            if (sparkles[i] is not { } s) continue;
            var angle = i * MathF.Tau / sparkles.Length + 0.4f;
            s.Transform.KillTweens();
            s.KillTweens();
            s.Transform.LocalPosition = Vector3.Zero;
            s.Transform.LocalScale = Vector3.One;
            s.Color = s.Color.WithAlpha(1f);
            s.Transform.MoveLocalTo(new Vector3(MathF.Cos(angle) * 60, MathF.Sin(angle) * 60, 0), 0.5f).Ease(Ease.OutCubic);
            s.Transform.ScaleTo(0.3f, 0.5f);
            s.FadeTo(0f, 0.5f);
        }
    }
}
