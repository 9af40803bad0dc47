using System.Numerics;

namespace TileBlast.Board;

/// <summary>The payload of a collected cube or a used combination: where it happened and what it was.</summary>
public readonly record struct FireworksData(Vector2 ItemPos, Const.PropType Type);
