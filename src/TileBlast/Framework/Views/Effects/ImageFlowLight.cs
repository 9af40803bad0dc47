using System.Collections;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// A light band sweeping over an image: while the sweep runs the image draws with a flow-light material made from
/// <see cref="shader"/>, whose properties are pushed every frame; afterwards (or when disabled) it goes back to its
/// plain material. Created, it sweeps for 100000 s, that is for as long as it is shown.
/// </summary>
public class ImageFlowLight : Component
{
    public const float ShowForever = 100000;

    /// <summary>The flow-light shader (set in the template).</summary>
    public string shader = Material.FlowLightShader;
    public Color color = new(1, 0.92156863f, 0.015686275f, 1);
    public float power = 0.55f;
    public float speed = 5;
    public float largeWidth = 0.003f;
    public float littleWidth = 0.0003f;
    /// <summary>Kept within 0 to 0.5.</summary>
    public float length = 0.1f;
    /// <summary>Kept within 0 to 1.</summary>
    public float skewRadio = 0.2f;
    /// <summary>Where the sprite lies in its texture (computed).</summary>
    public float widthRate = 1, heightRate = 1, xOffsetRate, yOffsetRate;
    public float moveTime, endMoveTime;
    public Graphic? maskableGraphic;
    public Image? image;
    public Material? imageMat;
    [NotCloned] private Coroutine? _sweep;

    protected override void Awake()
    {
        maskableGraphic = GetComponent<Graphic>();
        if (maskableGraphic is not Image img) return;
        image = img;
        imageMat = new Material(shader, "flow light");
        if (img.Sprite is { } sprite)
        {
            var tex = sprite.Texture;
            var r = sprite.Rect;
            widthRate = r.Width / tex.Width;
            heightRate = r.Height / tex.Height;
            xOffsetRate = r.X / tex.Width;
            // The sprite rectangle's y counts from the texture's top; the rate counts from its bottom.
            yOffsetRate = (tex.Height - r.Y - r.Height) / tex.Height;
        }
        img.Material = null;
        OnWaitAnim(ShowForever);
    }

    protected override void Start() => SetShaderParams();

    protected override void OnDisable()
    {
        if (image is not null) image.Material = null;
        StopCoroutine(_sweep);
        _sweep = null;
    }

    /// <summary>Stops a running sweep and starts one of <paramref name="time"/> seconds.</summary>
    public void OnWaitAnim(float time)
    {
        StopCoroutine(_sweep);
        endMoveTime = time;
        if (image is null || !IsActiveAndEnabled) return;
        _sweep = StartCoroutine(Sweep());
    }

    private IEnumerator Sweep()
    {
        image!.Material = imageMat;
        moveTime = 0;
        while (moveTime < endMoveTime)
        {
            moveTime += Time.DeltaTime;
            SetShaderParams();
            yield return null;
        }
        image.Material = null;
        _sweep = null;
    }

    /// <summary>Clamps the skew and the length, then writes every property into the material.</summary>
    public void SetShaderParams()
    {
        skewRadio = Math.Clamp(skewRadio, 0, 1);
        length = Math.Clamp(length, 0, 0.5f);
        var m = imageMat;
        if (m is null) return;
        m.SetColor("_FlowlightColor", color);
        m.SetFloat("_Power", power);
        m.SetFloat("_MoveSpeed", speed);
        m.SetFloat("_LargeWidth", largeWidth);
        m.SetFloat("_LittleWidth", littleWidth);
        m.SetFloat("_SkewRadio", skewRadio);
        m.SetFloat("_Lengthlitandlar", length);
        m.SetFloat("_MoveTime", moveTime);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
    }
}
