using TileBlast.Board;
using TileBlast.Framework;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class VocabularyWalkTests
{
    /// <summary>Every key of the kind table, with the bit the board would hold for it.</summary>
    public static TheoryData<int> Kinds()
    {
        var data = new TheoryData<int>();
        // The metal ball kind has a template name but no tile and no initialiser: no level makes one.
        foreach (var kind in Const.SHAPE_RES.Keys.Where(k => k is not (Const.SHAPE_EMPTY or Const.BALL_METAL))) data.Add(kind);
        return data;
    }

    private static readonly Dictionary<string, string> Properties = new()
    {
        ["wall"] = "1", ["capacity"] = "4", ["order"] = "0", ["offset"] = "0:0", ["matchType"] = "1", ["direction"] = "1",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_item_bit_of_the_vocabulary_makes_a_working_object(int kind)
    {
        using var w = BoardPicture.New("G G G\nG G G\nG G G");
        var isLock = kind is >= 0x10 and <= 0xF0 || kind == Const.LOCK_METALFRAME;
        var bit = kind switch
        {
            Const.ITEM_ROCKET => kind + 1,
            Const.ITEM_FISH => kind + 1,
            Const.LOCK_WALL => kind | 0x100,
            _ => kind,
        };
        var shape = isLock ? ResourceManager.GetLockShape(bit, Properties) : ResourceManager.GetShape(bit, Properties);
        Assert.NotNull(shape);
        // Every kind is made by a class of its own, never by the shared base of the board's pieces.
        Assert.NotEqual(typeof(Shape), shape.GetType());
        Assert.False(shape.GetType().IsAbstract, $"0x{kind:X} is made by an abstract class");

        // It stands on the board and takes a hit of a special without failing.
        var cell = w.At(0, 2);
        if (isLock) cell.SetLockShape(shape, bit);
        else cell.ReplaceShape(shape);
        LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM, 0, null);
        w.World.Engine.Step(10);
    }
}
