/*
 * Serves canned answers over raw sockets so that web code can be tested without an outside
 * network. The constructor starts listening and leaves an accept loop on the thread pool, which
 * hands each connection to its own task. Tests add routes from their own thread while those tasks
 * read them, hence the concurrent collections. A path without a route gets a 404, so routes should
 * be set before the request is made.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace FlingHand.Game.Tests.Services.CrossPromo;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 (a free port) for one test: answers GETs from a table of
/// paths, 404 for the rest, and can leave chosen paths unanswered. Records every path asked for.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _routes = new();
    private readonly ConcurrentDictionary<string, bool> _silent = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections left unanswered on purpose, kept so that Dispose can close them.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public IReadOnlyCollection<string> Requests => _requests.ToArray();

    /// <summary>
    /// Compares the raw request path, and also counts requests that got a 404 or no answer.
    /// </summary>
    public int CountOf(string path) => _requests.Count(r => r == path);

    public void Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);
    public void Serve(string path, byte[] body, int status = 200) => _routes[path] = (status, body);

    /// <summary>Requests for <paramref name="path"/> are read and never answered.</summary>
    public void NeverAnswer(string path) => _silent[path] = true;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1];
            // Reads one byte at a time up to the blank line that ends the headers. A request body
            // is never read, which suits GETs.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(buffer, _stop.Token) == 0) { client.Dispose(); return; }
                head.Append((char)buffer[0]);
            }
            // "GET /a HTTP/1.1" splits into three, and the middle part is "/a", still
            // percent-encoded as sent.
            var path = head.ToString().Split(' ', 3)[1];
            _requests.Enqueue(path);
            if (_silent.ContainsKey(path))
            {
                // The client stays open, so the caller sees a pending request and not a closed
                // connection. The lock is needed because handlers run in parallel.
                lock (_held) _held.Add(client);
                return;
            }
            var (status, body) = _routes.TryGetValue(path, out var route) ? route : (404, Encoding.UTF8.GetBytes("not found"));
            var header = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {body.Length}\r\n" +
                         "Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        // Cancelling first ends the accept loop and any reads in progress; the held connections
        // are closed last.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
