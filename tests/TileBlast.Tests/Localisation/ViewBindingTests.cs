/*
 * Runs view components and font fallback against live engine objects. Each test gets its own
 * ViewWorld and temporary folder, and Dispose undoes the global state it touched. Language, word
 * table and default font are static, so a test sets Application.SystemLanguage first and only then
 * calls Word.Init or GetCurrentLanguage, which act on it.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Localisation;

[Collection("World")]
public sealed class ViewBindingTests : IDisposable
{
    private readonly TileBlast.Tests.Views.ViewWorld _w = new();
    private readonly string _root = Directory.CreateTempSubdirectory("tb-fonts-").FullName;

    public void Dispose()
    {
        // The folder goes last because the language font test registers it as a resource root,
        // which the world may read until it is disposed.
        Font.ResetDefault();
        _w.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_name_field_check_drives_the_buttons_the_tip_and_the_text()
    {
        Application.SystemLanguage = "English";
        Word.Init();
        var view = new GameObject("team_name");
        var check = view.AddComponent<InputRegex>();
        check.txtContent = new GameObject("field").AddComponent<InputField>();
        check.btnNext = new GameObject("next");
        check.btnDisable = new GameObject("disabled");

        // "é" is dropped, which leaves "T": the lost character brings the tip, and one character
        // is too short for the next button.
        check.txtContent.text = "Té";
        check.OnInputChange();
        Assert.Equal("T", check.txtContent.text);
        // The tip is the hall's toast with the word.
        var toast = ViewFactory.Instance.GetWindow<TileBlast.Hall.Frame.HallTipWindow>();
        Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Frame.HallTipWindow>());
        Assert.Equal(Word.GetWord(InputRegex.TipWordKey), toast!.tip!.text);
        // Closed here so that the later check proves the valid name opened no toast of its own.
        toast.Close();
        Assert.False(check.btnNext.ActiveSelf);
        Assert.True(check.btnDisable.ActiveSelf);

        check.txtContent.text = "Blue Team";
        check.OnInputChange();
        Assert.Equal("Blue Team", check.txtContent.text);
        Assert.False(ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Frame.HallTipWindow>());
        Assert.True(check.btnNext.ActiveSelf);
        Assert.False(check.btnDisable.ActiveSelf);
    }

    [Fact]
    public void The_confirmation_label_is_written_when_the_component_is_made()
    {
        Application.SystemLanguage = "German";
        Word.Init();
        LanguageUI.temp_language = "English";
        var label = new GameObject("desc");
        var text = label.AddComponent<Text>();
        // The Text has to be on the object already, because the component writes its sentence
        // while being added and no frame is run afterwards. The sentence is in the current
        // language, German, and names the one in temp_language, English.
        label.AddComponent<checklanguagechange>();
        Assert.Equal("Dein Spiel ist auf Deutsch. Zu Englisch wechseln? Das Spiel startet neu.", text.text);
    }

    [Fact]
    public void The_chains_fallback_font_is_read_when_a_text_first_lacks_a_character()
    {
        // 'A' is in both the regular and the bold face, so neither lookup may trigger reading the
        // fallback font.
        var chain = Font.LoadChain("Fonts/FontChain")!;
        Assert.Same(chain, chain.Resolve('A', false, out _));
        Assert.Same(chain.Bold, chain.Resolve('A', true, out _));
        Assert.False(chain.FallbacksRead);
        Assert.False(chain.Bold!.FallbacksRead);

        // Neither face has this character, so the lookup has to go on to the fallback, which
        // brings its own relative scale.
        var cjk = chain.Resolve('欢', false, out _);
        Assert.Equal("DroidSansFallbackFull", cjk.Name);
        Assert.Equal(1.16f, cjk.RelativeScale, 3);
        // The bold face shares the one font read.
        Assert.Same(cjk, chain.Bold.Resolve('欢', true, out var thicken));
        // Bold text gets the same fallback face as regular text, so the flag reports that its
        // strokes need thickening.
        Assert.True(thicken);
        Assert.True(chain.FallbacksRead);
    }

    [Fact]
    public void The_language_font_becomes_the_first_fallback_and_a_missing_one_changes_nothing()
    {
        var fonts = Path.Combine(ServiceWorld.GameResources, "Fonts");
        // Gives German a font file of its own in an extra resource root, by copying an existing
        // face under the language's name. Japanese gets none, which sets up the missing-font case.
        Directory.CreateDirectory(Path.Combine(_root, "Fonts", "German"));
        File.Copy(Path.Combine(fonts, "Comfortaa-Bold.ttf"), Path.Combine(_root, "Fonts", "German", "German.ttf"));
        Resources.AddRoot(_root);
        var regular = Font.Load("Fonts/Comfortaa-Regular")!;
        var cjk = Font.Load("Fonts/DroidSansFallbackFull")!;
        regular.Fallbacks.Add(cjk);
        // The language font is added to the fallbacks of the default font, so the default must be
        // set before the language is read.
        Font.Default = regular;

        // The Japanese font can't be found: the fallback list stays as it was and a warning names
        // the font.
        Application.SystemLanguage = "Japanese";
        LanguageManager.Instance.GetCurrentLanguage();
        Assert.Equal(new[] { cjk }, regular.Fallbacks);
        Assert.Contains(_w.Logged(LogLevel.Warning), l => l.Contains(LanguageManager.JapaneseFallbackFont, StringComparison.Ordinal));

        Application.SystemLanguage = "German";
        LanguageManager.Instance.GetCurrentLanguage();
        // The language's font leads; the script fallback stays behind it so names in other scripts still draw.
        Assert.Equal(new[] { "German", "DroidSansFallbackFull" }, regular.Fallbacks.Select(f => f.Name));
        // Reading the same language again must not insert its font twice, so the count stays at
        // two rather than three.
        LanguageManager.Instance.GetCurrentLanguage();
        Assert.Equal(2, regular.Fallbacks.Count);
    }
}
