namespace EndToEnd.Tests.Fixture;

/// <summary>
/// One request as the scripted server saw it: logged as it arrives, so that a client that has its answer finds it
/// logged; its status and its place among the answers are set once its answer starts.
/// </summary>
internal sealed class LoggedRequest(string method, string path)
{
    private int status;
    private int answerOrder;

    public string Method { get; } = method;

    public string Path { get; } = path;

    public int Status => Volatile.Read(ref status);

    /// <summary>1 for the first request whose answer started, and so on; 0 while this one's has not.</summary>
    public int AnswerOrder => Volatile.Read(ref answerOrder);

    public void Answered(int statusCode, ref int answersSoFar)
    {
        if (Interlocked.CompareExchange(ref status, statusCode, 0) != 0) return;
        Volatile.Write(ref answerOrder, Interlocked.Increment(ref answersSoFar));
    }
}
