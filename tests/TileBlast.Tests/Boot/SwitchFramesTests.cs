namespace TileBlast.Tests.Boot;

/// <summary>
/// The two switches a new player meets first, watched at every frame of the booted game: from the consent's accept
/// to the first playable frame of level 1, and from the failed window's way out to the hall.
/// </summary>
[Collection("World")]
public sealed class SwitchFramesTests
{
    [Fact]
    public void No_frame_of_the_first_switches_shows_two_logos_or_an_unbuilt_level()
    {
        using var game = new BootedGame();
        var frames = new SwitchFrames();
        game.World.Host.FrameEnded += _ => frames.Look();
        game.Play("wait-for consent/box/accept");
        frames.Watching = true;
        game.Play("""
            click-on accept
            wait-scene game_level_scene
            wait-for nowHand 10
            """);
        var intoLevel = (frames.Frames, frames.Covered);
        frames.Watching = false;
        game.Play("""
            tap-on nowHand
            wait 2.5
            click 270 600
            wait 1
            click-on setBtn
            wait 1
            click-on exitNode
            wait 1
            click-on btnQuit
            wait-for pupop_fail 10
            wait 1
            """);
        // The quit question was answered: it shows no more, neither under the failed window nor on the way out.
        frames.Gone.Add("pupop_quit");
        frames.Watching = true;
        game.Play("""
            click-on btnClose
            wait-scene hall_main_scene1 20
            wait-for play 20
            wait 1
            """);
        Assert.True(frames.Faults.Count == 0, $"{frames.Faults.Count} of {frames.Frames} frames:\n" + string.Join("\n", frames.Faults));
        Assert.True(intoLevel.Covered > 3 && frames.Covered - intoLevel.Covered > 3, $"covered frames: {intoLevel.Covered} into the level, {frames.Covered - intoLevel.Covered} into the hall");
    }
}
