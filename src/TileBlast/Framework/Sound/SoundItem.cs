
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;

namespace TileBlast.Framework.Sound;

/// <summary>A pooled object that carries one audio source; it has no behaviour of its own.</summary>
public sealed class SoundItem : Component
{
    public AudioSource? _audioSource;
}
