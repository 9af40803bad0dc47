using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Hall.Tasks;
using TileBlast.Monetisation.Jigsaw;
using TileBlast.Player.Jigsaw;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.DevConsole;

/// <summary>The developer keys in the booted hall: the jigsaw's "3" and the tasks page's A and S, for a developer only.</summary>
[Collection("World")]
public sealed class DeveloperKeyTests : IDisposable
{
    public void Dispose() => DeveloperMode.DebugBuild = false;

    private static T? Find<T>() where T : Component => SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<T>(true)).FirstOrDefault();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developer_keys_replay_the_brush_flight_and_the_task_bar_only_for_a_developer(bool developer)
    {
        DeveloperMode.DebugBuild = developer;
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        var jigsaw = JigsawModel.Instance;
        var (brushes, last) = (jigsaw.BrushCount, jigsaw.BrushCountLast);
        var button = Find<JigsawHallBtn>()!;
        button.GameObject.SetActive(true);
        game.World.PressKey(KeyCode.Alpha3);
        game.Play("wait 3");
        Assert.Equal(developer ? (22, 22) : (brushes, last), (jigsaw.BrushCount, jigsaw.BrushCountLast));

        var tasks = Find<HallTaskView>()!;
        tasks.GameObject.SetActive(true);
        var bar = tasks.slider!;
        bar.FillAmount = 0.9f;
        game.World.Key(KeyCode.A, true);
        game.World.Step();
        game.World.PressKey(KeyCode.S);
        game.World.Key(KeyCode.A, false);
        game.Play("wait 2");
        // The bar goes back to today's points (none on this first day) for a developer and stays for anyone else.
        Assert.Equal(developer ? 0f : 0.9f, bar.FillAmount, 3);
    }
}
