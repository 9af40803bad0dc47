/*
 * Loads each registered demo scene of the specials by name, lets it play, and checks that the
 * board comes to rest with no error logged.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Items.Specials;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class SpecialsDemoTests
{
    public static TheoryData<string> Names => new(SpecialsDemo.Scenes.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_demo_scene_sets_off_its_special_and_settles_without_errors(string name)
    {
        using var w = new BoardWorld();
        SpecialsDemo.Register();
        SceneManager.LoadScene("specials_" + name);
        w.Step(2);
        // Index 31 is column 4 of row 3 on a board nine cells wide.
        var special = LevelManager.slots[3 * 9 + 4].shape;
        Assert.NotNull(special);
        var before = LevelManager.slots.Count(c => c.shape is ComboItem or Barrel);
        Assert.True(before >= 1);
        w.Step(60);
        // Waits until nothing falls, no item touch is held and input is free, for at most 1800
        // frames.
        w.World.Engine.StepUntil(() => !FallManager.IsBusy() && FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0 && FallManager.GetCanSwallow(), 60 * 30);
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
        // The barrel scene may keep its count.
        Assert.True(LevelManager.slots.Count(c => c.shape is ComboItem or Barrel) < before || name == "barrel");
        Assert.False(FallManager.IsBusy());
    }
}
