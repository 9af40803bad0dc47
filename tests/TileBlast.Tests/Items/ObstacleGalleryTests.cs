/*
 * Compares the obstacles with the art and sound kits. The first test plays the gallery level, puts
 * its obstacles into their states and checks that the expected ones stand on the board and that
 * each sprite requested is painted. The others check the sprites and goals of the alternate tile
 * numbers, and the names of effects and sounds. Building a world replaces static board state,
 * hence the shared "World" collection.
 */
using TileBlast.Art;
using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class ObstacleGalleryTests
{
    [Fact]
    public void The_gallery_shows_every_obstacle_in_each_of_its_states_with_sprites_of_the_art_kit()
    {
        using var w = new BoardWorld();
        w.Play(ObstacleGallery.MakeLevel(), 1);
        // Runs after Play, because it changes obstacles that the level has to have built first.
        ObstacleGallery.PutInStates();
        // OfType drops the empty cells, whose shape is null.
        var shapes = LevelManager.slots.Select(c => c.shape).OfType<Shape>().ToList();
        // Returns the layer counts in ascending order. Comparing with the full list demands
        // exactly one obstacle per state: a second WaterMelon with 2 layers would give [1, 2, 2,
        // 3] and fail.
        int[] Thicks<T>() where T : Shape => shapes.OfType<T>().Select(s => s.thick).Order().ToArray();

        Assert.Equal(9, shapes.OfType<Crate>().Select(c => c.res).Distinct().Count());
        Assert.Single(shapes.OfType<MetalCrate>());
        Assert.Single(shapes.OfType<Pinata>());
        Assert.Single(shapes.OfType<Soap>());
        // False sorts before true, so this asks for exactly one box in each of the two states.
        Assert.Equal([false, true], shapes.OfType<RingBox>().Select(r => r.isChange).Order());
        Assert.Equal([false, true], shapes.OfType<Honey>().Select(r => r.isChange).Order());
        Assert.Equal([1, 2, 3], Thicks<WaterMelon>());
        Assert.Equal([1, 2, 3, 4], Thicks<BookShelf>());
        Assert.Equal([1, 2, 3, 4], Thicks<Penguin>());
        Assert.Equal([false, true], shapes.OfType<Orange>().Select(o => o.isOn).Order());
        Assert.Equal([0, 0x100, 0x200, 0x300, 0x400, 0x500, 0x600], shapes.OfType<Balloon>().Select(b => b.colorBit).Order());
        // The value 0 appears twice, so two eggs without a colour are expected next to one for
        // each of the six colours.
        Assert.Equal([0, 0, 0x100, 0x200, 0x300, 0x400, 0x500, 0x600], shapes.OfType<Egg>().Select(e => e.colorBit).Order());
        Assert.Equal([1, 2, 3, 4, 5], Thicks<Duck>());
        Assert.Equal(2, LevelManager.slots.Count(c => c.lockNode is Frame));
        Assert.Equal(3, LevelManager.slots.Count(c => c.lockNode is Bubble));

        // Every sprite the items asked for is painted by the art kit.
        var missing = w.SpriteNames.Distinct().Where(n => ArtCatalogue.ByName(n) is null).ToList();
        // The list holds the names without a painting, so a failure shows which sprites are
        // absent.
        Assert.Empty(missing);
    }

    /// <summary>
    /// Different tiles may share a goal: 1065 and 1067 have separate sprites but both count for
    /// Biscuit.
    /// </summary>
    public static TheoryData<int, string, string> Alternates => new()
    {
        // tile of the alternate look set, its sprite, the goal it counts for
        { 1065, "Biscuit", "Biscuit" },
        { 1067, "biscuit3", "Biscuit" },
        { 1113, "biscuit_red_1", "ColoredBiscuit" },
        { 1092, "MetalBiscuit", "MetalBiscuit" },
        { 1063, "donut", "Donut" },
        { 1105, "coloredDonut2", "ColoredDonut" },
        { 1042, "GummyBear2", "GummyBear" },
    };

    [Theory]
    [MemberData(nameof(Alternates))]
    public void The_alternate_look_set_keeps_its_own_sprites_and_goals(int tile, string sprite, string goal)
    {
        // The number is joined to the picture text, so 1065 gives "1065 G" as the top row and puts
        // the tile at the top left.
        using var w = BoardPicture.New(tile + " G\nG G");
        var s = w.At(0, 0).shape!;
        Assert.Equal(sprite, s.res);
        Assert.NotNull(ArtCatalogue.ByName(sprite));
        Assert.Equal(Const.GOAL_TYPE[goal], s.GetGoalType());
    }

    [Fact]
    public void Every_break_effect_of_the_obstacles_can_be_spawned_and_every_sound_is_in_the_bank()
    {
        using var w = new BoardWorld();
        // Effects are spawned while a world exists. The names come from the kit itself, so an
        // effect added there is covered without a change here.
        foreach (var name in ObstacleKit.EffectNames) Assert.NotNull(ObstacleKit.Effect(name, 0.1f));
        // Written out by hand, unlike the effects: a sound that an obstacle starts to use has to
        // be added here to be checked. Only the name is looked up, and nothing is played.
        string[] sounds =
        [
            "item_frame", "item_bubble", "item_duck", "item_crate23", "item_crate1", "item_metal_crate", "item_watermelon_1",
            "item_penguin123", "item_penguin_blast", "item_bookshelf_transform", "item_bookshelf_explode",
            "item_ringbox_transform", "item_ringbox_explode", "item_pinata", "item_balloon", "item_easter_egg_transform",
            "item_easter_egg_explode", "item_honey_1", "item_honey_2", "item_lightbulb1", "item_lightbulb2", "item_soap",
        ];
        Assert.All(sounds, s => Assert.Contains(s, TileBlast.Art.Audio.SoundBank.EffectNames));
    }
}
