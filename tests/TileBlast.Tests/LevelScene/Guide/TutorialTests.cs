/*
 * Boots the whole game, runs a script into the first level and prints the guide window's state
 * before and after a tap on its hand, with the log lines of warning level and above. The test
 * method asserts nothing itself, so a run is judged by reading its console output.
 */
using TileBlast.Board;
using TileBlast.LevelScene;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.LevelScene.Guide;

[Collection("World")]
public sealed class TutorialTests
{
    [Fact]
    public void Probe()
    {
        using var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel + "wait 1\n");
        var scene = GameFacade.InstanceScene!;
        var g = scene.guidewindow!;
        Console.WriteLine($"started={g.Started} active={g.GameObject.ActiveSelf} idx={g.nowGuideIndex} cfg={g.nowConfig is not null} problem={g.Problem} holes={g.maskBg!.Holes.Count} blocks={scene.GuideBlocksTaps}");
        foreach (var h in g.maskBg.Holes) Console.WriteLine(h);
        game.Play("tap-on nowHand\nwait 3\n");
        Console.WriteLine($"active={g.GameObject.ActiveSelf} idx={g.nowGuideIndex} cfg={g.nowConfig is not null} holes={g.maskBg!.Holes.Count} moves={scene.moveCount}");
        foreach (var l in game.LogLines.Where(l => l.Level >= TileBlast.Engine.Core.LogLevel.Warning)) Console.WriteLine(l);
    }
}
