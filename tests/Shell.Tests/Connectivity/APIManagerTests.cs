/*
 * Checks the state that Initial_APIManager holds for requests: tokens, channel, version and
 * development address, plus the defaults of the request types. Load writes a scene with that one
 * component, loads it and returns the singleton. The debug token and development host come from
 * Settings and not from the scene, and captured log entries show when a scene field or a setting
 * is refused.
 */
using Platform;

public sealed class APIManagerTests
{
    // A made-up token of the documented shape: two letters and 32 hexadecimal digits.
    private const string DebugToken = "kq0123456789abcdef0123456789abcdef";


    /// <summary>
    /// The argument is the inside of a JSON object, such as '"token": "x"', without braces. When it
    /// is empty the component is written with no fields entry at all.
    /// </summary>
    private static Initial_APIManager Load(string fields = "")
    {
        var components = fields.Length == 0 ? "{ \"type\": \"Initial_APIManager\" }" : $"{{ \"type\": \"Initial_APIManager\", \"fields\": {{ {fields} }} }}";
        var scenes = new TemporaryScenes(("Api", $$"""{ "name": "Api", "objects": [ { "id": "api", "name": "APIManager", "components": [ {{components}} ] } ] }"""));
        try
        {
            SceneManager.LoadScene("Api");
        }
        finally
        {
            // The temporary scene is needed only while loading, so it is removed at once, also
            // when the load throws.
            scenes.Dispose();
        }
        return Initial_APIManager.Instance;
    }

    [Fact]
    public void A_fresh_manager_holds_the_documented_defaults_and_the_debug_token_from_the_settings()
    {
        using var engine = TestEngine.Start();
        // Configured before the scene loads, so the manager finds the token from the start.
        Settings.Use([new(ShellSettingKeys.ApiDebugToken, DebugToken)]);
        var api = Load();

        Assert.Equal("", api.Token);
        Assert.Equal(DebugToken, api.DebugToken);
        Assert.Equal("guanwang", api.ChannelCode);
        Assert.Equal("null", api.AdjustId);
        Assert.Equal("", api.ActiveDomainURL);
        Assert.False(api.Initialized);
        Assert.False(api.DNSInitialized);
        Assert.Null(api.LocalIp);
        Assert.Equal("3", api.Dev);
        Assert.Equal(6, api.DEFAULT_TIMEOUT_DURATION);
        Assert.Equal("https://127.0.0.1", api.defaultDevelopmentUrl);
    }

    [Fact]
    public void Without_a_configured_debug_token_there_is_none_built_in()
    {
        using var engine = TestEngine.Start();
        Assert.Equal("", Load().DebugToken);
    }

    /// <summary>
    /// Each row lists the scene fields to fill. The last one checks that two refused fields give
    /// two warnings and not a joint one.
    /// </summary>
    [Theory]
    [InlineData("debugToken")]
    [InlineData("token")]
    [InlineData("token", "debugToken")]
    public void A_scene_that_carries_a_token_loads_without_it_and_warns_once_for_each_such_field(params string[] fields)
    {
        using var engine = TestEngine.Start();
        Settings.Use([new(ShellSettingKeys.ApiDebugToken, DebugToken)]);
        using var log = CaptureLogSink.Attach();

        var api = Load(string.Join(", ", fields.Select(static f => $"\"{f}\": \"zz00000000000000000000000000000000\"")));

        Assert.Equal("", api.Token);
        // The setting wins even when the scene fills debugToken itself.
        Assert.Equal(DebugToken, api.DebugToken);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(fields.Length, warnings.Count);
        // The opening quote keeps the two names apart: 'token' does not match inside 'debugToken'.
        foreach (var field in fields) Assert.Single(warnings, w => w.Contains($"'{field}' on Initial_APIManager"));
        // Neither the scene's value nor the configured secret shows in the log.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("zz0000") || e.Message.Contains(DebugToken));
    }

    /// <summary>
    /// The channel and the adjust id start as "guanwang" and "null". Null and empty text must
    /// replace them as given and not bring the defaults back.
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("", "", "")]
    [InlineData("abc.def", "web", "adj-42")]
    public void The_setters_store_any_value_an_absent_or_empty_one_included(string? token, string? channel, string? adjust)
    {
        using var engine = TestEngine.Start();
        var api = Load();

        api.SetToken(token);
        api.SetChannelCode(channel);
        api.SetAdjustId(adjust);

        Assert.Equal(token, api.Token);
        Assert.Equal(channel, api.ChannelCode);
        Assert.Equal(adjust, api.AdjustId);
    }

    [Fact]
    public void Refreshing_the_failed_requests_changes_nothing_and_the_version_follows_the_application_at_each_read()
    {
        using var engine = TestEngine.Start();
        engine.Version = "2.0.1";
        Settings.Use([new(ShellSettingKeys.ApiDebugToken, DebugToken)]);
        var api = Load();
        api.SetToken("t");
        // Attached after the load, so the empty log speaks only of the refresh and the reads that
        // follow.
        using var log = CaptureLogSink.Attach();

        api.RefreshErrorRequests();

        Assert.Equal("t", api.Token);
        Assert.Equal(DebugToken, api.DebugToken);
        Assert.Equal("guanwang", api.ChannelCode);
        Assert.Empty(log.Entries);
        Assert.Equal("2.0.1", api.Version);
        engine.Version = "2.0.2";
        Assert.Equal("2.0.2", api.Version);
    }

    /// <summary>
    /// The host comes out in lower case and a port is kept: "api.dev.example:8443" stays complete.
    /// </summary>
    [Theory]
    [InlineData("api.dev.example", "https://api.dev.example")]
    [InlineData("API.Dev.Example", "https://api.dev.example")]
    [InlineData("api.dev.example:8443", "https://api.dev.example:8443")]
    [InlineData("10.0.0.5", "https://10.0.0.5")]
    public void The_development_address_is_https_and_the_configured_host_without_a_closing_slash(string host, string expected)
    {
        using var engine = TestEngine.Start();
        var api = Load();
        using var log = CaptureLogSink.Attach();
        // Set after the manager has loaded, so the address must be worked out from the settings
        // when it is read.
        Settings.Use([new(ShellSettingKeys.ApiDevelopmentHost, host)]);

        Assert.Equal(expected, api.defaultDevelopmentUrl);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each row adds something a bare host may not have: a path, a lone slash, a query, user
    /// details, a scheme or spaces. All of them lead to the loopback default.
    /// </summary>
    [Theory]
    [InlineData("api.dev.example/v1")]
    [InlineData("api.dev.example/")]
    [InlineData("api.dev.example?x=1")]
    [InlineData("user:pw@api.dev.example")]
    [InlineData("http://api.dev.example")]
    [InlineData("api dev example")]
    public void A_configured_host_that_is_more_than_a_host_is_refused_with_one_warning_for_each_value(string host)
    {
        using var engine = TestEngine.Start();
        var api = Load();
        using var log = CaptureLogSink.Attach();
        Settings.Use([new(ShellSettingKeys.ApiDevelopmentHost, host)]);

        Assert.Equal("https://127.0.0.1", api.defaultDevelopmentUrl);
        // The second read repeats the refusal but must not repeat the warning.
        Assert.Equal("https://127.0.0.1", api.defaultDevelopmentUrl);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(ShellSettingKeys.ApiDevelopmentHost, warning);

        // Another bad value is reported in its turn, once; the first one is not reported again.
        Settings.Use([new(ShellSettingKeys.ApiDevelopmentHost, host + "/other")]);
        Assert.Equal("https://127.0.0.1", api.defaultDevelopmentUrl);
        // Back to the first bad value: the total of two shows that earlier reported values are
        // remembered, not just the latest one.
        Settings.Use([new(ShellSettingKeys.ApiDevelopmentHost, host)]);
        Assert.Equal("https://127.0.0.1", api.defaultDevelopmentUrl);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_request_shape_starts_empty_and_the_select_language_request_is_one_for_the_select_language_response()
    {
        // No engine is started here, because these types are created directly and not as
        // components of a scene.
        var retry = new Initial_RequestRetrySettings();
        Assert.Equal((0, false, false), (retry.retryCount, retry.retryOnFail, retry.showRefreshErrorOnAllFailed));

        var request = new Initial_SelectLangRequest();
        Assert.IsAssignableFrom<Initial_ABaseRequest<Initial_SelectLangResponse>>(request);
        // The names say what each flag switches; all start off and no domain of its own is set, so
        // a request opts in to each of them.
        Assert.Equal((false, false, false, false, null), (request.RespondAsRawJson, request.IgnoreAPIInitialization, request.IsCodeLessResponse, request.BypassDNS, request.UniqueDomain));
    }
}
