using System.Net;
using System.Text;

namespace CragRescue.Engine.Net;

/// <summary>
/// GET requests for text, bytes and images, as tasks a timed routine waits for with
/// <c>yield return new WaitForTask(task)</c>. Only http and https; every request has a timeout and a size
/// cap (<see cref="HttpSettings"/>); failures come back as <see cref="HttpResult.Error"/>, never thrown.
/// Redirects are followed here, one hop at a time, and each hop's address is checked like the first one:
/// a server may only send us on to another http or https address, at most <see cref="MaxRedirects"/> times.
/// The work happens off the main thread, but the result is only looked at by the routine that waits, so
/// game code stays on the main thread.
/// </summary>
public static class Http
{
    const int MaxUrlLength = 4096;

    /// <summary>Most redirects one request follows before it gives up.</summary>
    public const int MaxRedirects = 5;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // The handler would follow a Location to any scheme it knows without asking us; we follow them ourselves.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static Task<HttpResult> GetText(string url, TimeSpan? timeout = null, long? maxBytes = null) => Fetch(url, timeout, maxBytes, texture: false);

    public static Task<HttpResult> GetBytes(string url, TimeSpan? timeout = null, long? maxBytes = null) => Fetch(url, timeout, maxBytes, texture: false);

    /// <summary>An image: fails unless the body is a PNG or JPEG; <see cref="HttpResult.Texture"/> holds it.</summary>
    public static Task<HttpResult> GetTexture(string url, TimeSpan? timeout = null, long? maxBytes = null) => Fetch(url, timeout, maxBytes, texture: true);

    /// <summary>Null when the address may be fetched, else why not.</summary>
    public static string? CheckUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "empty address";
        if (url.Length > MaxUrlLength) return "address is too long";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return "not an absolute address";
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return $"scheme '{u.Scheme}' is not allowed";
        if (string.IsNullOrEmpty(u.Host)) return "address has no host";
        uri = u;
        return null;
    }

    static Task<HttpResult> Fetch(string url, TimeSpan? timeout, long? maxBytes, bool texture)
    {
        var why = CheckUrl(url, out var uri);
        if (why is not null) return Task.FromResult(HttpResult.Fail(url ?? "", why));
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : HttpSettings.Timeout;
        long cap = maxBytes is > 0 ? maxBytes.Value : HttpSettings.MaxBytes;
        return Task.Run(() => Run(url, uri!, limit, cap, texture));
    }

    static async Task<HttpResult> Run(string url, Uri uri, TimeSpan timeout, long cap, bool texture)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            for (int hops = 0; ; hops++)
            {
                using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    if (hops >= MaxRedirects)
                        return HttpResult.Fail(url, $"more than {MaxRedirects} redirects", status);
                    var next = NextHop(uri, response, out string? refused);
                    if (next is null) return HttpResult.Fail(url, refused!, status);
                    uri = next;
                    continue;
                }
                return await Read(url, response, status, cap, texture, cts.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return HttpResult.Fail(url, $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return HttpResult.Fail(url, e.Message);
        }
    }

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Where a redirect sends us, checked like any address we are given; null with the reason when refused.</summary>
    static Uri? NextHop(Uri from, HttpResponseMessage response, out string? refused)
    {
        var location = response.Headers.Location;
        if (location is null) { refused = "redirect without a Location"; return null; }
        string target;
        try { target = (location.IsAbsoluteUri ? location : new Uri(from, location)).AbsoluteUri; }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException)
        {
            refused = $"redirect to a bad address: {e.Message}";
            return null;
        }
        var why = CheckUrl(target, out var next);
        refused = why is null ? null : $"redirect to {target} refused: {why}";
        return next;
    }

    static async Task<HttpResult> Read(string url, HttpResponseMessage response, int status, long cap, bool texture, CancellationToken token)
    {
        if (!response.IsSuccessStatusCode)
            return HttpResult.Fail(url, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status);
        if (response.Content.Headers.ContentLength is long declared && declared > cap)
            return HttpResult.Fail(url, $"response of {declared} bytes is larger than the cap of {cap} bytes", status);

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (into.Length + n > cap)
                return HttpResult.Fail(url, $"response is larger than the cap of {cap} bytes", status);
            into.Write(buffer, 0, n);
        }
        var bytes = into.ToArray();
        if (texture)
        {
            var image = DownloadedTexture.FromBytes(bytes, out var error);
            if (image is null) return HttpResult.Fail(url, error!, status);
            return new HttpResult(url, status, bytes, null, null, image);
        }
        return new HttpResult(url, status, bytes, null, EncodingOf(response));
    }

    static Encoding? EncodingOf(HttpResponseMessage response)
    {
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
    }
}
