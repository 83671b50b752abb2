using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Desktop.ContentDelivery;

/// <summary>What the content server runs for each request: the interceptor, when there is one, then the tree's answer.</summary>
internal sealed class ContentApplication(ContentTree tree, Func<HttpContext, Func<Task>, Task>? intercept) : IHttpApplication<HttpContext>
{
    public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

    public Task ProcessRequestAsync(HttpContext context) =>
        intercept is null ? ContentServer.Serve(context, tree) : intercept(context, () => ContentServer.Serve(context, tree));

    public void DisposeContext(HttpContext context, Exception? exception)
    {
    }
}
