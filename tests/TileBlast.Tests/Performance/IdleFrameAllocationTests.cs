using TileBlast.Engine.Core;
using TileBlast.Road;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Performance;

/// <summary>The booted game draws an idle frame of the hall and of a level without allocating on its thread.</summary>
[Collection("World")]
public sealed class IdleFrameAllocationTests : IDisposable
{
    private readonly GameWorld _world = new GameWorld().CaptureLog();
    private readonly string _data = Directory.CreateTempSubdirectory("tb-alloc").FullName;
    // The booted game turns the debug lines off; the tests after this one expect them as they were.
    private readonly bool _logEnabled = Log.Enabled;

    public void Dispose()
    {
        _world.Dispose();
        TileBlast.Art.PaintedCache.WaitForWrites();
        TileBlast.Art.PaintedCache.Directory = null;
        Log.Enabled = _logEnabled;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private long AllocatedOver(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Engine.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Idle_frames_of_the_hall_and_of_a_level_allocate_nothing()
    {
        // A player past the consent and on level 3 starts in the hall.
        File.WriteAllText(Path.Combine(_data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 3}}\"}");
        var options = new GameOptions { DataDir = _data, Seed = 2 };
        TileBlast.Tests.Boot.BootedGame.ForgetEarlierBoot();
        GameBoot.Prepare(options);
        GameBoot.Start(options);
        Assert.True(_world.Engine.StepUntil(() => RoadFacts.Settled && SceneManager.ActiveScene.Name == TileBlast.Hall.HallMainScene.SceneName, 3000), "the hall never opened");
        // Past the entry animations, the first-visit windows and the sprites painted on first use.
        _world.Engine.Step(600);
        Assert.Equal(0, AllocatedOver(120));

        GameBoot.EnterLevel(3);
        Assert.True(_world.Engine.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is { SwallowShown: false }, 3000), "level 3 never opened");
        _world.Engine.Step(300);
        Assert.Equal(0, AllocatedOver(120));
    }
}
