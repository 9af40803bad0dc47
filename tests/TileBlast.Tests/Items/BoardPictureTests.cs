/*
 * Checks that BoardPicture puts each drawn token on the matching cell of the running level and
 * refuses pictures it cannot read.
 */
using TileBlast.Board;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class BoardPictureTests
{
    [Fact]
    public void A_picture_places_cubes_specials_locks_and_holes_where_drawn()
    {
        using var w = BoardPicture.New("""
            R  G   B*  #
            h  dB  c2  Y@
            """);
        Assert.Equal(4, LevelManager.gridWidth);
        Assert.Equal(2, LevelManager.gridHeight);
        // R is tile id 2, which appears as 0x200 in the colour digit; dB below gives 0x300
        // likewise.
        Assert.Equal(0x200, w.At(0, 0).shape!.bit & 0xF00);
        Assert.IsType<Cube>(w.At(2, 0).shape);
        Assert.NotNull(w.At(2, 0).lockNode);
        Assert.True(w.At(3, 0).isWall || w.At(3, 0).shape is Wall);
        Assert.Equal(Const.ITEM_ROCKET + 1, w.At(0, 1).shape!.bit);
        Assert.Equal(Const.ITEM_DISCO + 0x300, w.At(1, 1).shape!.bit);
        Assert.NotNull(w.At(3, 1).lockNode);
        // Rows of two and one cells do not fit together.
        Assert.Throws<ArgumentException>(() => BoardPicture.Parse("R G\nR"));
        Assert.Throws<ArgumentException>(() => BoardPicture.Parse("R Q"));
    }
}
