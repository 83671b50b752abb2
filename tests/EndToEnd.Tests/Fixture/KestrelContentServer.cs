/*
 * Hosts Kestrel directly, without a web application around it, to serve a content tree to tests.
 * Kestrel hands each request to Application, which calls the interceptor with the context and a
 * delegate that runs Serve; the tree answers only if the interceptor invokes that delegate. The
 * constructor returns once the server is listening, so BaseUrl can be used at once.
 */
using System.Net;
using Desktop.ContentDelivery;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace EndToEnd.Tests.Fixture;

/// <summary>
/// A general web server (Kestrel, not the program's own) on 127.0.0.1 serving a content tree, with an interceptor that
/// sees every request first and may answer it itself (the faults) or pass it on to the tree.
/// </summary>
internal sealed class KestrelContentServer : IDisposable
{
    private readonly KestrelServer kestrel;

    /// <summary>
    /// The interceptor must either write the answer itself or await the delegate it is given; if it
    /// does neither, the client gets an empty 200.
    /// </summary>
    public KestrelContentServer(ContentTree tree, Func<HttpContext, Func<Task>, Task> intercept)
    {
        Tree = tree;
        var options = new KestrelServerOptions();
        // Port 0 lets the system pick a free port, so servers can run side by side. The real
        // number is known only after StartAsync, which is why the address is read after it.
        options.Listen(IPAddress.Loopback, 0);
        kestrel = new KestrelServer(Options.Create(options), new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance), NullLoggerFactory.Instance);
        kestrel.StartAsync(new Application(tree, intercept), CancellationToken.None).GetAwaiter().GetResult();
        var address = kestrel.Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        // Leaves exactly one slash at the end, so a tree path can be appended directly.
        BaseUrl = address.TrimEnd('/') + "/";
    }

    public string BaseUrl { get; }

    public ContentTree Tree { get; }

    /// <summary>Answers from the tree as the program's server does: 404 for an unknown path, 405 for methods other than GET and HEAD.</summary>
    private static async Task Serve(HttpContext context, ContentTree tree)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        // Kestrel has already decoded the path and split off the query, so "/a%20b?v=3" looks up
        // "a b". The bare root gives an empty path, answered with 200 and no bytes.
        var path = request.Path.Value?.TrimStart('/') ?? "";
        byte[] bytes;
        if (path.Length == 0) bytes = [];
        else if (!tree.TryGet(path, out bytes))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            response.ContentLength = 0;
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/octet-stream";
        // Set before the HEAD check, so that HEAD announces the file's length without sending it.
        response.ContentLength = bytes.Length;
        if (HttpMethods.IsHead(request.Method)) return;
        await response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    public void Dispose()
    {
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            // Requests still running get two seconds to finish; when the token fires, Kestrel
            // stops waiting and aborts the open connections.
            kestrel.StopAsync(patience.Token).GetAwaiter().GetResult();
        }
        kestrel.Dispose();
    }

    private sealed class Application(ContentTree tree, Func<HttpContext, Func<Task>, Task> intercept) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => intercept(context, () => Serve(context, tree));

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
