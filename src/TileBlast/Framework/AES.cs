using System.Security.Cryptography;
using System.Text;

namespace TileBlast.Framework;

/// <summary>
/// The level-file cipher: AES-128 in CBC mode with PKCS#7 padding under the build's key and vector, the ciphertext
/// written as standard Base64 without line breaks. White space in the Base64 text is skipped when decoding.
/// </summary>
public static class AES
{
    public static string Key => BuildSettings.Current.LevelCipherKey;
    public static string IV => BuildSettings.Current.LevelCipherIV;

    /// <summary>Decrypts Base64 text to the plain text; a bad text, length or padding raises to the caller.</summary>
    public static string AESDecrypt(string text) => AESDecrypt(text, Key, IV);

    /// <summary>Encrypts plain text to Base64 text; errors raise to the caller.</summary>
    public static string AESEncrypt(string text) => AESEncrypt(text, Key, IV);

    /// <summary>As <see cref="AESDecrypt(string)"/>; no text gives the empty text unless <paramref name="returnNull"/> is set.</summary>
    public static string? AESDecrypt(string? text, bool returnNull) => text is null ? (returnNull ? null : "") : AESDecrypt(text);

    /// <summary>As <see cref="AESEncrypt(string)"/>; no text gives the empty text unless <paramref name="returnNull"/> is set.</summary>
    public static string? AESEncrypt(string? text, bool returnNull) => text is null ? (returnNull ? null : "") : AESEncrypt(text);

    public static string AESDecrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cipher = Convert.FromBase64String(text);
        using var aes = Create(key, iv);
        var plain = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    public static string AESEncrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = Create(key, iv);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    private static Aes Create(string key, string iv)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var v = Encoding.UTF8.GetBytes(iv);
        if (k.Length != 16 || v.Length != 16) throw new CryptographicException("the level cipher needs a 16-byte key and vector");
        var aes = Aes.Create();
        aes.Key = k;
        aes.IV = v;
        return aes;
    }
}
