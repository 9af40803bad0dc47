using TileBlast.Engine;

namespace TileBlast.Framework;

/// <summary>A template label whose text is the word of a key in the current language, written whenever it turns on.</summary>
public sealed class WordLabel : Component
{
    public string key = "";

    protected override void OnEnable()
    {
        if (GameObject.GetComponent<Text>() is { } label) label.text = Word.GetWord(key);
    }

    /// <summary>Adds the component to a label of a template.</summary>
    public static Text Bind(Text label, string key)
    {
        label.GameObject.AddComponent<WordLabel>().key = key;
        return label;
    }
}
