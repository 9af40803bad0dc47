
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;

namespace TileBlast.Framework.Views;

/// <summary>
/// A template label whose text is the word of a key in the current language, written whenever it turns on. A label
/// made before the word table is loaded (the first scene's) writes its word on the first frame the table is there.
/// </summary>
public sealed class WordLabel : Component
{
    public string key = "";
    /// <summary>The text shown when the table has no word for the key (null: the empty word).</summary>
    public string? fallback;
    private bool _waiting;

    protected override void OnEnable() => Write();

    protected override void Update()
    {
        if (_waiting) Write();
    }

    private void Write()
    {
        _waiting = Word.data is null;
        if (GameObject.GetComponent<Text>() is { } label)
            label.text = Word.GetWord(key) is { Length: > 0 } word ? word : fallback ?? "";
    }

    /// <summary>Adds the component to a label of a template.</summary>
    public static Text Bind(Text label, string key, string? fallback = null)
    {
        var word = label.GameObject.AddComponent<WordLabel>();
        word.key = key;
        word.fallback = fallback;
        return label;
    }
}
