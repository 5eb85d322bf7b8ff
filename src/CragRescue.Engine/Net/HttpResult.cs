using System.Text;

namespace CragRescue.Engine.Net;

/// <summary>
/// What a request brought back. A failure is an <see cref="Error"/> text, never an exception: callers log it
/// and keep what they had.
/// </summary>
public sealed class HttpResult
{
    string? _text;

    internal HttpResult(string url, int status, byte[] bytes, string? error, Encoding? encoding = null, DownloadedTexture? texture = null)
    {
        Url = url;
        StatusCode = status;
        Bytes = bytes;
        Error = error;
        _encoding = encoding;
        Texture = texture;
    }

    readonly Encoding? _encoding;

    public string Url { get; }
    /// <summary>The HTTP status, or 0 when no response came (refused, timed out, bad address).</summary>
    public int StatusCode { get; }
    /// <summary>Null on success.</summary>
    public string? Error { get; }
    public bool Ok => Error is null;
    /// <summary>The body (empty on failure).</summary>
    public byte[] Bytes { get; }
    /// <summary>The body as text, in the charset the server named (UTF-8 otherwise).</summary>
    public string Text => _text ??= Decode();
    /// <summary>For texture requests: the image and its size.</summary>
    public DownloadedTexture? Texture { get; }

    string Decode()
    {
        var enc = _encoding ?? Encoding.UTF8;
        var span = Bytes.AsSpan();
        var pre = enc.Preamble;
        if (pre.Length > 0 && span.StartsWith(pre)) span = span[pre.Length..];
        return enc.GetString(span);
    }

    internal static HttpResult Fail(string url, string error, int status = 0) => new(url, status, Array.Empty<byte>(), error);

    public override string ToString() => Ok ? $"{Url}: {Bytes.Length} bytes" : $"{Url}: {Error}";
}
