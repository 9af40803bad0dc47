
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Views.Effects;

/// <summary>Relays the animation events named after its two operations to the callbacks a view sets.</summary>
public class AnimationEventCall : Component
{
    public Action<string>? OnAnimationStringEvent;
    public Action<int>? OnAnimationIntEvent;

    public void OnAnimationStringEventCall(string param) => OnAnimationStringEvent?.Invoke(param);

    public void OnAnimationIntEventCall(int param) => OnAnimationIntEvent?.Invoke(param);
}
