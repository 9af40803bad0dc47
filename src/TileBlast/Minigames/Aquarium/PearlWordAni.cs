using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Minigames.Aquarium;

/// <summary>
/// A pearl text of the success window typed out letter by letter; its pearl icon and count appear once the text is
/// whole. Each text waits for the ones before it (its order times its own typing time).
/// </summary>
public sealed class PearlWordAni : Component
{
    /// <summary>Seconds per letter.</summary>
    public const float LetterTime = 0.08f;

    public Text? desWord;
    public GameObject? pearlNode, countNode;

    private string _text = "";
    private float _clock, _wait, _typing;
    private int _shown;
    private bool _running;

    /// <summary>The whole text, read when the typing started.</summary>
    public string FullText => _text;

    public bool IsPlaying => _running;

    public void PlayWordAni(int order)
    {
        if (desWord is null) return;
        _text = desWord.text ?? "";
        desWord.text = "";
        var n = _text.Length;
        _typing = n * LetterTime;
        _wait = order == 0 ? 0.1f : n * LetterTime * order;
        _clock = 0;
        _shown = -1;
        _running = true;
        pearlNode?.SetActive(false);
        countNode?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_running || desWord is null) return;
        _clock += Time.DeltaTime;
        var t = _clock - _wait;
        if (t < 0) return;
        var n = _text.Length;
        // The value runs from -1 to n - 1 over the typing time; every step shows one letter more.
        var value = _typing <= 0 ? n - 1 : (int)MathF.Floor(-1 + Math.Min(1f, t / _typing) * n);
        if (value != _shown)
        {
            _shown = value;
            desWord.text = _text[..Math.Clamp(value + 1, 0, n)];
        }
        if (t < _typing + 0.1f) return;
        _running = false;
        desWord.text = _text;
        pearlNode?.SetActive(true);
        countNode?.SetActive(true);
    }
}
