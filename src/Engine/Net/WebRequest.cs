using System.Collections.Concurrent;
using System.Net;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Net;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// One HTTP request (GET, or POST of form fields) on worker threads. Its outcome is filled in on the main thread at the
/// start of a frame, so a routine can wait for <see cref="IsDone"/> frame by frame, or pass a completion callback.
/// A connection error (no network, refused, time-out) is told apart from an HTTP error status and from success.
/// </summary>
public sealed class WebRequest : YieldInstruction
{
    private static readonly ConcurrentDictionary<long, HttpClient> Clients = new();

    public string Url { get; }
    public string Method { get; }
    public bool IsDone { get; private set; }
    public bool isDone => IsDone;
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    /// <summary>The file the body was streamed to, when the request named one (then <see cref="Bytes"/> stays empty).</summary>
    public string? BodyFile { get; private set; }
    /// <summary>True when the body was refused for being larger than the request's limit.</summary>
    public bool TooLarge { get; private set; }

    /// <summary>The body limit of a request that names none.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public bool IsSuccess => Result == WebRequestResult.Success;

    public override bool KeepWaiting => !IsDone;

    private WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    /// <summary>
    /// GET of <paramref name="url"/>: a connect time-out and an overall time-out that also covers reading the body.
    /// The body is read in pieces and refused (an error result, <see cref="TooLarge"/> set) as soon as it passes
    /// <paramref name="maxBytes"/>; with <paramref name="saveTo"/> it is streamed into that file (readable by its user
    /// only) instead of memory, and a refused or broken body leaves no file. A redirect is followed (at most
    /// <see cref="MaxRedirects"/> times) only to an address <paramref name="allowRedirect"/> takes; by default an http
    /// or https address that does not step down from https to http.
    /// </summary>
    public static WebRequest Get(string url, TimeSpan? connectTimeout = null, TimeSpan? timeout = null, Action<WebRequest>? completed = null,
        long maxBytes = DefaultMaxBytes, string? saveTo = null, Func<Uri, bool>? allowRedirect = null) =>
        Start(url, "GET", null, connectTimeout, timeout, completed, maxBytes, saveTo, allowRedirect);

    /// <summary>POST of form fields (application/x-www-form-urlencoded).</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? connectTimeout = null,
        TimeSpan? timeout = null, Action<WebRequest>? completed = null) =>
        Start(url, "POST", fields.ToList(), connectTimeout, timeout, completed, DefaultMaxBytes, null, null);

    private static WebRequest Start(string url, string method, List<KeyValuePair<string, string>>? form, TimeSpan? connectTimeout,
        TimeSpan? timeout, Action<WebRequest>? completed, long maxBytes, string? saveTo, Func<Uri, bool>? allowRedirect)
    {
        var request = new WebRequest(url ?? string.Empty, method);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !IsWebAddress(uri))
        {
            MainThread.Post(() => request.Complete(WebRequestResult.ConnectionError, 0, "only http and https addresses can be requested", [], completed));
            return request;
        }
        if (!NetReachability.IsReachable)
        {
            MainThread.Post(() => request.Complete(WebRequestResult.ConnectionError, 0, "no network", [], completed));
            return request;
        }
        var connect = connectTimeout ?? TimeSpan.FromSeconds(30);
        var overall = timeout ?? TimeSpan.FromSeconds(30);
        _ = Task.Run(async () =>
        {
            var (result, code, error, body) = await SendAsync(uri, method, form, connect, overall, maxBytes, saveTo, allowRedirect).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                request.TooLarge = error == TooLargeError;
                if (saveTo is not null && result == WebRequestResult.Success) request.BodyFile = saveTo;
                request.Complete(result, code, error, body, completed);
            });
        });
        return request;
    }

    private const string TooLargeError = "the body is larger than the limit";

    /// <summary>The redirects a request follows before it gives up.</summary>
    public const int MaxRedirects = 5;

    private static bool IsWebAddress(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static async Task<(WebRequestResult, long, string?, byte[])> SendAsync(Uri uri, string method,
        List<KeyValuePair<string, string>>? form, TimeSpan connect, TimeSpan overall, long maxBytes, string? saveTo, Func<Uri, bool>? allowRedirect)
    {
        var client = Clients.GetOrAdd(connect.Ticks, static ticks => new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromTicks(ticks),
            // Redirects are followed by hand, each address checked as the first one was.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        { Timeout = Timeout.InfiniteTimeSpan });
        using var cts = new CancellationTokenSource(overall);
        try
        {
            var redirects = 0;
            HttpResponseMessage response;
            while (true)
            {
                using var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
                if (form is not null) message.Content = new FormUrlEncodedContent(form);
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is < 300 or > 399 || response.Headers.Location is not { } location) break;
                response.Dispose();
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!(allowRedirect?.Invoke(next) ?? (IsWebAddress(next) && !(uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))))
                    return (WebRequestResult.ProtocolError, status, "a redirect to an address that cannot be requested", []);
                if (++redirects > MaxRedirects)
                    return (WebRequestResult.ProtocolError, status, "too many redirects", []);
                uri = next;
                // As browsers do: a redirect other than 307 and 308 repeats the request as a GET without its body.
                if (status is not (307 or 308)) { method = "GET"; form = null; }
            }
            using var _ = response;
            var code = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes) return (WebRequestResult.ProtocolError, code, TooLargeError, []);
            var body = await ReadBodyAsync(response, response.IsSuccessStatusCode ? saveTo : null, maxBytes, cts.Token).ConfigureAwait(false);
            if (body is null) return (WebRequestResult.ProtocolError, code, TooLargeError, []);
            return response.IsSuccessStatusCode
                ? (WebRequestResult.Success, code, null, body)
                : (WebRequestResult.ProtocolError, code, $"HTTP/1.1 {code} {response.ReasonPhrase}", body);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return (WebRequestResult.ConnectionError, 0, "request time-out", []);
        }
        catch (HttpRequestException e) when (e.InnerException is OperationCanceledException or TimeoutException)
        {
            return (WebRequestResult.ConnectionError, 0, "connect time-out", []);
        }
        catch (Exception e)
        {
            return (WebRequestResult.ConnectionError, 0, e.Message, []);
        }
    }

    /// <summary>The body in pieces, into memory or into the file; null once it passes the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, string? saveTo, long maxBytes, CancellationToken token)
    {
        await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[81920];
        long total = 0;
        if (saveTo is null)
        {
            using var memory = new MemoryStream();
            int n;
            while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                total += n;
                if (total > maxBytes) return null;
                memory.Write(buffer, 0, n);
            }
            return memory.ToArray();
        }
        var ok = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(saveTo))!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = AtomicFile.UserOnly;
            await using (var file = new FileStream(saveTo, options))
            {
                int n;
                while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    if (total > maxBytes) return null;
                    await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                }
            }
            ok = true;
            return [];
        }
        finally
        {
            if (!ok) TryDelete(saveTo);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void Complete(WebRequestResult result, long code, string? error, byte[] body, Action<WebRequest>? completed)
    {
        Result = result;
        ResponseCode = code;
        Error = error;
        Bytes = body;
        IsDone = true;
        completed?.Invoke(this);
    }

    /// <summary>The status code as the enumeration, for readable checks.</summary>
    public HttpStatusCode Status => (HttpStatusCode)ResponseCode;
}
