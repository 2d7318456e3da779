using System.Net;
using System.Net.Http.Headers;

namespace Showroom.Engine.Analytics;

public sealed partial class AnalyticsClient
{
    private enum Outcome { Delivered, Refused, Retry }

    /// <summary>
    /// Starts a sender when collection is on and a connection exists. A new sender begins only after the
    /// previous one has finished, so two never take the same events.
    /// </summary>
    private void StartSenderLocked()
    {
        if (_senderStop is not null || !_collectionEnabled || _app is null || _disposed) return;
        var stop = new CancellationTokenSource();
        var app = _app;
        _senderStop = stop;
        _senderTask = _senderTask.ContinueWith(_ => RunSenderAsync(app, stop.Token), CancellationToken.None,
            TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
        Wake();
    }

    private void StopSenderLocked()
    {
        if (_senderStop is null) return;
        _senderStop.Cancel();
        _senderStop = null;
    }

    private async Task RunSenderAsync(AnalyticsApp app, CancellationToken stop)
    {
        int failures = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                PersistIfDirty();
                if (QueuedCount == 0) { await _wake.WaitAsync(stop).ConfigureAwait(false); continue; }
                if (failures == 0 && _options.BatchWindow > TimeSpan.Zero && QueuedCount < MeasurementProtocolPayload.MaxEventsPerRequest && !_hurry.IsCancellationRequested)
                {
                    // The window is cut short when the run ends, so what was just logged still goes out.
                    using var window = CancellationTokenSource.CreateLinkedTokenSource(stop, _hurry.Token);
                    try { await Task.Delay(_options.BatchWindow, _options.Time, window.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
                }
                PersistIfDirty();

                var batch = TakeBatch(out int generation);
                if (batch.Count == 0) continue;
                var body = MeasurementProtocolPayload.Build(app.ClientId, batch, out int count);
                var (outcome, reason, retryAfter) = await PostAsync(app, body, stop).ConfigureAwait(false);

                if (outcome != Outcome.Retry)
                {
                    // Known to have arrived (or known never to be accepted): off the queue, even when a stop came meanwhile.
                    RemoveSent(batch[count - 1].Sequence, generation);
                    if (outcome == Outcome.Refused)
                        Log.Warning($"Analytics: {app.Configuration.Endpoint.AbsoluteUri} refused {count} events ({reason}); they were dropped");
                    else if (failures > 0)
                        Log.Info($"Analytics: {app.Configuration.Endpoint.AbsoluteUri} is reachable again; the waiting events are being sent");
                    failures = 0;
                    Volatile.Write(ref _failing, false);
                    continue;
                }
                if (stop.IsCancellationRequested) break;
                failures++;
                Volatile.Write(ref _failing, true);
                var wait = RetryWait(failures, retryAfter);
                if (failures == 1)
                    Log.Warning($"Analytics: cannot send to {app.Configuration.Endpoint.AbsoluteUri} ({reason}); {QueuedCount} events are kept and sent later, next try in {wait.TotalSeconds:0.#} s");
                await Task.Delay(wait, _options.Time, stop).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Error($"Analytics: sending stopped after an unexpected error: {e.GetType().Name}: {app.Configuration.Scrub(e.Message)}");
        }
        finally
        {
            PersistIfDirty();
        }
    }

    private async Task<(Outcome, string, TimeSpan?)> PostAsync(AnalyticsApp app, byte[] body, CancellationToken stop)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await app.Http.PostAsync(app.Configuration.RequestUri, content, stop).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return (Outcome.Delivered, "", null);
            string reason = $"HTTP {code} {response.ReasonPhrase}";
            // A malformed or oversized request never succeeds: retrying it would hold up every later event.
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnprocessableEntity)
                return (Outcome.Refused, reason, null);
            return (Outcome.Retry, reason, response.Headers.RetryAfter?.Delta);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (Outcome.Retry, $"no answer within {_options.RequestTimeout.TotalSeconds:0.#} s", null);
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Retry, app.Configuration.Scrub(e.Message), null);
        }
        catch (ObjectDisposedException) when (stop.IsCancellationRequested)
        {
            throw new OperationCanceledException(stop);
        }
    }

    /// <summary>Doubling waits from the first retry delay up to the longest, a little spread so many apps do not retry in step.</summary>
    private TimeSpan RetryWait(int failures, TimeSpan? retryAfter)
    {
        double baseMs = _options.RetryDelay.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 20));
        double ms = Math.Min(baseMs, _options.MaxRetryDelay.TotalMilliseconds) * (0.9 + 0.2 * Random.Shared.NextDouble());
        if (retryAfter is { } ra && ra.TotalMilliseconds > ms) ms = Math.Min(ra.TotalMilliseconds, _options.MaxRetryDelay.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(Math.Max(1, ms));
    }

    /// <summary>The first events of the queue (a copy); events older than the service accepts are dropped first.</summary>
    private List<QueuedEvent> TakeBatch(out int generation)
    {
        long oldest = NowMicros() - (long)(_options.MaxEventAge.TotalMilliseconds * 1000);
        int expired = 0;
        var batch = new List<QueuedEvent>(MeasurementProtocolPayload.MaxEventsPerRequest);
        lock (_lock)
        {
            generation = _generation;
            while (_queue.Count > 0 && _queue[0].TimestampMicros < oldest) { _queue.RemoveAt(0); expired++; }
            if (expired > 0) _dirty = true;
            for (int i = 0; i < _queue.Count && batch.Count < MeasurementProtocolPayload.MaxEventsPerRequest; i++) batch.Add(_queue[i]);
        }
        if (expired > 0) Log.Warning($"Analytics: {expired} events waited longer than the service accepts ({_options.MaxEventAge.TotalHours:0} h) and were dropped");
        return batch;
    }

    /// <summary>Removes the sent events (all up to <paramref name="lastSequence"/>) unless the queue was cleared meanwhile.</summary>
    private void RemoveSent(long lastSequence, int generation)
    {
        lock (_lock)
        {
            if (generation != _generation) return;
            int n = 0;
            while (n < _queue.Count && _queue[n].Sequence <= lastSequence) n++;
            _queue.RemoveRange(0, n);
            _dirty = true;
        }
    }

    /// <summary>Stores the queue when it changed. Called on the sender's thread (and once by <see cref="Dispose"/>).</summary>
    private void PersistIfDirty()
    {
        QueuedEvent[] snapshot;
        int generation;
        lock (_lock)
        {
            if (!_dirty) return;
            _dirty = false;
            snapshot = _queue.ToArray();
            generation = _generation;
        }
        lock (_fileLock)
        {
            // A clear that came after the snapshot removed the file; writing now would bring the events back.
            lock (_lock) if (generation != _generation) return;
            try { EventQueueFile.Save(_options.QueuePath, snapshot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_lock) _dirty = true;
                WarnOnce($"Analytics: cannot store the waiting events in '{_options.QueuePath}': {e.Message}");
            }
        }
    }
}
