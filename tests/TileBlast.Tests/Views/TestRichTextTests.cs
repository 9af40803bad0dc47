/*
 * Checks TestRichText, which on a click reads a count from its input field and then appends that
 * many characters of a sample text per second, keeping the last 300. The constructor wires the
 * fields by hand, and the tests step whole seconds as single frames, so one step gives one piece.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.DevTools;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class TestRichTextTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TestRichText _test;

    public TestRichTextTests()
    {
        var o = GameObject.CreateUI("test");
        _test = o.AddComponent<TestRichText>();
        _test.inputField = GameObject.CreateUI("input").AddComponent<InputField>();
        _test.btnText = GameObject.CreateUI("btn").AddComponent<Text>();
        _test.showText = GameObject.CreateUI("show").AddComponent<Text>();
        // Old text is there to show that the click clears it before the first piece arrives.
        _test.showText.text = "old";
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_second_appends_the_next_characters_and_keeps_the_last_300()
    {
        _test.inputField!.text = "120";
        _test.OnClickBtn();
        Assert.Equal("", _test.showText!.text);
        _world.Step(1, 1f);
        Assert.Equal(TestRichTextSample.Text[..120], _test.showText.text);
        Assert.Equal("1秒+120汉字-120", _test.btnText!.text);
        // Four pieces of 120 make 480 characters; the cut to 300 leaves 60 of the second piece and
        // all of the last two.
        _world.Step(3, 1f);
        Assert.Equal(300, _test.showText.text.Length);
        Assert.Equal("1秒+120汉字-300", _test.btnText.text);
        // The fourth piece did not fit before the end of the sample, so it came from its start.
        Assert.True(TestRichTextSample.Text.Length < 480);
        Assert.EndsWith(TestRichTextSample.Text[..120], _test.showText.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_count_that_does_not_parse_appends_nothing()
    {
        _test.inputField!.text = "many";
        _test.OnClickBtn();
        // The count falls back to 0, so the seconds still pass but add empty pieces.
        _world.Step(2, 1f);
        Assert.Equal("", _test.showText!.text);
        Assert.Equal("1秒+0汉字-0", _test.btnText!.text);
    }
}
