/*
 * Serves the sample tree, signed with a fresh key, and lets a test bend the answer for a chosen
 * path. Each request passes through Intercept, which logs it and then either lets the server
 * answer or hands it to Apply when Script has set a fault for its path. Requests run concurrently,
 * so the faults, failure counts and log live in concurrent collections, and the answer counter is
 * only raised by an interlocked increment.
 */
using System.Collections.Concurrent;
using Desktop.ContentDelivery;
using Microsoft.AspNetCore.Http;
using Platform.Packages;

namespace EndToEnd.Tests.Fixture;

/// <summary>
/// A general web server over the real sample tree (signed with its own key), with faults scripted per path
/// and a log of every request.
/// </summary>
internal sealed class ScriptedContentServer : IDisposable
{
    public const string ModulePath = "kestro/utilities/velmarin--3.dll.bytes";
    public const string PackagePath = "kestro/asset-bundle/main/velmarin--3-v12";

    /// <summary>
    /// Keys are request paths without the leading slash, in exact case, as in ModulePath.
    /// </summary>
    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> failuresLeft = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LoggedRequest> requests = new();
    private readonly KestrelContentServer server;
    private int answers;

    public ScriptedContentServer(IDictionary<string, byte[]>? extraFiles = null)
    {
        Key = SigningKey.Generate();
        var tree = ContentTree.Load(SampleTreeRoot);
        if (extraFiles is not null)
        {
            // Extra files join before the tree is signed below; one with the path of a sample file
            // replaces it.
            var files = tree.Paths.ToDictionary(p => p, p => tree[p]);
            foreach (var (path, bytes) in extraFiles) files[path] = bytes;
            tree = new ContentTree(files);
        }
        server = new KestrelContentServer(tree.Signed(Key), Intercept);
    }

    /// <summary>The unsigned sample tree that the build lays out beside the tests.</summary>
    public static string SampleTreeRoot => Path.Combine(AppContext.BaseDirectory, "cdn");

    public SigningKey Key { get; }

    public string BaseUrl => server.BaseUrl;

    public ContentTree Tree => server.Tree;

    public IReadOnlyList<LoggedRequest> Requests => requests.ToList();

    public string UrlOf(string path) => BaseUrl + path;

    /// <summary>
    /// Scripting a path again replaces its fault and restarts its count of failures.
    /// </summary>
    public void Script(string path, Fault fault)
    {
        faults[path] = fault;
        failuresLeft[path] = fault.FailuresBeforeSuccess;
    }

    private async Task Intercept(HttpContext context, Func<Task> serve)
    {
        var path = context.Request.Path.Value?.TrimStart('/') ?? "";
        var logged = new LoggedRequest(context.Request.Method, path);
        requests.Enqueue(logged);
        // Runs just before the headers go out, so a slow or cut body already has its status and
        // place in the log while it is still being sent.
        context.Response.OnStarting(() =>
        {
            logged.Answered(context.Response.StatusCode, ref answers);
            return Task.CompletedTask;
        });
        try
        {
            if (faults.TryGetValue(path, out var fault)) await Apply(context, path, fault, serve);
            else await serve();
        }
        finally
        {
            // Covers answers that have not started by now, such as a bare status without a body.
            // After a started answer this call changes nothing, because LoggedRequest keeps the
            // first status.
            logged.Answered(context.Response.StatusCode, ref answers);
        }
    }

    /// <summary>
    /// The order decides which fault wins: the delay comes first, then the counted failures, then a
    /// fixed status, and only then the body faults.
    /// </summary>
    private async Task Apply(HttpContext context, string path, Fault fault, Func<Task> serve)
    {
        var response = context.Response;
        if (fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, context.RequestAborted);
        // The count drops before the test: with 2 failures scripted, requests see 1, 0 and -1, so
        // two fail and the third goes on. The second condition keeps a path without scripted
        // failures out.
        if (failuresLeft.AddOrUpdate(path, 0, static (_, left) => left - 1) >= 0 && fault.FailuresBeforeSuccess > 0)
        {
            response.StatusCode = fault.FailureStatus;
            response.ContentLength = 0;
            return;
        }
        if (fault.Status is { } status)
        {
            response.StatusCode = status;
            response.ContentLength = 0;
            return;
        }
        var known = Tree.TryGet(path, out var original);
        if (!known && fault.Body is null)
        {
            await serve();
            return;
        }
        // ToArray copies, so the flipped byte below never reaches the tree's own bytes.
        var body = (fault.Body ?? original).ToArray();
        // Flipping all eight bits is sure to change the byte. The index counts in the full body,
        // since the cut to length follows.
        if (fault.CorruptByteAt is { } at) body[at] ^= 0xFF;
        if (fault.TruncateTo is { } length) body = body[..length];
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/octet-stream";
        // A transfer coding other than chunked tells the server to end the body by closing the connection.
        if (fault.CloseDelimited) response.Headers.TransferEncoding = "identity";
        else if (!fault.Chunked) response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return;

        // The declared length is still that of the whole body, so the client can tell that bytes
        // are missing, unless the body is chunked or close-delimited.
        if (fault.CutAfterBytes is { } cut)
        {
            await response.Body.WriteAsync(body.AsMemory(0, cut), context.RequestAborted);
            await response.Body.FlushAsync(context.RequestAborted);
            // A close-delimited body ends with an orderly close; a reset would tell the client that it was cut.
            if (!fault.CloseDelimited) context.Abort();
            return;
        }
        // Without a piece size the body goes out in one write. For 10 bytes in pieces of 4 the
        // writes are 4, 4 and 2; an empty body skips the loop.
        var piece = fault.PieceSize ?? body.Length;
        for (var offset = 0; offset < body.Length; offset += piece)
        {
            if (offset > 0 && fault.PieceInterval > TimeSpan.Zero) await Task.Delay(fault.PieceInterval, context.RequestAborted);
            await response.Body.WriteAsync(body.AsMemory(offset, Math.Min(piece, body.Length - offset)), context.RequestAborted);
            await response.Body.FlushAsync(context.RequestAborted);
        }
    }

    public void Dispose()
    {
        server.Dispose();
        Key.Dispose();
    }
}
