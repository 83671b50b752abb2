namespace EndToEnd.Tests.Fixture;

/// <summary>
/// A message handler over the real one that fails in a way a web request has no special case for:
/// before anything is sent, or once the server's answer has arrived.
/// </summary>
internal sealed class FailingHandler(bool afterTheAnswer) : DelegatingHandler(new SocketsHttpHandler())
{
    public const string Message = "the handler gave up";

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (!afterTheAnswer) throw new NotSupportedException(Message);
        using var answer = await base.SendAsync(request, cancellationToken);
        throw new ApplicationException(Message);
    }
}
