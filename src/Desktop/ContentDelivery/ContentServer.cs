using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Desktop.ContentDelivery;

/// <summary>
/// A Kestrel server on 127.0.0.1 (a free port) that serves a content tree by GET and HEAD with Content-Length.
/// The root answers 200 with an empty body, so it also serves as the connectivity probe.
/// An optional interceptor sees every request first and may answer it itself or pass it on.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly WebApplication app;

    private ContentServer(WebApplication app, ContentTree tree, string baseUrl)
    {
        this.app = app;
        Tree = tree;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's address, ending with '/'.</summary>
    public string BaseUrl { get; }

    public ContentTree Tree { get; }

    public static ContentServer Start(ContentTree tree, Func<HttpContext, Func<Task>, Task>? intercept = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options => options.Listen(IPAddress.Loopback, 0));
        builder.Services.AddSingleton<IHostLifetime, NoSignalsHostLifetime>();
        var app = builder.Build();
        app.Run(context => intercept is null ? Serve(context, tree) : intercept(context, () => Serve(context, tree)));
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, tree, address.TrimEnd('/') + "/");
    }

    /// <summary>Answers a request from the tree: 404 for an unknown path, 405 for methods other than GET and HEAD.</summary>
    public static async Task Serve(HttpContext context, ContentTree tree)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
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
        response.ContentLength = bytes.Length;
        if (HttpMethods.IsHead(request.Method)) return;
        await response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    public void Dispose()
    {
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            app.StopAsync(patience.Token).GetAwaiter().GetResult();
        }
        ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
