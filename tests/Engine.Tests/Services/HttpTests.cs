/*
 * Checks Http against a real web server on the local machine, so that headers, chunked bodies,
 * time-outs and refused connections take the normal network path. LoopbackServer picks a free
 * port, accepts requests in a background loop and hands each to a handler on its own task.
 * HttpTests supplies a handler that chooses the reply by path and creates a new server for each
 * test case. Failed requests are expected to return null and write one log line, and disposal ends
 * the loop along with any handler still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameEngine.Tests.Services;

/// <summary>A web server on 127.0.0.1 that answers each path with a handler.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    /// <summary>
    /// Serves two purposes: it ends the accept loop and, through Stopping, releases a handler that
    /// waits on purpose.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Binding to port 0 lets the system choose a free port. The probe has to be stopped before
        // HttpListener can take that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // HttpListener accepts only prefixes that end in a slash, so callers append paths without
        // a leading one.
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        // Comes last because GetContextAsync throws on a listener that has not been started.
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public CancellationToken Stopping => _stop.Token;

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending call throw, which is the normal way out of
            // the loop. Any other exception passes the filter by and faults the loop task, so it
            // surfaces in DisposeAsync.
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            // Not awaited, so that one hanging request does not keep the loop from accepting the
            // next.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                    // Completes the reply; a handler that only set a status, as for 404, relies on
                    // this to send it.
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // The client went away (a time-out or a refused body): nothing to report.
                }
            });
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancel before Close, so the exception filter in the loop already sees the stop when the
        // pending accept fails.
        _stop.Cancel();
        _listener.Close();
        try
        {
            await _loop.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
            // A request still hanging ends with the process.
        }
    }
}

public sealed class HttpTests : IAsyncDisposable
{
    private readonly LoopbackServer _server;

    public HttpTests()
    {
        // The handler reads _server, which is assigned only once this constructor call returns.
        // That works because requests arrive later, from the tests.
        _server = new LoopbackServer(async ctx =>
        {
            var response = ctx.Response;
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/campaign.json":
                    response.ContentType = "application/json; charset=utf-8";
                    await Write(response, Encoding.UTF8.GetBytes("{\"name\":\"Jardín\"}"));
                    break;
                case "/latin1.txt":
                    response.ContentType = "text/plain; charset=iso-8859-1";
                    // The last byte is é in ISO-8859-1 but an incomplete sequence in UTF-8, so
                    // ignoring the declared charset would garble the word.
                    await Write(response, [0x63, 0x61, 0x66, 0xE9]);
                    break;
                case "/icon.png":
                    // The cast wraps after 255, which gives a repeating pattern in which lost or
                    // reordered bytes can show.
                    await Write(response, Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
                    break;
                case "/big-declared":
                    await Write(response, new byte[4096]);
                    break;
                case "/big-chunked":
                    // Without a declared length the client learns the size only by reading, so the
                    // limit has to hold during the download. The eight pieces add up to 8192
                    // bytes.
                    response.SendChunked = true;
                    for (var i = 0; i < 8; i++)
                        await response.OutputStream.WriteAsync(new byte[1024]);
                    break;
                case "/hang":
                    // Waits until the server is disposed; the cancellation exception then ends in
                    // the catch block of the serving task.
                    await Task.Delay(Timeout.Infinite, _server!.Stopping);
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        });
    }

    private static async Task Write(HttpListenerResponse response, byte[] body)
    {
        // Must be set before the first write, because the headers go out with it.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();

    [Fact]
    public async Task Text_is_decoded_by_its_declared_charset()
    {
        Assert.Equal("{\"name\":\"Jardín\"}", await Http.GetTextAsync(_server.BaseUrl + "campaign.json"));
        Assert.Equal("café", await Http.GetTextAsync(_server.BaseUrl + "latin1.txt"));
    }

    [Fact]
    public async Task Bytes_arrive_whole()
    {
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => (byte)i), await Http.GetBytesAsync(_server.BaseUrl + "icon.png"));
    }

    [Theory]
    [InlineData("big-declared")]
    [InlineData("big-chunked")]
    public async Task A_body_over_the_limit_gives_null_and_one_line(string path)
    {
        using var log = Log.Capture();
        Assert.Null(await Http.GetBytesAsync(_server.BaseUrl + path, maxBytes: 2048));
        Assert.Contains("larger than 2048", Assert.Single(log.Lines).Text);
        // The chunked body is exactly 8192 bytes long, so a body that just reaches the limit is
        // accepted.
        Assert.NotNull(await Http.GetBytesAsync(_server.BaseUrl + path, maxBytes: 8192));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_times_out()
    {
        using var log = Log.Capture();
        Assert.Null(await Http.GetTextAsync(_server.BaseUrl + "hang", TimeSpan.FromMilliseconds(200)));
        Assert.Contains("timed out", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public async Task An_error_status_gives_null_and_one_line()
    {
        using var log = Log.Capture();
        Assert.Null(await Http.GetTextAsync(_server.BaseUrl + "missing"));
        Assert.Contains("404", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// Two addresses with other schemes and one string that is no absolute address; none of them
    /// may throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        using var log = Log.Capture();
        Assert.Null(await Http.GetBytesAsync(url));
        Assert.Single(log.Lines);
    }

    [Fact]
    public async Task A_refused_connection_gives_null_and_one_line()
    {
        // Takes a port and releases it at once, so nothing listens there and the connection is
        // refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var log = Log.Capture();
        Assert.Null(await Http.GetTextAsync($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(5)));
        Assert.Single(log.Lines);
    }
}
