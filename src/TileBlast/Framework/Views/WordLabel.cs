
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
    private bool _waiting;

    protected override void OnEnable() => Write();

    protected override void Update()
    {
        if (_waiting) Write();
    }

    private void Write()
    {
        _waiting = Word.data is null;
        if (GameObject.GetComponent<Text>() is { } label) label.text = Word.GetWord(key);
    }

    /// <summary>Adds the component to a label of a template.</summary>
    public static Text Bind(Text label, string key)
    {
        label.GameObject.AddComponent<WordLabel>().key = key;
        return label;
    }
}
