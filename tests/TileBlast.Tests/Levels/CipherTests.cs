/*
 * Round-trips texts through AES.AESEncrypt and AES.AESDecrypt and checks how broken input and keys
 * of the wrong length are reported. Both calls take key and IV from the static
 * BuildSettings.Current, so the constructor installs test settings and Dispose resets them. The
 * World collection keeps these tests from running in parallel with other tests of that collection,
 * which change the same settings.
 */
using System.Security.Cryptography;
using TileBlast.Framework;

namespace TileBlast.Tests.Levels;

[Collection("World")]
public sealed class CipherTests : IDisposable
{
    /// <summary>
    /// The key text has 17 characters and is cut to the 16 a key must have; the IV text has 16
    /// already.
    /// </summary>
    public CipherTests() => BuildSettings.Current = BuildSettings.Of("TestKey0123456789"[..16], "TestIV9876543210");

    public void Dispose() => BuildSettings.Reset();

    [Theory]
    [InlineData("")]
    [InlineData("{\"Width\": 9}")]
    [InlineData("ステージ 7 — Größe")]
    [InlineData("exactly 16 bytes")]
    public void Decrypt_undoes_encrypt(string text)
    {
        var cipher = AES.AESEncrypt(text);
        Assert.DoesNotContain('\n', cipher);
        Assert.Equal(text, AES.AESDecrypt(cipher));
        // A line ending after the Base64 text must do no harm, because level files end in one.
        Assert.Equal(text, AES.AESDecrypt(cipher + "\r\n"));
    }

    [Fact]
    public void The_empty_text_is_one_padding_block_and_none_is_handled_by_flag()
    {
        // Padding fills a 16-byte block even for no text, and 16 bytes make 24 Base64 characters.
        Assert.Equal(24, AES.AESEncrypt("").Length);
        Assert.Equal("", AES.AESDecrypt(null, returnNull: false));
        Assert.Null(AES.AESDecrypt(null, returnNull: true));
    }

    [Fact]
    public void Broken_texts_raise()
    {
        Assert.Throws<FormatException>(() => AES.AESDecrypt("not base64 at all!"));
        // Ten bytes are valid Base64 but not a multiple of the 16-byte block.
        Assert.Throws<CryptographicException>(() => AES.AESDecrypt(Convert.ToBase64String(new byte[10])));
        // A whole block that does not end in valid padding.
        var block = Convert.FromBase64String(AES.AESEncrypt("x"));
        block[^1] ^= 0x5A;
        Assert.ThrowsAny<CryptographicException>(() => AES.AESDecrypt(Convert.ToBase64String(block)));
    }

    [Fact]
    public void The_build_settings_file_holds_well_formed_keys_and_never_shows_them()
    {
        BuildSettings.Reset();
        var shipped = BuildSettings.FromFile(Path.Combine(ShippedLevelTests.RepoRoot, "src/TileBlast/Resources/Configs/BuildSettings.json"));
        Assert.Equal(16, shipped.LevelCipherKey.Length);
        Assert.Equal(16, shipped.LevelCipherIV.Length);
        Assert.Matches("^[a-z]{10}$", shipped.LevelPackagePassword);

        var bad = BuildSettings.Of("short-key!", "TestIV9876543210");
        // Of accepts the 10-character key; reading the property is what throws.
        var e = Assert.Throws<InvalidOperationException>(() => bad.LevelCipherKey);
        Assert.DoesNotContain("short-key!", e.Message);
        BuildSettings.Current = bad;
        Assert.Throws<InvalidOperationException>(() => AES.AESEncrypt("x"));
    }
}
