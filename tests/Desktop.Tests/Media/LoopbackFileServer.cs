/*
 * Serves a single file from an HttpListener on a free loopback port. The constructor starts
 * listening before it launches Loop, so Url can be requested as soon as the object exists. Loop
 * accepts requests and hands each to Serve on the thread pool, which answers with the whole file
 * or the byte range asked for. Dispose stops the listener, which also ends Loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Showroom.Desktop.Tests.Media;

/// <summary>
/// Serves one file over http on the loopback address, with byte ranges (a player seeks in an mp4 through
/// them). Answers 404 for any other path. Started and stopped by the test that uses it.
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _file;
    private readonly string _path;
    private readonly Task _loop;

    public string Url { get; }
    /// <summary>
    /// Counts requests of every kind, 404s included. Serve calls can overlap, hence the Interlocked
    /// increment.
    /// </summary>
    public int Requests;

    public LoopbackFileServer(string file)
    {
        _file = file;
        _path = "/" + Path.GetFileName(file);
        int port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        Url = $"http://127.0.0.1:{port}{_path}";
        _loop = Task.Run(Loop);
    }

    /// <summary>A loopback port nobody listens on (for "the address does not answer").</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; stopping the listener releases it again, so
        // the number returned has no listener behind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a long transfer does not hold up the next request, such as the one a
            // seek makes.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private void Serve(HttpListenerContext ctx)
    {
        Interlocked.Increment(ref Requests);
        var res = ctx.Response;
        try
        {
            if (ctx.Request.Url?.AbsolutePath != _path) { res.StatusCode = 404; res.Close(); return; }
            var bytes = File.ReadAllBytes(_file);
            long start = 0, end = bytes.Length - 1;
            string? range = ctx.Request.Headers["Range"];
            res.AddHeader("Accept-Ranges", "bytes");
            res.ContentType = "video/mp4";
            if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                // "bytes=100-199" gives start 100 and end 199. In "bytes=100-" the second part is
                // empty and does not parse, so end stays at the last byte.
                var parts = range[6..].Split('-');
                if (long.TryParse(parts[0], out var s)) start = s;
                if (parts.Length > 1 && long.TryParse(parts[1], out var e)) end = Math.Min(e, bytes.Length - 1);
                // A start past the last byte cannot be met and gets 416; an end past it was
                // already cut to the file's length.
                if (start >= bytes.Length) { res.StatusCode = 416; res.Close(); return; }
                res.StatusCode = 206;
                res.AddHeader("Content-Range", $"bytes {start}-{end}/{bytes.Length}");
            }
            // Both ends are inclusive, hence the + 1: 100 to 199 is 100 bytes. Without a Range
            // header this is the whole file, with status 200.
            res.ContentLength64 = end - start + 1;
            if (ctx.Request.HttpMethod != "HEAD") res.OutputStream.Write(bytes, (int)start, (int)(end - start + 1));
            res.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the player closed the connection early (it does when it seeks)
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        // Waits at most two seconds for the accept loop; Serve calls still under way are not
        // waited for.
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
