/*
 * Tests the popup windows through ViewFactory: choosing a language, opening each window class from
 * its template, and a demo scene with windows stacked on each other. A ViewWorld is made for each
 * test and disposed after it. The language tests set the saved or system language, then call
 * Word.Init, and only then open the picker, whose texts depend on it. Presses act at once, while
 * the picker hides a button only when a frame is stepped. The classes share the World collection,
 * so xUnit runs them one after another.
 */
using TileBlast.Demo;
using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class LanguageWindowTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static Text Label(Component window, string path) => window.Transform.Find(path)!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Each row gives the saved language, the expected title and whether the English, Japanese and
    /// German buttons stay visible.
    /// </summary>
    [Theory]
    [InlineData("English", "Language", false, true, true)]
    [InlineData("Japanese", "言語", true, false, true)]
    [InlineData("German", "Sprache", true, true, false)]
    public void The_picker_hides_the_button_of_the_language_in_use_on_its_first_frame(string language, string title, bool en, bool ja, bool de)
    {
        PlayerPrefs.SetString(LanguageManager.PrefKey, language);
        Word.Init();
        var picker = ViewWorld.Popup<LanguageUI>();
        // All three are still active straight after opening; it is the step below that hides the
        // one in use.
        Assert.True(picker.EnglishBtn!.GameObject.ActiveSelf && picker.JapaneseBtn!.GameObject.ActiveSelf && picker.GermanBtn!.GameObject.ActiveSelf);
        _w.Step();
        Assert.Equal((en, ja, de), (picker.EnglishBtn.GameObject.ActiveSelf, picker.JapaneseBtn!.GameObject.ActiveSelf, picker.GermanBtn!.GameObject.ActiveSelf));
        Assert.Equal(title, Label(picker, "Background/ribbon/title").text);
    }

    [Fact]
    public void Picking_a_language_asks_for_confirmation_and_confirming_restarts_the_first_scene_in_it()
    {
        var titleAtRestart = "";
        // The title is read while the first scene loads, which shows that the new language is in
        // force by then and not only afterwards.
        SceneManager.Register("first", LanguageManager.FirstSceneIndex, _ => titleAtRestart = Word.GetWord(LanguageUI.TitleKey));
        // The picker has no French button; the texts expected below show the game running in
        // English.
        Application.SystemLanguage = "French";
        Word.Init();
        var picker = ViewWorld.Popup<LanguageUI>();
        _w.Step();
        picker.JapaneseBtn!.Press();
        Assert.Equal(LanguageManager.Japanese, LanguageUI.temp_language);
        var check = ViewFactory.Instance.GetWindow<CheckLanguageUI>()!;
        Assert.True(check.IsShow);
        Assert.Equal(WindowType.Modal, check.windowType);
        // A Modal window is shown without taking over topWindow, which stays on the picker.
        Assert.Same(picker, BaseWindow.topWindow);
        // The question joins two words: the one keyed by the language in use with 1, and the one
        // keyed by the picked language with 2.
        Assert.Equal(Word.GetWord("English1") + Word.GetWord("Japanese2"), Label(check, "Background/card/desc").text);
        Assert.Equal("Cancel", Label(check, "Background/btnCancel/label").text);

        // Cancelling only closes the confirmation.
        check.Transform.Find("Background/btnCancel")!.GameObject.GetComponent<Button>()!.Press();
        Assert.False(check.Alive());
        Assert.True(picker.IsShow);

        picker.GermanBtn!.Press();
        // The cancelled window is no longer alive, so the confirmation for the second pick has to
        // be fetched again.
        check = ViewFactory.Instance.GetWindow<CheckLanguageUI>()!;
        check.Transform.Find("Background/btnConfirm")!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal("first", SceneManager.ActiveScene.Name);
        Assert.Equal("Sprache", titleAtRestart);
        Assert.Equal(LanguageManager.German, PlayerPrefs.GetString(LanguageManager.PrefKey));
        Assert.False(picker.Alive());
        Assert.Null(ViewFactory.Instance.GetWindow<LanguageUI>());
    }
}

[Collection("World")]
public sealed class WindowTemplateTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives one row for each concrete window class in the assembly of BaseWindow, so a new class
    /// there is tested without a change here. The row holds the full name, which the test turns
    /// back into a type.
    /// </summary>
    public static TheoryData<string> WindowClasses()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(BaseWindow).Assembly.GetTypes().Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(BaseWindow)))
            data.Add(t.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowClasses))]
    public void Every_window_class_declares_its_template_and_opens_from_it_in_every_skin_folder(string className)
    {
        var type = typeof(BaseWindow).Assembly.GetType(className)!;
        var file = ViewFactory.StaticText(type, "resourceFile");
        Assert.False(string.IsNullOrEmpty(file), className + " declares no resourceFile of its own");
        Assert.All(VmConst.Skin, folder => Assert.True(Templates.Has(folder + file), folder + file));

        var window = ViewFactory.Instance.PopupWindow(type)!;
        Assert.NotNull(window);
        Assert.DoesNotContain(_w.Logged(LogLevel.Error), l => l.Contains("Error!!", StringComparison.Ordinal));
        // Single throws unless the object has exactly one window component. The next check wants a
        // child besides the two masks, so a window with no content fails.
        Assert.Same(window, window.GameObject.GetComponents<BaseWindow>().Single());
        Assert.Contains(window.Transform.Children, c => c.GameObject.Name is not ("touchMask" or "windowMask"));
        _w.StepSeconds(1);
        window.Close();
    }
}

[Collection("World")]
public sealed class WindowsDemoTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static DemoController Demo => GameObject.FindObjectOfType<DemoController>()!;

    [Fact]
    public void The_demo_stacks_three_windows_closes_the_front_one_on_escape_ticks_and_switches_language()
    {
        var wall = new ManualTimeProvider(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
        // Set before the scene loads, so that the countdown starts from a fixed time.
        DeviceClock.Provider = wall;
        WindowsDemo.Register();
        SceneManager.LoadScene(WindowsDemo.Name);
        var clock = Demo.clock!;
        _w.Step();
        Assert.Equal("04:59:30", clock.text);
        // The countdown reads the device clock; move it with the frames.
        for (var i = 0; i < 22; i++)
        {
            wall.Advance(TimeSpan.FromSeconds(0.1));
            _w.StepSeconds(0.1f);
        }
        Assert.Equal("04:59:28", clock.text);

        // The welcome window was closed by the booster window; the Modal tip and the Float toast sit on top of it.
        Assert.Null(ViewFactory.Instance.GetWindow<DemoWelcomeWindow>());
        var boosters = ViewFactory.Instance.GetWindow<DemoBoosterWindow>()!;
        var tip = ViewFactory.Instance.GetWindow<DemoTipWindow>()!;
        // GetWindow does not return the Float toast, as the next line checks, so it is searched
        // for among the scene's objects.
        var toast = GameObject.FindObjectOfType<DemoToastWindow>()!;
        Assert.Null(ViewFactory.Instance.GetWindow<DemoToastWindow>());
        Assert.Same(boosters, BaseWindow.topWindow);
        Assert.True(boosters.IsShow && tip.IsShow && toast.IsShow);
        Assert.Equal(new[] { "Hammer", "Shovel", "Anvil", "Shuffle" }, boosters.names.Select(n => n.text));

        // The order is front to back. FrontWindow counts the toast and the tip, which topWindow
        // passes over, and each Escape closes the front window at once, with no step between.
        foreach (var front in new BaseWindow[] { toast, tip, boosters })
        {
            Assert.Same(front, Demo.FrontWindow());
            _w.Engine.PressKey(KeyCode.Escape);
            Assert.False(front.Alive());
        }
        Assert.Null(Demo.FrontWindow());
        Assert.Null(BaseWindow.topWindow);

        // The language button opens the picker; confirming Japanese restarts the scene in Japanese.
        GameObject.Find("btnLanguage")!.GetComponent<Button>()!.Press();
        _w.Step();
        var picker = ViewFactory.Instance.GetWindow<LanguageUI>()!;
        Assert.False(picker.EnglishBtn!.GameObject.ActiveSelf);
        picker.JapaneseBtn!.Press();
        ViewFactory.Instance.GetWindow<CheckLanguageUI>()!.Transform.Find("Background/btnConfirm")!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal(WindowsDemo.FirstSceneStandIn, SceneManager.ActiveScene.Name);
        Assert.Equal("ウィンドウ", GameObject.Find("Canvas/topbar/ribbon/title")!.GetComponent<Text>()!.text);
        // The same 2.2 seconds run here as on the first visit before the booster window is looked
        // up.
        _w.StepSeconds(2.2f);
        Assert.Equal(new[] { "ハンマー", "シャベル", "金床", "シャッフル" }, ViewFactory.Instance.GetWindow<DemoBoosterWindow>()!.names.Select(n => n.text));
    }
}
