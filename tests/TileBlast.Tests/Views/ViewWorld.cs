using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Tests.Assets;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

/// <summary>
/// A world for windows: the services world (game resources, recorded sounds, captured log), the window setup
/// installed, the asset caches emptied and a scene with a "Canvas" that windows go under.
/// </summary>
internal sealed class ViewWorld : IDisposable
{
    private readonly FrameworkWorld _fw = new();

    public RecordingAudioDevice Device { get; } = new();
    public HeadlessWorld Engine => _fw.World.Engine;
    public void ExpectHookFailures() => Engine.ExpectHookFailures();
    public Transform Canvas { get; private set; } = null!;

    public ViewWorld()
    {
        Resources.AddRoot(ServiceWorld.GameResources);
        Audio.Device = Device;
        ResetServices();
        Resources.AddResolver<AudioClip>(p => p.Contains("sounds/") ? new AudioClip(p, new float[441]) : null);
        ResourceManager.ResetAssets();
        BaseWindow.ResetTopWindow();
        ViewSetup.Install();
        TestWindows.Register();
        MakeCanvas();
    }

    private static void ResetServices()
    {
        GameSetting.Reset();
        AndroidAudioPlayer.Reset();
        Word.data = null;
        Guide.data = null;
        LanguageUI.temp_language = "";
        TextFonts.Reset();
    }

    /// <summary>A fresh "Canvas" in the current scene, set as the canvas windows go under.</summary>
    public Transform MakeCanvas()
    {
        var o = GameObject.CreateUI("Canvas");
        o.AddComponent<Canvas>();
        Canvas = o.Transform;
        ViewFactory.Instance.UICanvas = Canvas;
        return Canvas;
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => _fw.Step(frames, delta);

    /// <summary>Steps frames covering the given seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>A press and release at a pixel of the 540 x 960 screen (origin top-left).</summary>
    public void Tap(float x, float y) => Engine.Tap(x, y);

    public IEnumerable<string> Logged(LogLevel level) => _fw.Logged(level);
    public List<(LogLevel Level, string Text)> LogLines => _fw.LogLines;

    public static T Popup<T>(params object?[] args) where T : BaseWindow => ViewFactory.Instance.PopupWindow<T>(args)!;

    public void Dispose()
    {
        TestWindows.Reset();
        BaseWindow.ResetTopWindow();
        ResourceManager.ResetAssets();
        AppFacade.ResetWindows();
        ResetServices();
        Audio.Device = null!;
        _fw.Dispose();
    }
}

/// <summary>A window that counts its hooks; the test templates set its fields.</summary>
public class CountingWindow : BaseWindow
{
    public int Inits, Shows, Finishes, Closes, HideFinishes, Destroys;
    public List<object?[]> ShowArgs = new();

    public override void Init(params object?[] objects)
    {
        Inits++;
        base.Init(objects);
    }

    public override void OnShow(params object?[] param)
    {
        Shows++;
        ShowArgs.Add(param);
    }

    public override void OnShowFinish() => Finishes++;
    public override void OnClose() => Closes++;
    public override void OnHideFinish() => HideFinishes++;

    protected override void OnDestroy()
    {
        Destroys++;
        TestWindows.Destroyed?.Invoke(this);
        base.OnDestroy();
    }
}

public sealed class NormalA : CountingWindow { public const string resourceFile = "prefabs/test/normal_a"; }
public sealed class NormalB : CountingWindow { public const string resourceFile = "prefabs/test/normal_b"; }
/// <summary>Shown, it closes the top window of another class.</summary>
public sealed class HideOthers : CountingWindow { public const string resourceFile = "prefabs/test/hide_others"; }
public sealed class Docked : CountingWindow { public const string resourceFile = "prefabs/test/docked"; }
public sealed class ModalW : CountingWindow { public const string resourceFile = "prefabs/test/modal"; }
public sealed class FloatW : CountingWindow { public const string resourceFile = "prefabs/test/float"; }
/// <summary>Closed, it is only deactivated and reused.</summary>
public sealed class Kept : CountingWindow { public const string resourceFile = "prefabs/test/kept"; }
public sealed class Dimmed : CountingWindow { public const string resourceFile = "prefabs/test/dimmed"; }
public sealed class Animated : CountingWindow { public const string resourceFile = "prefabs/test/animated"; }
public sealed class Throwing : CountingWindow
{
    public const string resourceFile = "prefabs/test/throwing";
    public override void OnShow(params object?[] param) => throw new InvalidOperationException("the window could not be filled");
}
/// <summary>Its template is never registered.</summary>
public sealed class Missing : CountingWindow { public const string resourceFile = "prefabs/test/missing"; }
/// <summary>Declares no template path of its own (the base class's does not count).</summary>
public class Unnamed : CountingWindow { }
/// <summary>Its template lives in the folder of the A/B view skin.</summary>
public class Skinned : CountingWindow
{
    public const string resourceFile = "prefabs/test/skinned";
    public new const string resourceSkin = "ViewSkin";
}
/// <summary>Inherits the skin key of its base, which does not count: its template comes from the player's folder.</summary>
public sealed class SkinnedChild : Skinned { public new const string resourceFile = "prefabs/test/skinned"; }

/// <summary>The test windows' templates: a root with the window and a 400 x 300 panel with a button.</summary>
internal static class TestWindows
{
    public static Action<CountingWindow>? Destroyed;

    public static void Reset() => Destroyed = null;

    public static void Register()
    {
        Add<NormalA>(NormalA.resourceFile);
        Add<NormalB>(NormalB.resourceFile);
        Add<HideOthers>(HideOthers.resourceFile, w => w.isHideOther = true);
        Add<Docked>(Docked.resourceFile, w => w.isDock = true);
        Add<ModalW>(ModalW.resourceFile, w => w.windowType = WindowType.Modal);
        Add<FloatW>(FloatW.resourceFile, w => w.windowType = WindowType.Float);
        Add<Kept>(Kept.resourceFile, w => w.autoRelease = false);
        Add<Dimmed>(Dimmed.resourceFile, w => { w.mask = 0.7f; w.maskAniTime = 0.3f; });
        Add<Animated>(Animated.resourceFile);
        Add<Throwing>(Throwing.resourceFile);
        Add<Skinned>("Skin1/" + Skinned.resourceFile, w => w.Name = "from Skin1", folder: "");
        Add<Skinned>("Skin3/" + Skinned.resourceFile, w => w.Name = "from Skin3", folder: "");
    }

    private static void Add<T>(string path, Action<T>? set = null, string folder = "Skin1/") where T : CountingWindow, new() =>
        Templates.Register(folder + path, () =>
        {
            var root = GameObject.CreateUI(typeof(T).Name);
            root.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            var w = root.AddComponent<T>();
            var content = GameObject.CreateUI("content");
            content.Transform.SetParent(root.Transform, false);
            content.AddComponent<Image>().RectTransform!.SizeDelta = new Vector2(400, 300);
            set?.Invoke(w);
            return root;
        });
}
