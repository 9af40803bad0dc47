/*
 * Plays one ready-made level holding the second family of obstacles and checks it in two ways: by
 * counting and hitting its pieces, and by looking up in the art catalogue the sprites they ask
 * for. Each test builds its own BoardWorld, starts the level with ten moves and steps once before
 * it reads the board. Pieces are reached through the static LevelManager, so the tests sit in the
 * "World" collection, which xUnit does not run in parallel with itself.
 */
using TileBlast.Art;
using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class Gallery2Tests
{
    [Fact]
    public void The_second_gallery_shows_every_item_of_its_family_and_plays_their_hits()
    {
        using var w = new BoardWorld();
        w.Play(ObstacleGallery2.MakeLevel(), 10);
        w.Step();
        var shapes = LevelManager.slots.Select(c => c.shape).OfType<Shape>().ToList();
        int Count<T>() where T : Shape => shapes.OfType<T>().Count();
        Assert.Equal((5, 6, 1, 1, 1, 2, 2), (Count<Stone>(), Count<TileBlast.Items.Obstacles.Board>(), Count<Hat>(), Count<DonutMaker>(), Count<BirdHouse>(), Count<Fish>(), Count<PaperPlane>()));
        string[] others = ["GiantDuck", "GiantPinata", "Shop", "ColoredSoda", "Diamond", "HermitCrab", "Mole", "Potion", "Helicopter", "Jelly", "Champagne"];
        Assert.All(others, n => Assert.Contains(shapes, s => s.GetType().Name == n));
        Assert.Equal(3, LevelManager.slots.Count(c => c.lockNode?.GetType().Name == "ItemWall"));

        var h = LevelManager.gridHeight;
        // Slots run column by column from the bottom up, while r counts from the top: with a
        // height of 9, At(3, 1) is slot 3 * 9 + 7 = 34.
        Slot At(int c, int r) => LevelManager.slots[c * h + (h - 1 - r)];
        // The hat sends a carrot; the billboard's six cells take six hits; a stone piece's fifth hit sets its block off.
        Assert.True(LevelManager.TryUseShape(At(7, 0), Const.USE_TYPE.ITEM));
        w.Step(20);
        Assert.Equal(5, ObstacleSteps.Left(w, "Carrot"));
        foreach (var (c, r) in new[] { (3, 0), (4, 0), (5, 0), (3, 1), (4, 1), (5, 1) }) LevelManager.TryUseShape(At(c, r), Const.USE_TYPE.PROP);
        Assert.All(new[] { (3, 0), (5, 1) }, p => Assert.IsNotType<TileBlast.Items.Obstacles.Board>(At(p.Item1, p.Item2).shape));
        // Only this one piece is hit. The rest of its block bursts ring by ring afterwards, so the
        // steps below must pass before the goal reads zero.
        for (var i = 0; i < 5; i++) LevelManager.TryUseShape(At(0, 0), Const.USE_TYPE.ITEM);
        w.World.Engine.Step(90);
        Assert.Equal(0, ObstacleSteps.Left(w, "Stone"));
        Assert.Equal(0, ObstacleSteps.Left(w, "Billboard"));
    }

    [Fact]
    public void Every_sprite_the_second_gallery_asks_for_is_painted_by_the_art_kit()
    {
        using var w = new BoardWorld();
        w.Play(ObstacleGallery2.MakeLevel(), 10);
        w.Step();
        // The returned nodes are dropped; the calls are made so that sprites requested for goal
        // flights are among the names checked below.
        foreach (var s in LevelManager.slots.Select(c => c.shape).OfType<Shape>().ToList()) s.GetGoalNode();
        LevelManager.TryUseShape(LevelManager.slots.First(c => c.shape is Stone), Const.USE_TYPE.ITEM);
        var mine = w.SpriteNames.Distinct().Where(n => n.StartsWith("StoneItem", StringComparison.Ordinal) || n.StartsWith("Billboard", StringComparison.Ordinal)
                                                       || n is "Carrot" or "bird" or "bubble" or "balloon" or "Oven" or "DonutMaker" or "BirdHouse" or "effect_yu1" or "PaperPlane");
        Assert.All(mine, n => Assert.NotNull(ArtCatalogue.ByName(n)));
        Assert.All(new[] { "paperplane_fly", "bird" }, n => Assert.NotNull(ArtCatalogue.ByName(n)));
    }
}
