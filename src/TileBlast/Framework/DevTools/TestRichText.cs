using System.Collections;
using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.DevTools;

/// <summary>
/// A stress test of text drawing: its button reads a count, then every second the next that many characters of a
/// long sample are appended to the shown text, which keeps its last 300 characters.
/// </summary>
public class TestRichText : Component
{
    public const int MaxShown = 300;

    public InputField? inputField;
    public Text? btnText;
    public Text? showText;
    public int addNum;
    [NotCloned] private Coroutine? _run;

    /// <summary>The button: reads the count (0 when it does not parse), clears the text, rewinds the sample and starts appending.</summary>
    public void OnClickBtn()
    {
        addNum = int.TryParse(inputField?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (showText is not null) showText.text = "";
        TestRichTextSample.idx = 0;
        StopCoroutine(_run);
        _run = StartCoroutine(Append());
    }

    private IEnumerator Append()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1);
            var shown = (showText?.text ?? "") + TestRichTextSample.Next(addNum);
            if (shown.Length > MaxShown) shown = shown[^MaxShown..];
            if (showText is not null) showText.text = shown;
            if (btnText is not null) btnText.text = string.Format(CultureInfo.InvariantCulture, "1秒+{0}汉字-{1}", addNum, shown.Length);
        }
    }
}

/// <summary>The sample of the text stress test: a long fixed text of Chinese characters and a read position.</summary>
public static class TestRichTextSample
{
    public static int idx;

    public const string Text =
        "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜金生丽水玉出昆冈剑号巨阙珠称夜光" +
        "果珍李柰菜重芥姜海咸河淡鳞潜羽翔龙师火帝鸟官人皇始制文字乃服衣裳推位让国有虞陶唐吊民伐罪周发殷汤坐朝问道垂拱平章" +
        "爱育黎首臣伏戎羌遐迩一体率宾归王鸣凤在竹白驹食场化被草木赖及万方盖此身发四大五常恭惟鞠养岂敢毁伤女慕贞洁男效才良" +
        "知过必改得能莫忘罔谈彼短靡恃己长信使可覆器欲难量墨悲丝染诗赞羔羊景行维贤克念作圣德建名立形端表正空谷传声虚堂习听" +
        "祸因恶积福缘善庆尺璧非宝寸阴是竞资父事君曰严与敬孝当竭力忠则尽命临深履薄夙兴温凊似兰斯馨如松之盛川流不息渊澄取映" +
        "容止若思言辞安定笃初诚美慎终宜令荣业所基籍甚无竟学优登仕摄职从政存以甘棠去而益咏乐殊贵贱礼别尊卑上和下睦夫唱妇随" +
        "外受傅训入奉母仪诸姑伯叔犹子比儿孔怀兄弟同气连枝交友投分切磨箴规仁慈隐恻造次弗离节义廉退颠沛匪亏性静情逸心动神疲" +
        "守真志满逐物意移坚持雅操好爵自縻";

    /// <summary>The next <paramref name="count"/> characters, from the start again when fewer remain.</summary>
    public static string Next(int count)
    {
        count = Math.Clamp(count, 0, Text.Length);
        if (idx < 0 || idx + count > Text.Length) idx = 0;
        var part = Text.Substring(idx, count);
        idx += count;
        return part;
    }
}
