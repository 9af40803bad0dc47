using System.Collections;
using Newtonsoft.Json;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;

namespace TileBlast.Protocol;

/// <summary>
/// Frame-driven HTTP helpers: each returns a routine for a component to run; the routine waits frame by frame for the
/// request, then calls <c>failed</c> with the error text on an HTTP or network error, or <c>success</c> with the body
/// parsed as JSON. The outcome is logged redacted and at debug level (bodies never reach the error level).
/// </summary>
public static class HttpUtil
{
    public static IEnumerator HttpGet(string url, Action<object?>? success, Action<string>? failed)
    {
        var request = WebRequest.Get(url);
        yield return request;
        Finish(request, success, failed);
    }

    public static IEnumerator HttpPost(IDictionary<string, string> form, string url, Action<object?>? success, Action<string>? failed)
    {
        var request = WebRequest.PostForm(url, form);
        yield return request;
        Finish(request, success, failed);
    }

    private static void Finish(WebRequest request, Action<object?>? success, Action<string>? failed)
    {
        SafeLog.Payload(LogLevel.Debug, $"http {request.Method} error:{request.Error} code:{request.ResponseCode} body:", request.Text);
        if (!request.IsSuccess)
        {
            if (failed is not null) failed(request.Error ?? string.Empty);
            return;
        }
        if (success is null) return;
        object? parsed;
        try { parsed = JsonEx.Parse(request.Text); }
        catch (JsonException e)
        {
            SafeLog.Warning("http body is not JSON: " + e.Message);
            failed?.Invoke("body is not JSON");
            return;
        }
        success(parsed);
    }
}
