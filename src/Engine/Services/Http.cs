/*
 * Fetches a web address with GET and hands back the body as text or raw bytes, or null when the
 * request fails. Both public methods go through one private download method, which checks the
 * address, applies the time-out and counts bytes as they arrive; the text method then decodes what
 * it got. All requests share one client, built when the class is first used, so connections are
 * reused.
 */
using System.Net;
using System.Text;

namespace GameEngine;

/// <summary>
/// HTTP GET of text and bytes with a time-out and a size limit. Failures (network, status, time-out, size)
/// give null and one warning line; nothing throws into the game.
/// </summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Largest body accepted by default (campaign pictures are a few hundred KB).</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();

    public static async Task<string?> GetTextAsync(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes, CancellationToken cancellationToken = default)
    {
        var result = await GetAsync(url, timeout, maxBytes, cancellationToken).ConfigureAwait(false);
        if (result is null)
            return null;
        var (bytes, charset) = result.Value;
        // UTF-8 stands when the server names no charset or one that GetEncoding rejects with
        // ArgumentException. Quotes are trimmed because a header may carry charset="utf-8".
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        var text = encoding.GetString(bytes);
        // GetString keeps a byte order mark as a first character, which would upset a parser, so
        // it is cut off here.
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public static async Task<byte[]?> GetBytesAsync(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes, CancellationToken cancellationToken = default)
    {
        var result = await GetAsync(url, timeout, maxBytes, cancellationToken).ConfigureAwait(false);
        // An empty body gives an empty array; null means failure.
        return result?.Bytes;
    }

    private static async Task<(byte[] Bytes, string? Charset)?> GetAsync(string url, TimeSpan? timeout, long maxBytes, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Http: not a web address: " + url);
            return null;
        }
        var limit = timeout ?? DefaultTimeout;
        // One token covers both the caller's cancellation and the time-out, and it is passed to
        // the body reads too, so the limit spans the whole download.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cts.CancelAfter(limit);
        try
        {
            // Returns once the headers are in, so status and declared size are checked before the
            // body is read.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"Http: {url} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                return null;
            }
            var declared = response.Content.Headers.ContentLength;
            // A missing length is null and compares false, so such a response goes on to the count
            // in the loop.
            if (declared > maxBytes)
            {
                Log.Warning($"Http: {url} is larger than {maxBytes} bytes ({declared})");
                return null;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // The declared length only sets the starting capacity; the stream still grows if more
            // arrives.
            using var body = new MemoryStream(declared is > 0 and <= int.MaxValue ? (int)declared.Value : 0);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before storing: with a limit of 20000, reads of 16384 and 4000 make
                // 20384 and give null, while exactly 20000 passes.
                if (body.Length + n > maxBytes)
                {
                    Log.Warning($"Http: {url} is larger than {maxBytes} bytes");
                    return null;
                }
                body.Write(buffer, 0, n);
            }
            return (body.ToArray(), response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The caller's token is not cancelled here, so the timer ended the request.
            Log.Warning($"Http: {url} timed out after {limit.TotalSeconds:0.###} s");
            return null;
        }
        catch (OperationCanceledException)
        {
            Log.Warning("Http: " + url + " cancelled");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or WebException)
        {
            Log.Warning("Http: " + url + " failed: " + e.Message);
            return null;
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        // HttpClient's own time-out would cut off longer limits passed per call, so it is turned
        // off.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        // The product is the program's own id: the executable names it before the first request.
        client.DefaultRequestHeaders.UserAgent.ParseAdd(SafeToken(Platform.AppIdentifier, "app") + "/" + SafeToken(Platform.AppVersion, "1.0"));
        return client;
    }

    /// <summary>
    /// A space or separator would break the user agent header: "My Game" becomes "app".
    /// </summary>
    private static string SafeToken(string? v, string fallback) =>
        string.IsNullOrEmpty(v) || v.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '(' or ')' or '/' or ',' or ';' or '"') ? fallback : v;
}
