using TileBlast.Engine.Core;
using TileBlast.Hall.Home;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Home;

/// <summary>The hall's level button plays its level-up animation, whose event (relayed by its event component) shows the new level.</summary>
[Collection("World")]
public sealed class LevelButtonAnimationTests
{
    [Fact]
    public void The_level_up_step_bounces_the_button_and_its_animation_event_shows_the_level_with_its_burst()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        var home = (HallHomeView)HallFacade.Instance.instanceScene!.HallHomeView!;
        Assert.NotNull(home.eventCall);
        home.particle!.SetActive(false);
        home.PlayEffectForLevel(null);
        game.Play("wait 0.2");
        // Before the event the burst waits; the button is on its way down.
        Assert.False(home.particle.ActiveSelf);
        Assert.True(home.startBtnTrans!.LocalScale.X < 1f);
        game.Play("wait 0.4");
        Assert.True(home.particle.ActiveSelf);
        game.Play("wait 1");
        Assert.Equal(1f, home.startBtnTrans.LocalScale.X, 2);
        Assert.True(home.aniLevel!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }
}
