using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

/// <summary>
/// A label: plain or rich text (see <see cref="RichText"/>) in a font with fallbacks, aligned in its rect,
/// wrapped or not, optionally shrunk to fit (best fit), with an outline and a drop shadow. Glyphs come from the
/// dynamic glyph cache at the screen's pixel size; layout and measuring use the font files' own metrics and
/// are the same with or without a window.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    // The layout and what it was made from, made at the first layout: a label built hidden (a badge, a state) may
    // never be laid out.
    [NotCloned] private LaidOut? _laid;
    // The quad buffers (about 2.5 KB) are made at the first draw: most labels of a new screen are laid out long
    // before they are drawn, and a pooled or hidden one may never be.
    [NotCloned] private QuadMesh? _mesh;
    [NotCloned] private GlyphEntry[] _entries = Array.Empty<GlyphEntry>();
    [NotCloned] private GlyphEntry[] _outlineEntries = Array.Empty<GlyphEntry>();
    [NotCloned] private (int Generation, float PixelScale, int Outline) _entryKey = (-1, 0, 0);
    [NotCloned] private float _usedSize;
    // Bumped whenever the layout or the glyphs change; with the colours, the transform and the projection it tells
    // whether the quads sent last frame are still this text's.
    [NotCloned] private int _glyphStamp;
    // Made at the first draw, as the quad buffers are; the key alone is the size of a small label's other fields.
    [NotCloned] private SentQuads? _sent;

    private sealed class SentQuads
    {
        public readonly EmittedQuads Quads = new();
        public QuadsKey Key;
    }

    private readonly record struct QuadsKey(int Stamp, float PixelScale, int Outline, Vector2 ShadowOffset, Color ShadowColor, Color OutlineColor,
        Color Color, Color StateTint, Transform? Transform, int TransformVersion, Projection Projection);
    private static readonly Dictionary<(Font, int, bool), List<int>> GlyphGroups = new();

    private sealed class LaidOut
    {
        public readonly TextLayoutResult Result = new();
        public LayoutKey Key;
    }

    /// <summary>The layout made by the last <see cref="EnsureLayout"/>.</summary>
    private TextLayoutResult Laid => _laid!.Result;

    private readonly record struct LayoutKey(string Text, Font? Font, float Size, FontStyle Style, bool Rich, TextAnchor Alignment,
        HorizontalWrapMode H, VerticalWrapMode V, float Spacing, bool BestFit, int Min, int Max, Vector2 RectSize, Vector2 RectMin);

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            RenderPipeline.LayoutVersion++;
        }
    }
    public string text { get => _text; set => Value = value; }
    /// <summary>The font; <see cref="Engine.Fonts.Font.Default"/> when unset.</summary>
    public Font? Font { get => _font; set { _font = value; RenderPipeline.LayoutVersion++; } }
    private Font? _font;
    public Font? font { get => Font; set => Font = value; }
    public int FontSize { get => _fontSize; set { _fontSize = value; RenderPipeline.LayoutVersion++; } }
    private int _fontSize = 28;
    public int fontSize { get => FontSize; set => FontSize = value; }
    public FontStyle FontStyle { get => _fontStyle; set { _fontStyle = value; RenderPipeline.LayoutVersion++; } }
    private FontStyle _fontStyle;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => Alignment; set => Alignment = value; }
    public bool SupportRichText { get => _supportRichText; set { _supportRichText = value; RenderPipeline.LayoutVersion++; } }
    private bool _supportRichText = true;
    public bool supportRichText { get => SupportRichText; set => SupportRichText = value; }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; RenderPipeline.LayoutVersion++; } }
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; RenderPipeline.LayoutVersion++; } }
    private float _lineSpacing = 1;
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    /// <summary>Offset of a drop shadow in canvas units (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    public Font? EffectiveFont => Font ?? Engine.Fonts.Font.Default;

    /// <summary>The current layout (glyph positions, lines, size).</summary>
    public TextLayoutResult Layout { get { EnsureLayout(); return Laid; } }
    /// <summary>The font size the text is drawn at (differs from <see cref="FontSize"/> under best fit).</summary>
    public float UsedFontSize { get { EnsureLayout(); return _usedSize; } }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            if (EffectiveFont is not { } f) return 0;
            return TextLayout.Measure(_text, f, FontSize, 0, SupportRichText, LineSpacing, FontStyle).Width;
        }
    }

    /// <summary>Height of the text wrapped to the rect's width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (EffectiveFont is not { } f) return 0;
            var w = HorizontalOverflow == HorizontalWrapMode.Wrap ? LocalRect.Width : 0;
            return TextLayout.Measure(_text, f, FontSize, w, SupportRichText, LineSpacing, FontStyle).Height;
        }
    }
    public float preferredWidth => PreferredWidth;
    public float preferredHeight => PreferredHeight;

    private TextSettings Settings(Font f, float size) => new()
    {
        Font = f, FontSize = size, Style = FontStyle, Color = Color.White, RichText = SupportRichText, Alignment = Alignment,
        HorizontalOverflow = HorizontalOverflow, VerticalOverflow = VerticalOverflow, LineSpacing = LineSpacing, Rect = LocalRect,
    };

    private void EnsureLayout()
    {
        var f = EffectiveFont;
        var r = LocalRect;
        var key = new LayoutKey(_text, f, FontSize, FontStyle, SupportRichText, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing,
            ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize, r.Size, r.Min);
        if (_laid is { } laid && key == laid.Key) return;
        laid = _laid ??= new LaidOut();
        laid.Key = key;
        _glyphStamp++;
        _entryKey = (-1, 0, 0);
        laid.Result.Clear();
        if (f is null) return;
        var size = (float)FontSize;
        if (ResizeTextForBestFit && r.Width > 0 && r.Height > 0) size = BestFitSize(f);
        _usedSize = size;
        TextLayout.Layout(_text, Settings(f, size), laid.Result);
    }

    private float BestFitSize(Font f)
    {
        int lo = Math.Max(1, ResizeTextMinSize), hi = Math.Max(lo, ResizeTextMaxSize);
        var r = LocalRect;
        var probe = new TextLayoutResult();
        bool Fits(int size)
        {
            var s = Settings(f, size);
            s.VerticalOverflow = VerticalWrapMode.Overflow;
            TextLayout.Layout(_text, s, probe);
            // A size that breaks a word inside does not fit: it shrinks further, to keep words whole.
            return probe.Height <= r.Height + 0.01f && probe.Width <= r.Width + 0.01f && !probe.BrokeWord;
        }
        if (Fits(hi)) return hi;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void EnsureGlyphs(float pixelScale, int outlinePx)
    {
        if (_entryKey == (GlyphCache.Generation, pixelScale, outlinePx) && _entries.Length == Laid.Glyphs.Count) return;
        var glyphs = Laid.Glyphs;
        if (_entries.Length != glyphs.Count) { _entries = new GlyphEntry[glyphs.Count]; _outlineEntries = new GlyphEntry[glyphs.Count]; }
        // Rasterise what is missing in one call per face, size and style (the groups are kept between texts).
        foreach (var list in GlyphGroups.Values) list.Clear();
        foreach (var g in glyphs)
        {
            var k = (g.Face, PixelSize(g.Size, pixelScale), g.SynthBold);
            if (!GlyphGroups.TryGetValue(k, out var list)) GlyphGroups[k] = list = new List<int>();
            list.Add(g.Codepoint);
        }
        _glyphStamp++;
        var generation = GlyphCache.Generation;
        foreach (var ((face, px, bold), cps) in GlyphGroups)
        {
            if (cps.Count == 0) continue;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps);
            GlyphCache.Prepare(face, px, span, bold);
            if (outlinePx > 0) GlyphCache.Prepare(face, px, span, bold, outlinePx);
        }
        // Faces and sizes come and go with the texts: forget the groups once they are many.
        if (GlyphGroups.Count > 64) GlyphGroups.Clear();
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var px = PixelSize(g.Size, pixelScale);
            _entries[i] = GlyphCache.Get(g.Face, px, g.Codepoint, g.SynthBold);
            _outlineEntries[i] = outlinePx > 0 ? GlyphCache.Get(g.Face, px, g.Codepoint, g.SynthBold, outlinePx) : _entries[i];
        }
        // A cache reset while preparing invalidates what was fetched first: fetch again next frame.
        _entryKey = GlyphCache.Generation == generation ? (generation, pixelScale, outlinePx) : (-1, 0, 0);
    }

    private static int PixelSize(float size, float pixelScale) => Math.Clamp((int)MathF.Round(size * pixelScale), 1, 256);

    public override void Render(IRenderDevice device)
    {
        if (HiddenByMask || _text.Length == 0) return;
        EnsureLayout();
        if (Laid.Glyphs.Count == 0) return;
        var pixelScale = Canvas.ScaleFactor;
        var outlinePx = OutlineWidth > 0 ? Math.Clamp((int)MathF.Round(OutlineWidth * pixelScale), 1, 8) : 0;
        EnsureGlyphs(pixelScale, outlinePx);
        // A text with no material effect that did not change and did not move sends the quads it sent last time.
        var keep = Material is not ({ IsGray: true } or { IsFlowLight: true });
        var t = Transform;
        var key = new QuadsKey(_glyphStamp, pixelScale, outlinePx, ShadowOffset, ShadowColor, OutlineColor, Color, StateTint, t, t.Version, RenderContext.Current);
        if (keep && _sent is { } sent && key == sent.Key)
        {
            sent.Quads.Replay(device);
            return;
        }
        if (_sent is not null) _sent.Key = default;
        var mesh = _mesh ??= new QuadMesh();
        mesh.Clear();
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
            AddGlyphs(_entries, pixelScale, ShadowOffset, ShadowColor, true);
        if (outlinePx > 0 && OutlineColor.A > 0)
            AddGlyphs(_outlineEntries, pixelScale, Vector2.Zero, OutlineColor, true);
        AddGlyphs(_entries, pixelScale, Vector2.Zero, Color, false);
        var keeping = keep ? _sent ??= new SentQuads() : null;
        MeshEmitter.Emit(device, mesh, t.LocalToWorld, StateTint, Material, LocalRect, keeping?.Quads);
        if (keeping is not null) keeping.Key = key;
    }

    private void AddGlyphs(GlyphEntry[] entries, float pixelScale, Vector2 offset, Color flat, bool flatColour)
    {
        var glyphs = Laid.Glyphs;
        var alpha = Color.A;
        for (var i = 0; i < glyphs.Count && i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is null || e.IsEmpty) continue;
            var g = glyphs[i];
            var upp = g.Size / PixelSize(g.Size, pixelScale);
            var x0 = g.X + e.OffsetX * upp + offset.X;
            var top = g.Baseline - e.OffsetY * upp + offset.Y;
            var x1 = x0 + e.Width * upp;
            var bottom = top - e.Height * upp;
            var c = flatColour ? flat.WithAlpha(flat.A * alpha) : g.HasColor ? g.Color.WithAlpha(g.Color.A * alpha) : flat;
            var skewTop = g.Italic ? (top - g.Baseline) * 0.2f : 0;
            var skewBottom = g.Italic ? (bottom - g.Baseline) * 0.2f : 0;
            var uv = e.Uv;
            _mesh!.Add(e.Page!,
                new Vector2(x0 + skewTop, top), new Vector2(x0 + skewBottom, bottom), new Vector2(x1 + skewBottom, bottom), new Vector2(x1 + skewTop, top),
                new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), c, c, c, c);
        }
    }

    protected override void OnPopulateMesh(QuadMesh mesh) { }
}
