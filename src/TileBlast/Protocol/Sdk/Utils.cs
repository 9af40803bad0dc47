using System.Net;
using System.Text;

namespace TileBlast.Protocol.Sdk;

/// <summary>Text helpers of the SDK bridge: the encodings of the native side's answers.</summary>
public static class Utils
{
    private static Encoding EncodingOf(string? codeType) =>
        Encoding.GetEncoding(string.IsNullOrEmpty(codeType) ? "utf-8" : codeType);

    /// <summary>
    /// Base64 to text in the code page (default UTF-8). Malformed Base64 raises <see cref="FormatException"/> and a
    /// missing text <see cref="ArgumentNullException"/>; a code page that cannot read the bytes gives the input back.
    /// </summary>
    public static string base64Decode(string? code_type, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var bytes = Convert.FromBase64String(code);
        try { return EncodingOf(code_type).GetString(bytes); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or DecoderFallbackException) { return code; }
    }

    /// <summary>Text in the code page (default UTF-8) as Base64; on failure the input is returned unchanged.</summary>
    public static string base64Encode(string? code_type, string code)
    {
        try { return Convert.ToBase64String(EncodingOf(code_type).GetBytes(code)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or EncoderFallbackException) { return code; }
    }

    /// <summary>URL-decoding: "+" becomes a space, "%" and two hex digits a byte, the bytes read as UTF-8.</summary>
    public static string utf8Decode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return WebUtility.UrlDecode(str);
    }

    /// <summary>URL-encoding (a space becomes "+").</summary>
    public static string utf8Encode(string code) => WebUtility.UrlEncode(code) ?? string.Empty;

    public static string createUUID() => string.Empty;
    public static string getLocalUUID() => string.Empty;
    public static void initUUID() { }
}
