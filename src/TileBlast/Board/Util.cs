namespace TileBlast.Board;

/// <summary>Helpers that take an item bit apart.</summary>
public static partial class Util
{
    /// <summary>The kind part of an item bit (thickness, lock and sub-kind cleared by the bit's value range).</summary>
    public static int ShapeTypeByBit(int bit) => bit switch
    {
        <= 0xFF => bit,
        <= 0xFFF => bit & ~0xFF,
        <= 0x9FFFF => bit & ~0xFFF,
        <= 0xFFFFFF => bit & ~0xFFFF,
        <= 0x1000FFF => bit & ~0xFF,
        <= 0x2000000 => bit & ~0xFFF,
        <= 0x2001000 => bit & ~0xFF,
        _ => bit & ~0xFFF,
    };

    /// <summary>The cube colour part (0x100 yellow to 0x600 orange).</summary>
    public static int ColorValByBit(int bit) => bit & 0xF00;

    /// <summary>The thickness (layer count or variant).</summary>
    public static int ThickByBit(int bit) => bit & 0xF;

    /// <summary>The lock part: the low eight bits.</summary>
    public static int LockByBit(int bit) => bit & 0xFF;

    /// <summary>A lock value without its thickness.</summary>
    public static int LockTypeByBit(int lockValue) => lockValue & ~0xF;

    /// <summary>True for a special's bit (rocket, bomb or disco ball of any colour or direction).</summary>
    public static bool BitIsNormalItem(int bit) => bit is >= 0x1000 and <= 0x3600;

    /// <summary>True for a plain cube's bit.</summary>
    public static bool BitIsCube(int bit) => bit is >= 0x100 and <= 0x600;
}
