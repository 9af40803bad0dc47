using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;

namespace TileBlast.Engine.Testing;

/// <summary>Puts every process-wide engine registry back to its start state, as a fresh process has them.</summary>
public static class EngineState
{
    public static void Reset(bool keepSceneRegistry = false)
    {
        Coroutines.Reset();
        Tweens.Reset();
        SceneManager.Reset(keepSceneRegistry);
        Runtime.Reset();
        Physics2D.Reset();
        ObjectPool.ResetAll();
        Time.Reset();
        Input.Reset();
        ScreenFrame.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        PlayerPrefs.Reset();
        Resources.Reset();
        // The default font reads its fallbacks from the resource folders when it first lacks a character: one kept
        // from an earlier world would keep the fallbacks (or their absence) of that world's folders.
        Fonts.Font.ResetDefault();
        Templates.Reset();
        Application.Reset();
        AssetMemory.Reset();
        RenderPipeline.Override = null;
        RenderPipeline.Reset();
        Runtime.HookFailed = null;
        DeviceClock.Provider = TimeProvider.System;
        Log.ResetRefusals();
    }
}
