/*
 * Plays the collection service with a real HttpListener. Start launches Serve, which accepts
 * requests and passes each one to Handle on its own task; Handle reads the body, waits at the
 * gate, lets Check judge the request, records the outcome and only then answers. The test and
 * these tasks share the recorded requests and problems, so access to them goes through one lock
 * and readers get copies. Status and Location are read after the gate, so a test can still change
 * them while a request is held.
 */
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Showroom.Engine.Tests.Analytics;

/// <summary>
/// A collection endpoint on the loopback for tests: it checks every request the way the service
/// documents them (query with the measurement id and the API secret, a JSON body with a client id and
/// at most 25 events whose names, parameters and values keep the limits) and records what it got.
/// It can be stopped and started again on the same port (service down, then up), hold its answers
/// (a slow service) and answer with any status.
/// </summary>
public sealed partial class CollectServer : IDisposable
{
    public sealed record Event(string Name, IReadOnlyDictionary<string, JsonElement> Params, long TimestampMicros);
    public sealed record Request(NameValueCollection Query, string ContentType, string Body, string ClientId, IReadOnlyList<Event> Events);

    /// <summary>
    /// Guards _requests and _problems, which handler tasks write while the test reads them.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<Request> _requests = new();
    private readonly List<string> _problems = new();
    private HttpListener? _listener;
    /// <summary>
    /// Set means open. It starts open, so requests pass straight through until Hold closes it.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(true);
    /// <summary>
    /// Changed with Interlocked and read with Volatile, as it is not under the lock. A request
    /// passing an open gate counts too, for a moment.
    /// </summary>
    private int _held;

    public CollectServer(string measurementId = "G-TEST12345", string apiSecret = "s3cret_Value-1")
    {
        MeasurementId = measurementId;
        ApiSecret = apiSecret;
        // Port 0 makes the system choose a free port. The number is kept so that Endpoint is known
        // before Start and stays the same over a stop and a new start; the probe is stopped so
        // that the listener can take the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    public string MeasurementId { get; }
    public string ApiSecret { get; }
    public int Port { get; }
    public string Endpoint => $"http://127.0.0.1:{Port}/mp/collect";

    /// <summary>Status of the answers (204, as the service answers, by default).</summary>
    public int Status { get; set; } = 204;

    /// <summary>A Location header to send with the answers (for redirects).</summary>
    public string? Location { get; set; }

    public IReadOnlyList<Request> Requests { get { lock (_lock) return _requests.ToArray(); } }
    public IReadOnlyList<Event> Events { get { lock (_lock) return _requests.SelectMany(r => r.Events).ToArray(); } }
    /// <summary>Everything about the requests that breaks the documented form.</summary>
    public IReadOnlyList<string> Problems { get { lock (_lock) return _problems.ToArray(); } }
    /// <summary>Requests that arrived and are being held by <see cref="Hold"/>.</summary>
    public int HeldCount => Volatile.Read(ref _held);

    public void Start()
    {
        // A closed HttpListener cannot be started again, so each start makes a new one, and the
        // loop gets it as an argument to stay with its own listener.
        var l = new HttpListener();
        l.Prefixes.Add($"http://127.0.0.1:{Port}/");
        l.Start();
        _listener = l;
        _ = Task.Run(() => Serve(l));
    }

    /// <summary>Stops listening: connections are refused until <see cref="Start"/>.</summary>
    public void Stop()
    {
        // Clearing the field first makes a repeated Stop find null and do nothing.
        var l = _listener;
        _listener = null;
        try { l?.Stop(); l?.Close(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Requests are received but not answered until <see cref="Answer"/>.</summary>
    public void Hold() => _gate.Reset();
    /// <summary>
    /// Leaves the gate open, so later requests pass as well until the next Hold.
    /// </summary>
    public void Answer() => _gate.Set();

    /// <summary>
    /// Polls until at least this many events are recorded; gives false when the time runs out, so
    /// callers have to assert the result.
    /// </summary>
    public bool WaitForEvents(int count, int timeoutMs = 15000) => SpinWait.SpinUntil(() => Events.Count >= count, timeoutMs);

    private async Task Serve(HttpListener l)
    {
        while (l.IsListening)
        {
            HttpListenerContext cx;
            // Stopping the listener makes the pending call throw; that is the normal end of the
            // loop.
            try { cx = await l.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a request held at the gate does not keep others from being accepted.
            _ = Task.Run(() => Handle(cx));
        }
    }

    private void Handle(HttpListenerContext cx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(cx.Request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
            Interlocked.Increment(ref _held);
            // The limit frees the thread even if a test never calls Answer; the request then goes
            // on as if it had.
            _gate.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Decrement(ref _held);
            var problems = new List<string>();
            var request = Check(cx.Request, body, problems);
            // Read once, so that what is recorded and what is answered agree even if the test
            // changes Status meanwhile.
            int status = Status;
            lock (_lock)
            {
                _problems.AddRange(problems);
                // Only a 2xx answer means the service took the events, so a refused try leaves no
                // request behind, though its problems are kept.
                if (request is not null && status is >= 200 and < 300) _requests.Add(request);
            }
            cx.Response.StatusCode = status;
            if (Location is not null) cx.Response.RedirectLocation = Location;
            cx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    /// <summary>
    /// One letter and up to 39 more characters: 40 pass, 41 do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Gathers all problems it meets instead of stopping at the first. Null means the body could
    /// not be read as a request; one with, say, a wrong secret is still returned and recorded next
    /// to its problem.
    /// </summary>
    private Request? Check(HttpListenerRequest r, string body, List<string> problems)
    {
        if (r.HttpMethod != "POST") problems.Add($"method {r.HttpMethod}");
        if (r.Url!.AbsolutePath != "/mp/collect") problems.Add($"path {r.Url.AbsolutePath}");
        if (r.QueryString["measurement_id"] != MeasurementId) problems.Add("measurement_id missing or wrong");
        if (r.QueryString["api_secret"] != ApiSecret) problems.Add("api_secret missing or wrong");
        if (r.ContentType?.StartsWith("application/json", StringComparison.Ordinal) != true) problems.Add($"content type {r.ContentType}");
        if (Encoding.UTF8.GetByteCount(body) >= 130_000) problems.Add("body of 130 kB or more");
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            string clientId = root.TryGetProperty("client_id", out var cid) && cid.ValueKind == JsonValueKind.String ? cid.GetString()! : "";
            if (clientId.Length == 0) problems.Add("no client_id");
            var events = new List<Event>();
            // The length is asked last because GetArrayLength throws on anything but an array.
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > 25)
            {
                problems.Add("events must be a list of 1 to 25");
                return null;
            }
            foreach (var e in list.EnumerateArray())
            {
                // A missing name throws KeyNotFoundException, which the catch below turns into a
                // problem.
                string name = e.GetProperty("name").GetString() ?? "";
                if (!NamePattern().IsMatch(name)) problems.Add($"event name '{name}'");
                var ps = new Dictionary<string, JsonElement>();
                if (e.TryGetProperty("params", out var pe))
                {
                    // Counted in the JSON itself, since the dictionary below would merge
                    // parameters that share a name.
                    if (pe.EnumerateObject().Count() > 25) problems.Add($"event '{name}' has more than 25 parameters");
                    foreach (var p in pe.EnumerateObject())
                    {
                        if (!NamePattern().IsMatch(p.Name)) problems.Add($"parameter name '{p.Name}'");
                        if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 100) problems.Add($"parameter '{p.Name}' value over 100");
                        if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number)) problems.Add($"parameter '{p.Name}' is {p.Value.ValueKind}");
                        // The elements live in the memory of doc, which is disposed on return; the
                        // clone outlives it.
                        ps[p.Name] = p.Value.Clone();
                    }
                }
                long ts = e.TryGetProperty("timestamp_micros", out var t) ? t.GetInt64() : 0;
                events.Add(new Event(name, ps, ts));
            }
            return new Request(r.QueryString, r.ContentType ?? "", body, clientId, events);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add($"body is not a valid request: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        // Opens the gate first so that handlers still waiting there can finish.
        _gate.Set();
        Stop();
    }
}
