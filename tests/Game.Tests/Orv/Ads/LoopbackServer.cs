/*
 * Accepts requests in a background loop that the constructor starts, and answers each one in a
 * task of its own. Tests register answers with `Serve` and read counts with `Hits` while those
 * tasks run, so both tables are concurrent dictionaries. `Dispose` ends the loop by closing the
 * listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>A web server on 127.0.0.1 that serves fixed answers by path and counts the requests for each.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _files = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        // `HttpListener` needs a definite port in its prefix. Binding a socket to port 0 makes the
        // system pick a free one, and the probe must let go of it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>Scheme and authority, without a final "/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// The path must equal the request's absolute path, with its leading "/" and without a query.
    /// Serving a path again replaces its answer.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200) => _files[path] = (status, body);

    public void Serve(string path, string text) => Serve(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Requests answered with 404 count as well; a path never requested gives 0.
    /// </summary>
    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public int TotalHits => _hits.Values.Sum();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a slow client does not hold up the next request.
            _ = Task.Run(async () =>
            {
                try
                {
                    string path = context.Request.Url!.AbsolutePath;
                    _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                    if (_files.TryGetValue(path, out var answer))
                    {
                        context.Response.StatusCode = answer.Status;
                        context.Response.ContentLength64 = answer.Body.Length;
                        await context.Response.OutputStream.WriteAsync(answer.Body);
                    }
                    else
                    {
                        context.Response.StatusCode = 404;
                    }
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // The client went away: nothing to report.
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled before the close, so that the exception it causes in the loop is recognised as
        // the end.
        _stop.Cancel();
        _listener.Close();
        // The listener is closed, so its loop ends within moments.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
