namespace TileBlast.Engine.Core;

/// <summary>
/// Marks a settable static hook that nothing has to set: left empty, nobody listens or nothing is replaced (an
/// observer, a test's fault, a hand-drawn frame). Every other settable static hook is bound when the game starts.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class OptionalHookAttribute : Attribute;
