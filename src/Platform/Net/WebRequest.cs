using System.Buffers;
using System.Net;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Net;

/// <summary>
/// A GET or HEAD request. Sending runs on the network; the completion (result, bytes, <see cref="AsyncOperation.Completed"/>)
/// arrives on the main thread in a later frame, so a routine can wait for it by yielding it. Every request completes:
/// whatever fails on the way ends it with an error result and the failure's message. The body is held in memory, or
/// written to a file as it arrives (<see cref="WriteBodyTo"/>).
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    private const int MaxRedirects = 8;
    private const int FileChunkBytes = 1024 * 1024;

    // Far enough below 1 that a progress scale built on the fraction cannot round it up to its end.
    private const double MaxProgressInFlight = 0.999;
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    private readonly CancellationTokenSource abort = new();
    private long received;
    private long contentLength = -1;
    private bool sent;
    private bool disposed;
    private byte[]? data;
    private string? bodyFile;

    private WebRequest(string url, HttpMethod method)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
    }

    /// <summary>A GET request for <paramref name="url"/>; nothing is sent before <see cref="Send"/>.</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>A HEAD request for <paramref name="url"/>: status and headers, no body.</summary>
    public static WebRequest Head(string url) => new(url, HttpMethod.Head);

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>GET or HEAD.</summary>
    public HttpMethod Method { get; }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it is done.</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Why the request failed; null while it runs and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code of the answer; 0 while none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Body bytes received so far; safe to read on the main thread while the request runs.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>
    /// Bytes received over Content-Length: 0 while the length is unknown, 1 once done with success and only then; until
    /// the completion has arrived (the last bytes written, say) it stays below 1.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && Result == WebRequestResult.Success) return 1f;
            var length = Interlocked.Read(ref contentLength);
            if (length <= 0) return 0f;
            return (float)Math.Clamp((double)Interlocked.Read(ref received) / length, 0, MaxProgressInFlight);
        }
    }

    /// <summary>The same as <see cref="DownloadProgress"/>.</summary>
    public override float Progress => DownloadProgress;

    /// <summary>
    /// The response body once done (also for protocol errors); null before, for HEAD, on failure, after release and when
    /// the body goes to a file.
    /// </summary>
    public byte[]? Data => data;

    /// <summary>The file the body is written to (<see cref="WriteBodyTo"/>), or null when it is held in memory.</summary>
    public string? BodyFile => bodyFile;

    /// <summary>The response body as UTF-8 text.</summary>
    public string? Text => data is null ? null : Encoding.UTF8.GetString(data);

    /// <summary>
    /// Writes the body to <paramref name="path"/> as it arrives, creating or replacing the file, instead of holding it in
    /// memory; before <see cref="Send"/>. The file is whole once the request is done with success; on any other end, an
    /// error status included, it is deleted before the completion arrives. A file that cannot be written ends the request
    /// as a data processing error.
    /// </summary>
    public WebRequest WriteBodyTo(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent) throw new InvalidOperationException($"The request for '{Url}' was already sent.");
        bodyFile = Path.GetFullPath(path);
        return this;
    }

    /// <summary>Starts the request; the idle time-out is the setting Net:IdleTimeoutSeconds (default 30).</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent) throw new InvalidOperationException($"The request for '{Url}' was already sent.");
        sent = true;
        var engine = Engine.Current;
        var mainThread = engine.MainThread;
        var idle = TimeSpan.FromSeconds(Math.Max(0.001, Settings.GetDouble(SettingKeys.IdleTimeoutSeconds, 30)));
        Uri.TryCreate(Url, UriKind.Absolute, out var uri);
        if (AddressRule.Check(uri, Url) is { } refusal)
        {
            mainThread.Post(() => Finish(new Outcome(WebRequestResult.ConnectionError, refusal, 0, null)));
            return this;
        }
        var client = engine.WebRequestClient;
        // The shared client is made on the worker too: its first use loads the whole HTTP stack.
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(client ?? SharedClient.Value, uri!, idle);
            if (bodyFile is not null && outcome.Result != WebRequestResult.Success) AtomicFile.TryDelete(bodyFile);
            mainThread.Post(() => Finish(outcome));
        });
        return this;
    }

    /// <summary>Releases the response and stops the request if it still runs; a stopped request ends as a connection error.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        data = null;
        if (!IsDone) abort.Cancel();
    }

    private void Finish(Outcome outcome)
    {
        if (IsDone) return;
        Result = disposed && outcome.Result == WebRequestResult.Success ? WebRequestResult.ConnectionError : outcome.Result;
        Error = disposed && outcome.Error is null ? "The request was released before it finished." : outcome.Error;
        ResponseCode = outcome.StatusCode;
        data = disposed ? null : outcome.Body;
        // Released after the body was written but before it was delivered: the file goes with the request.
        if (bodyFile is not null && Result != WebRequestResult.Success) AtomicFile.TryDelete(bodyFile);
        Complete();
    }

    private async Task<Outcome> RunAsync(HttpClient client, Uri uri, TimeSpan idle)
    {
        using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        watchdog.CancelAfter(idle);
        var status = 0;
        try
        {
            using var response = await SendFollowingRedirects(client, uri, watchdog.Token);
            status = (int)response.StatusCode;
            byte[]? body = null;
            if (Method != HttpMethod.Head && bodyFile is null) body = await ReadBody(response, watchdog, idle);
            else if (Method != HttpMethod.Head && status < 400) await WriteBody(response, bodyFile!, watchdog, idle);
            return status >= 400
                ? new Outcome(WebRequestResult.ProtocolError, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, body)
                : new Outcome(WebRequestResult.Success, null, status, body);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.ConnectionError, "The request was released before it finished.", status, null);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebRequestResult.ConnectionError, $"No data received from '{uri.Host}' for {idle.TotalSeconds:0.###} s.", status, null);
        }
        catch (RefusedAddressException ex)
        {
            return new Outcome(WebRequestResult.ConnectionError, ex.Message, status, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return new Outcome(WebRequestResult.ConnectionError, Describe(ex), status, null);
        }
        catch (Exception ex) when (ex is InvalidDataException or OutOfMemoryException or BodyFileException)
        {
            return new Outcome(WebRequestResult.DataProcessingError, Describe(ex), status, null);
        }
        catch (Exception ex)
        {
            // Anything else a handler or the runtime throws still ends the request, or its waiters would wait for ever.
            var message = $"{ex.GetType().Name}: {Describe(ex)}";
            return new Outcome(status == 0 ? WebRequestResult.ConnectionError : WebRequestResult.DataProcessingError, message, status, null);
        }
    }

    // Redirects are followed here rather than by the handler, so that every hop passes the address rule.
    private async Task<HttpResponseMessage> SendFollowingRedirects(HttpClient client, Uri uri, CancellationToken cancel)
    {
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(Method, uri);
            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            if (hop == MaxRedirects) throw new HttpRequestException($"More than {MaxRedirects} redirects from '{Url}'.");
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (AddressRule.Check(next, next.OriginalString) is { } refusal) throw new RefusedAddressException(refusal);
            uri = next;
        }
    }

    private async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var length = response.Content.Headers.ContentLength;
        if (length > Array.MaxLength) throw new InvalidDataException($"The body of {length} bytes is too large to hold in memory.");
        Interlocked.Exchange(ref contentLength, length ?? -1);
        await using var stream = await response.Content.ReadAsStreamAsync(watchdog.Token);
        return length is { } known ? await ReadKnownLength(stream, known, watchdog, idle) : await ReadToEnd(stream, watchdog, idle);
    }

    // The network fills one chunk while the other is written out, so the file costs little more time than the transfer.
    private async Task WriteBody(HttpResponseMessage response, string path, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var length = response.Content.Headers.ContentLength;
        Interlocked.Exchange(ref contentLength, length ?? -1);
        await using var stream = await response.Content.ReadAsStreamAsync(watchdog.Token);
        using var file = OpenBodyFile(path);
        byte[][] chunks = [ArrayPool<byte>.Shared.Rent(FileChunkBytes), ArrayPool<byte>.Shared.Rent(FileChunkBytes)];
        var writing = Task.CompletedTask;
        try
        {
            long total = 0;
            for (var turn = 0; ; turn ^= 1)
            {
                var chunk = chunks[turn];
                var filled = 0;
                int count;
                while (filled < FileChunkBytes && (count = await stream.ReadAsync(chunk.AsMemory(filled, FileChunkBytes - filled), watchdog.Token)) > 0)
                {
                    watchdog.CancelAfter(idle);
                    filled += count;
                    Interlocked.Add(ref received, count);
                }
                await writing;
                if (filled == 0) break;
                var offset = total;
                total += filled;
                writing = Task.Run(() => WriteChunk(file, chunk, filled, offset, path));
                if (filled < FileChunkBytes) break;
            }
            await writing;
            if (length is { } known && total != known) throw new IOException($"The body ended after {total} of {known} bytes.");
        }
        finally
        {
            // A chunk still being written must not go back to the pool under the writer's feet.
            await writing.ContinueWith(static _ => { }, TaskScheduler.Default);
            foreach (var chunk in chunks) ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static void WriteChunk(SafeFileHandle file, byte[] chunk, int count, long offset, string path)
    {
        try
        {
            RandomAccess.Write(file, chunk.AsSpan(0, count), offset);
        }
        catch (IOException ex)
        {
            throw new BodyFileException(path, ex);
        }
    }

    private static SafeFileHandle OpenBodyFile(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BodyFileException(path, ex);
        }
    }

    private async Task<byte[]> ReadKnownLength(Stream stream, long length, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var body = new byte[length];
        var filled = 0;
        while (filled < body.Length)
        {
            var count = await stream.ReadAsync(body.AsMemory(filled), watchdog.Token);
            if (count == 0) throw new IOException($"The body ended after {filled} of {length} bytes.");
            watchdog.CancelAfter(idle);
            filled += count;
            Interlocked.Add(ref received, count);
        }
        return body;
    }

    private async Task<byte[]> ReadToEnd(Stream stream, CancellationTokenSource watchdog, TimeSpan idle)
    {
        using var body = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var count = await stream.ReadAsync(buffer, watchdog.Token);
            if (count == 0) return body.ToArray();
            watchdog.CancelAfter(idle);
            if (body.Length + count > Array.MaxLength) throw new InvalidDataException("The body is too large to hold in memory.");
            body.Write(buffer, 0, count);
            Interlocked.Add(ref received, count);
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Describe(Exception ex) =>
        ex.InnerException is { } inner && inner.Message != ex.Message ? $"{ex.Message} ({inner.Message})" : ex.Message;

    private static HttpClient CreateClient()
    {
        // Certificates are validated by the platform's default rules; there is deliberately no way to turn that off.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, int StatusCode, byte[]? Body);

    private sealed class RefusedAddressException(string message) : Exception(message);

    private sealed class BodyFileException(string path, Exception inner) : Exception($"The body cannot be written to '{path}': {inner.Message}", inner);
}
