
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Localisation;

/// <summary>Tells Chinese characters (U+4E00 to U+9FA5) apart.</summary>
public sealed class HanZiJson : Component
{
    public static bool IsChinese(char c) => c is >= '\u4e00' and <= '\u9fa5';
}
