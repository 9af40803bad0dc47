/*
 * Paints the game's sprites and synthesises its sounds, then writes them out as PNG and WAV files
 * under the folder given as first argument. The top-level statements run once from top to bottom:
 * all families are painted first, then come the sheets and atlas pages, the samples resolved by
 * name, two composed screens, and last the sounds with their timings. The drawing helpers share
 * one path: ToCanvas cuts a sprite out of its atlas page into a float canvas, the helper composes
 * such canvases into a larger one, and Png.Write stores the bytes. A path that GetSprite can't
 * resolve ends the run with an exception, since the results are used without a null check.
 */
using System.Diagnostics;
using TileBlast.Art;
using TileBlast.Art.Audio;
using TileBlast.Art.Raster;
using TileBlast.Engine.Content;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;

// Writes contact sheets of every painted sprite, a board mock and WAV files of the sounds, to look at and listen to.
var outDir = args.Length > 0 ? args[0] : "/tmp/artsheet";
Directory.CreateDirectory(outDir);
var sw = Stopwatch.StartNew();
var total = ArtKit.PaintAll();
Console.WriteLine($"painted {ArtCatalogue.Entries.Count} catalogued sprites in {total.TotalMilliseconds:0} ms");
foreach (var (family, ms) in ArtKit.PaintTimes) Console.WriteLine($"  {family}: {ms:0} ms");

foreach (var family in ArtCatalogue.Families)
{
    var atlas = ArtKit.GetAtlas(family)!;
    Console.WriteLine($"atlas {family}: {atlas.SpriteCount} sprites on {atlas.Pages.Count} page(s) of {atlas.Pages[0].Width}");
    // Sorted by name without regard to case, so a sprite keeps its place among its neighbours from
    // run to run, whatever order the atlas holds it in.
    var sprites = atlas.GetSprites().OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase).ToList();
    WriteSheet(Path.Combine(outDir, $"sheet_{family}.png"), sprites, family == ArtCatalogue.Backgrounds ? 200 : 112);
    for (var p = 0; p < atlas.Pages.Count; p++)
        Png.Write(Path.Combine(outDir, $"atlas_{family}_{p}.png"), atlas.Pages[p].Width, atlas.Pages[p].Height, atlas.Pages[p].Pixels);
}

// Sprites that no table names, painted from the words of their names.
string[] conventionSamples =
{
    "Skin1/images/ui/hall/btn_play_green", "Skin1/images/ui/common/btn_cancel_red", "Skin1/images/ui/hall/icon_life", "Skin1/images/ui/shop/coin_pack",
    "Skin1/images/ui/hall/star_empty", "Skin1/images/ui/hall/chest_open2", "Skin1/images/ui/setting/setting_btn", "Skin1/images/ui/common/close_btn",
    "Skin1/images/ui/common/arrow_left", "Skin1/images/ui/common/progress_bar_fill", "Skin1/images/ui/common/popup_bg_panel", "Skin1/images/game_show/crate_blue_2",
    "Skin1/images/game_show/balloon_green", "Skin1/images/game_show/effect_penguin_posui4", "Skin1/images/game_show/stone_t_l", "Skin1/images/game_show/Billboard_A_Up",
    "Skin1/images/ui/team_leader/Sword", "Skin1/images/ui/hall/ribbon_title", "Skin1/images/ui/hall/whatever_unknown", "Skin1/images/ui/common/toggle_off",
    "Skin1/images/ui/goal/Goal_squirrel", "Skin1/images/ui/hall/piggy_bank", "Skin1/images/ui/hall/lucky_ticket", "Skin1/images/bg/hall_background_2",
};
var conv = conventionSamples.Select(p => ArtKit.GetSprite(p)!).ToList();
WriteSheet(Path.Combine(outDir, "sheet_convention.png"), conv, 112);
foreach (var (path, rule) in ArtKit.ConventionPaths) Console.WriteLine($"  convention {path} -> {rule}");

WriteBoardMock(Path.Combine(outDir, "board_mock.png"));
WritePopupMock(Path.Combine(outDir, "popup_mock.png"));

// Sounds.
var wavDir = Path.Combine(outDir, "wav");
Directory.CreateDirectory(wavDir);
// The stopwatch is never restarted, so each duration is a difference between two readings and the
// last line can still report the whole run.
var t0 = sw.Elapsed;
SoundBank.Preload(SoundBank.EffectNames);
var effects = sw.Elapsed - t0;
Console.WriteLine($"synthesised {SoundBank.EffectNames.Count} effects in {effects.TotalMilliseconds:0} ms (side by side)");
// The one-by-one pass needs an empty cache: with the clips of the preload still held, it would
// time lookups and not synthesis.
SoundBank.ClearCache();
t0 = sw.Elapsed;
foreach (var name in SoundBank.EffectNames) SoundBank.Get(name);
Console.WriteLine($"synthesised {SoundBank.EffectNames.Count} effects in {(sw.Elapsed - t0).TotalMilliseconds:0} ms (one by one)");
foreach (var name in SoundBank.LoopNames)
{
    var t1 = sw.Elapsed;
    var clip = SoundBank.Get(name);
    Console.WriteLine($"  loop {name}: {clip.Length:0.00} s in {(sw.Elapsed - t1).TotalMilliseconds:0} ms");
}
// Slashes in a sound name become underscores in the file name, because only wavDir itself has been
// created and a slash would point into a subfolder.
foreach (var name in SoundBank.EffectNames.Concat(SoundBank.LoopNames))
    WriteWav(Path.Combine(wavDir, name.Replace('/', '_') + ".wav"), SoundBank.Get(name));
Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:0.0} s -> {outDir}");

// Copies the sprite's rectangle row by row, without a flip, and turns straight-alpha bytes into
// premultiplied floats, the form the blending in DrawSliced relies on. A half-transparent channel
// of 128 with alpha 128 becomes 0.502 * 0.502, about 0.252.
static PixelCanvas ToCanvas(Sprite s)
{
    var r = s.Rect;
    var c = new PixelCanvas((int)r.Width, (int)r.Height);
    var tex = s.Texture;
    for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            // Offset into the whole page, four bytes to a pixel: for a rectangle at (10, 2) on a
            // page 256 wide, the first pixel lies at (2 * 256 + 10) * 4 = 2088.
            var i = (((int)r.Y + y) * tex.Width + (int)r.X + x) * 4;
            var o = (y * c.Width + x) * 4;
            var a = tex.Pixels[i + 3] / 255f;
            c.Px[o] = tex.Pixels[i] / 255f * a; c.Px[o + 1] = tex.Pixels[i + 1] / 255f * a; c.Px[o + 2] = tex.Pixels[i + 2] / 255f * a; c.Px[o + 3] = a;
        }
    return c;
}

static void WriteSheet(string path, List<Sprite> sprites, int cell)
{
    // At most 12 columns, and at least one so that the division below holds for an empty list. 30
    // sprites give 12 columns and (30 + 11) / 12 = 3 rows; none give 0 rows, which the canvas
    // height raises to 1.
    var cols = Math.Min(12, Math.Max(1, sprites.Count));
    var rows = (sprites.Count + cols - 1) / cols;
    var sheet = new PixelCanvas(cols * cell, Math.Max(1, rows) * cell);
    // A checkerboard of 16-pixel squares lets transparent parts of a sprite be told from painted
    // ones.
    sheet.FillAll((x, y) => ((int)(x / 16) + (int)(y / 16)) % 2 == 0 ? Rgba.Hex("#4a3f7a") : Rgba.Hex("#544888"));
    for (var i = 0; i < sprites.Count; i++)
    {
        var c = ToCanvas(sprites[i]);
        // The smaller ratio fits the whole sprite with at least 4 pixels free on each side, and
        // small sprites are enlarged too. In a cell of 112, a 208 x 104 sprite gets min(0.5, 1) =
        // 0.5, is drawn 104 x 52 and starts 4 pixels from the left and 30 from the top.
        var scale = Math.Min((cell - 8f) / c.Width, (cell - 8f) / c.Height);
        var x = (i % cols) * cell + (cell - c.Width * scale) / 2;
        var y = (i / cols) * cell + (cell - c.Height * scale) / 2;
        sheet.Draw(c, x, y, scale);
    }
    Png.Write(path, sheet.Width, sheet.Height, sheet.ToBytes());
}

// Composes a 720 x 1280 level screen from back to front, so the order of the draw calls decides
// what covers what: background, panel, slots with their pieces, overlays, top bar, boosters.
static void WriteBoardMock(string path)
{
    const int cell = 64;
    var bg = ToCanvas(ArtKit.GetSprite("Skin1/images/bg/level_bg")!);
    var w = 720; var h = 1280;
    var board = new PixelCanvas(w, h);
    board.Draw(bg, 0, 0, w / (float)bg.Width);
    // Centres nine columns of 64: (720 - 576) / 2 = 72 pixels remain on either side, and the rows
    // run from 330 to 906.
    var ox = (w - 9 * cell) / 2f; var oy = 330f;
    var panel = Shapes.Box(ox - 14, oy - 14, 9 * cell + 28, 9 * cell + 28, 26);
    board.Shadow(panel, 0, 8, 14, new Rgba(0, 0, 0.1f, 0.45f));
    board.Fill(panel, Rgba.Hex("#2a1f5a").WithAlpha(0.85f));
    board.Fill(Shapes.Stroke(panel, 5), Rgba.Hex("#9a7aff"));
    var slot = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/game_ui/slot")!);
    var slotAlt = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/game_ui/slot_alt")!);
    // A fixed seed repeats the same colours, so two mocks can be compared by eye.
    var rnd = new Random(7);
    string Cube(int c) => "Skin1/images/game_show/solidColor" + c;
    var layout = new string?[9, 9];
    // Fills all 81 cells first, with colours 1 to 6 as the upper bound of Next is exclusive. The
    // assignments below then replace single cells, so they have to come after this loop.
    for (var r = 0; r < 9; r++)
        for (var c = 0; c < 9; c++)
            layout[r, c] = Cube(rnd.Next(1, 7));
    layout[2, 3] = "Skin1/images/game_show/rocket_horizontal";
    layout[5, 6] = "Skin1/images/game_show/bomb";
    layout[6, 2] = "Skin1/images/game_show/discoball3";
    layout[0, 0] = "Skin1/images/game_show/crate"; layout[0, 8] = "Skin1/images/game_show/crate2"; layout[0, 4] = "Skin1/images/game_show/crate3";
    layout[8, 1] = "Skin1/images/game_show/balloon"; layout[8, 7] = "Skin1/images/game_show/coloredBalloon4";
    layout[4, 4] = "Skin1/images/game_show/Duck"; layout[3, 7] = "Skin1/images/game_show/EasterEgg2";
    layout[7, 4] = "Skin1/images/game_show/effect_sudashui_kuang"; layout[1, 1] = "Skin1/images/game_show/Pinata";
    layout[5, 0] = "Skin1/images/game_show/rocket_verticle";
    // The hint pieces form connected groups: five cells here, four in row 3 and one beneath them,
    // and a block of two rows by four columns for the bomb hint.
    for (var i = 0; i < 4; i++) layout[3, i] = "Skin1/images/game_show/solidColorHint_Rocket_2";
    layout[4, 1] = "Skin1/images/game_show/solidColorHint_Rocket_2";
    for (var i = 5; i < 9; i++) layout[6, i] = "Skin1/images/game_show/solidColorHint_Bomb_5";
    for (var i = 5; i < 9; i++) layout[7, i] = "Skin1/images/game_show/solidColorHint_Bomb_5";
    for (var r = 0; r < 9; r++)
        for (var c = 0; c < 9; c++)
        {
            board.Draw((r + c) % 2 == 0 ? slot : slotAlt, ox + c * cell, oy + r * cell, cell / 64f);
            // The scale comes from the width alone, so every piece spans its cell from side to
            // side and one that is taller than wide reaches below it.
            var s = ToCanvas(ArtKit.GetSprite(layout[r, c]!)!);
            board.Draw(s, ox + c * cell, oy + r * cell, cell / (float)s.Width);
        }
    var cage = ToCanvas(ArtKit.GetSprite("Skin1/images/game_show/Frame")!);
    // Drawn after the whole grid so that it lies over the piece in row 5, column 2; the bubble
    // does the same in row 1, column 6.
    board.Draw(cage, ox + 2 * cell, oy + 5 * cell, cell / (float)cage.Width);
    var bubble = ToCanvas(ArtKit.GetSprite("Skin1/images/game_show/Bubble")!);
    board.Draw(bubble, ox + 6 * cell, oy + 1 * cell, cell / (float)bubble.Width);
    // Top bar with goals, and the boosters below.
    var top = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/game_ui/top_bar")!);
    board.Draw(top, 20, 40, 680f / top.Width);
    var gx = 60f;
    foreach (var g in new[] { "Goal_duck", "Goal_balloon", "Goal_crate", "Goal_solidColor2" })
    {
        var gi = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/goal/" + g)!);
        board.Draw(gi, gx, 70, 1.2f);
        gx += 150;
    }
    var bx = 80f;
    foreach (var b in new[] { "icon_hammer", "icon_glove", "icon_anvil", "icon_shuffle" })
    {
        var btn = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/common/btn_round_purple")!);
        board.Draw(btn, bx, 1000, 1.1f);
        var ic = ToCanvas(ArtKit.GetSprite("Skin1/images/ui/common/" + b)!);
        board.Draw(ic, bx + 22, 1018, 0.7f);
        bx += 150;
    }
    Png.Write(path, w, h, board.ToBytes());
}

// Draws a 9-slice sprite stretched to a box: corners kept, edges and middle stretched.
static void DrawSliced(PixelCanvas dst, Sprite sprite, float x, float y, float w, float h)
{
    var src = ToCanvas(sprite);
    var b = sprite.Border; // left, bottom, right, top
    float l = b.X, btm = b.Y, r = b.Z, t = b.W;
    // Three bands per axis, cut at the borders in the source (sx, sy) and the target (dx, dy).
    // Rows run downwards, so the top border comes first in y. With side borders of 10, a sprite 40
    // wide drawn 380 wide at x = 120 is cut at 0, 10, 30, 40 and placed at 120, 130, 490, 500: the
    // middle 20 pixels stretch to 360.
    float[] sx = { 0, l, src.Width - r, src.Width }, dx = { x, x + l, x + w - r, x + w };
    float[] sy = { 0, t, src.Height - btm, src.Height }, dy = { y, y + t, y + h - btm, y + h };
    for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var cw = (int)(sx[i + 1] - sx[i]); var ch = (int)(sy[j + 1] - sy[j]);
            // A border of zero gives an empty band, which has nothing to copy; a sprite with no
            // borders is left with its middle band and stretches as a whole.
            if (cw <= 0 || ch <= 0) continue;
            var piece = new PixelCanvas(cw, ch);
            for (var yy = 0; yy < ch; yy++)
                Array.Copy(src.Px, (((int)sy[j] + yy) * src.Width + (int)sx[i]) * 4, piece.Px, yy * cw * 4, cw * 4);
            var tw = dx[i + 1] - dx[i]; var th = dy[j + 1] - dy[j];
            for (var yy = 0; yy < (int)th; yy++)
                for (var xx = 0; xx < (int)tw; xx++)
                {
                    // Picks the nearest source pixel without smoothing. With 20 pixels stretched
                    // to 360, column 359 reads 359 * 20 / 360 = 19.9, so pixel 19; the minimum
                    // keeps float rounding from stepping past the band.
                    var u = Math.Min(cw - 1, (int)(xx * cw / tw)); var v = Math.Min(ch - 1, (int)(yy * ch / th));
                    var k = (v * cw + u) * 4;
                    var a = piece.Px[k + 3];
                    if (a <= 0) continue;
                    var px = (int)dx[i] + xx; var py = (int)dy[j] + yy;
                    if (px < 0 || py < 0 || px >= dst.Width || py >= dst.Height) continue;
                    var o = (py * dst.Width + px) * 4;
                    // Source-over for premultiplied colour, so the piece isn't multiplied by its
                    // alpha again: 0.25 at alpha 0.5 over 0.8 gives 0.25 + 0.4 = 0.65.
                    for (var c = 0; c < 3; c++) dst.Px[o + c] = piece.Px[k + c] + dst.Px[o + c] * (1 - a);
                    dst.Px[o + 3] = a + dst.Px[o + 3] * (1 - a);
                }
        }
}

// Stretches the shared panels, buttons and bars with DrawSliced and draws icons at a uniform scale
// with Draw, from back to front like the board mock.
static void WritePopupMock(string path)
{
    const int w = 720, h = 1280;
    var c = new PixelCanvas(w, h);
    var bg = ToCanvas(ArtKit.GetSprite("Skin1/images/map/hallImage")!);
    c.Draw(bg, 0, 0, w / (float)bg.Width);
    c.FillAll((_, _) => new Rgba(0.05f, 0.02f, 0.15f, 0.55f));
    Sprite S(string p) => ArtKit.GetSprite("Skin1/images/ui/common/" + p)!;
    DrawSliced(c, S("panel"), 70, 300, 580, 640);
    DrawSliced(c, S("title_banner"), 110, 250, 500, 110);
    DrawSliced(c, S("card"), 120, 420, 480, 300);
    var x = 150f;
    foreach (var icon in new[] { "icon_coin", "icon_heart", "icon_star" })
    {
        c.Draw(ToCanvas(S(icon)), x, 470, 1.1f);
        x += 150;
    }
    DrawSliced(c, S("bar_bg"), 150, 650, 420, 44);
    // Starts 2 pixels inside the bar's background and is 4 pixels lower in height, which leaves an
    // even rim; 280 of the 416 inner pixels show it about two thirds full.
    DrawSliced(c, S("bar_fill_green"), 152, 652, 280, 40);
    DrawSliced(c, S("btn_green"), 170, 760, 380, 110);
    DrawSliced(c, S("btn_blue"), 120, 980, 220, 90);
    DrawSliced(c, S("btn_orange"), 380, 980, 220, 90);
    c.Draw(ToCanvas(S("icon_close")), 580, 270, 0.8f);
    c.Draw(ToCanvas(S("icon_gear")), 20, 20, 0.7f);
    c.Draw(ToCanvas(S("toggle_on")), 150, 1100, 1f);
    c.Draw(ToCanvas(S("toggle_off")), 320, 1100, 1f);
    c.Draw(ToCanvas(S("icon_chest2_open")), 500, 1080, 1f);
    Png.Write(path, w, h, c.ToBytes());
}

// Writes a mono 16-bit PCM file: a 44-byte header, then the samples. BinaryWriter writes
// little-endian, as RIFF demands, and the u8 literals go out as bare bytes, where a string would
// get a length prefix.
static void WriteWav(string path, AudioClip clip)
{
    using var f = File.Create(path);
    using var bw = new BinaryWriter(f);
    var n = clip.Pcm.Length;
    // The RIFF size counts everything after itself: 4 bytes for WAVE, 24 for the format chunk, 8
    // for the data header and 2 per sample. 44100 samples give 88236.
    bw.Write("RIFF"u8); bw.Write(36 + n * 2); bw.Write("WAVE"u8);
    // In order: chunk size, PCM format, one channel, sample rate, bytes per second, bytes per
    // sample frame and bits per sample. Another sample width or channel count changes the last
    // four together with the sizes.
    bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)1); bw.Write(clip.SampleRate); bw.Write(clip.SampleRate * 2); bw.Write((short)2); bw.Write((short)16);
    bw.Write("data"u8); bw.Write(n * 2);
    foreach (var v in clip.Pcm) bw.Write(v);
}
