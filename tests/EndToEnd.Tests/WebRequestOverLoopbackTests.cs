/*
 * Sends WebRequest calls to a ScriptedContentServer and checks the result, status, error text,
 * data and progress they end with. A test starts an engine, scripts a fault for a path where it
 * needs one, sends the request and then lets engine.RunUntil step frames until it is done. Those
 * frames are essential: answers are delivered while a frame runs, so merely waiting leaves a
 * request unfinished. Statuses such as 404 or 503 end as ProtocolError, while broken, silent or
 * throwing connections end as ConnectionError. The last test replaces the engine's HttpClient to
 * make the handler itself throw.
 */
using System.Collections;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Net;

namespace EndToEnd.Tests;

public sealed class WebRequestOverLoopbackTests
{
    private const string Slow = "slow.bin";
    /// <summary>
    /// The cast wraps at 256, so byte 256 is 0 again. A piece of 4000 bytes is not a multiple of
    /// 256, so swapped or lost pieces would break the pattern and fail the comparison.
    /// </summary>
    private static readonly byte[] SlowBody = Enumerable.Range(0, 40_000).Select(i => (byte)i).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fraction_climbs_during_a_slow_body_and_reaches_one(bool chunked)
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [Slow] = SlowBody });
        // 40,000 bytes in pieces of 4000 make ten pieces, 40 ms apart: roughly 0.4 s of body, long
        // enough for frames to sample the fraction on its way up.
        server.Script(Slow, new Fault { PieceSize = 4000, PieceInterval = TimeSpan.FromMilliseconds(40), Chunked = chunked });
        using var request = WebRequest.Get(server.UrlOf(Slow)).Send();
        var seen = new List<float>();

        engine.RunUntil(() => request.IsDone, eachFrame: () => seen.Add(request.DownloadProgress));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(SlowBody, request.Data);
        Assert.Equal(1f, request.DownloadProgress);
        // The sorted copy equals the samples when none is smaller than the one before it; frames
        // without new data may repeat a value.
        Assert.True(seen.SequenceEqual(seen.Order()), "the fraction never goes back");
        if (chunked)
        {
            // Without a Content-Length the fraction is unknown until the end.
            Assert.All(seen.SkipLast(1), f => Assert.True(f is 0f or 1f));
        }
        else
        {
            // At least one frame must see between 8,000 and 32,000 of the 40,000 bytes, for
            // example 0.3 after three pieces. A fraction that jumps from 0 to 1 fails here.
            Assert.Contains(seen, f => f is > 0.2f and < 0.8f);
        }
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(403)]
    public void Error_statuses_are_protocol_errors(int status)
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        server.Script(ScriptedContentServer.ModulePath, new Fault { Status = status });
        using var request = WebRequest.Get(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // Only the start of the error text is fixed; what follows the status is left open.
        Assert.StartsWith($"HTTP {status}", request.Error);
    }

    [Fact]
    public void Unknown_path_is_a_protocol_error()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        // No fault is scripted here: the 404 is the server's own answer to a path missing from its
        // tree.
        using var request = WebRequest.Get(server.UrlOf("kestro/utilities/none.dll.bytes")).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
    }

    /// <summary>
    /// The first fault ends the connection after 1000 bytes. The other two stay silent for 5 s, ten
    /// times the idle limit the test sets, once before the answer and once between pieces of the
    /// body. The module has to be larger than 1000 bytes for the first and last case to break off
    /// inside it.
    /// </summary>
    public static TheoryData<string, Fault> ConnectionFaults => new()
    {
        { "cut connection", new Fault { CutAfterBytes = 1000 } },
        { "idle before answering", new Fault { Delay = TimeSpan.FromSeconds(5) } },
        { "idle inside the body", new Fault { PieceSize = 1000, PieceInterval = TimeSpan.FromSeconds(5) } },
    };

    [Theory]
    [MemberData(nameof(ConnectionFaults))]
    public void Broken_or_silent_answers_are_connection_errors(string situation, Fault fault)
    {
        using var engine = TestEngine.Start();
        // Half a second keeps the silent cases short, and it is configured before the request is
        // sent.
        Settings.Use([new(SettingKeys.IdleTimeoutSeconds, "0.5")]);
        using var server = new ScriptedContentServer();
        server.Script(ScriptedContentServer.ModulePath, fault);
        using var request = WebRequest.Get(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.True(request.Result == WebRequestResult.ConnectionError, $"{situation}: {request.Result} {request.Error}");
        Assert.NotNull(request.Error);
        // Two of the cases deliver part of the body before they fail; such a partial body must not
        // be handed out as data.
        Assert.Null(request.Data);
    }

    [Fact]
    public void Completion_arrives_on_the_main_thread_in_a_later_frame()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        var mainThread = Environment.CurrentManagedThreadId;
        using var request = WebRequest.Get(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
        // No frame is stepped between Send and this line, so it is the number of the frame the
        // request was sent in.
        var sentIn = Time.FrameCount;
        (int Thread, long Frame)? completed = null;
        // Subscribing after Send loses nothing, because completion is raised while a frame runs
        // and none has run yet.
        request.Completed += _ => completed = (Environment.CurrentManagedThreadId, Time.FrameCount);
        // The pause gives the answer time to arrive in the background. The request must still be
        // unfinished afterwards, since no frame has delivered it.
        Thread.Sleep(300);
        Assert.False(request.IsDone, "nothing is delivered between frames");

        engine.RunUntil(() => request.IsDone);

        Assert.Equal(mainThread, completed!.Value.Thread);
        Assert.True(completed.Value.Frame > sentIn);
        Assert.Equal(server.Tree[ScriptedContentServer.ModulePath], request.Data);
    }

    [Fact]
    public void Head_answers_the_status_without_a_body()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        using var probe = WebRequest.Head(server.BaseUrl).Send();
        using var module = WebRequest.Head(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
        using var missing = WebRequest.Head(server.UrlOf("none")).Send();
        // The three requests are in flight together, so the wait has to cover them all; they may
        // finish in any order.
        engine.RunUntil(() => probe.IsDone && module.IsDone && missing.IsDone);

        Assert.Equal(WebRequestResult.Success, probe.Result);
        Assert.Equal(WebRequestResult.Success, module.Result);
        Assert.Null(module.Data);
        // A HEAD answer brings no body to measure, yet success still sets the fraction to one, so
        // progress displays can finish.
        Assert.Equal(1f, module.DownloadProgress);
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.All(server.Requests, r => Assert.Equal("HEAD", r.Method));
    }

    [Fact]
    public void Failures_before_success_are_counted_per_request()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        server.Script(ScriptedContentServer.ModulePath, new Fault { FailuresBeforeSuccess = 2 });
        var results = new List<WebRequestResult>();
        // One request at a time, run to its end and disposed before the next is sent, so the order
        // of results matches the order in which the server counts down its failures.
        for (var i = 0; i < 3; i++)
        {
            using var request = WebRequest.Get(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
            engine.RunUntil(() => request.IsDone);
            results.Add(request.Result);
        }
        Assert.Equal([WebRequestResult.ProtocolError, WebRequestResult.ProtocolError, WebRequestResult.Success], results);
        // The fault names no status, and the server answers its planned failures with 503.
        Assert.Equal([503, 503, 200], server.Requests.Select(r => r.Status));
    }

    /// <summary>
    /// The handler throws either before the request reaches the server or after the answer has come
    /// back. Both must end as a ConnectionError whose text is the exception type and message.
    /// </summary>
    [Theory]
    [InlineData(false, "NotSupportedException")]
    [InlineData(true, "ApplicationException")]
    public void A_handler_failing_in_an_unforeseen_way_still_completes_the_request_and_wakes_its_routine(bool afterTheAnswer, string type)
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        using var client = new HttpClient(new FailingHandler(afterTheAnswer));
        // Requests go out through the engine's client, so the failing handler has to be in place
        // before the routine sends.
        engine.WebRequestClient = client;
        WebRequest? request = null;
        var resumed = false;
        new SceneObject("waiter").AddComponent<RoutineHost>().StartRoutine(Wait());

        // Waits for the routine rather than for the request: a request that finishes without
        // waking its routine runs into the 10 s limit.
        engine.RunUntil(() => resumed, timeoutSeconds: 10);

        Assert.True(request!.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal($"{type}: {FailingHandler.Message}", request.Error);
        Assert.Null(request.Data);
        // The server's count proves where the handler failed: no request seen when it threw first,
        // one when it threw after the answer.
        Assert.Equal(afterTheAnswer ? 1 : 0, server.Requests.Count);

        IEnumerator Wait()
        {
            using var sent = WebRequest.Get(server.UrlOf(ScriptedContentServer.ModulePath)).Send();
            // The using declaration disposes the request when the routine ends, in the same step
            // that sets resumed. The assertions therefore read Result, Error and Data from a
            // disposed request, which must keep them.
            request = sent;
            yield return sent;
            resumed = true;
        }
    }
}
