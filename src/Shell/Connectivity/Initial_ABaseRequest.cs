// The shell declares a request's state only; the downloaded game code builds, sends and retries requests.
#pragma warning disable CS0169

/// <summary>
/// The shape of an API request of the downloaded game code: its callbacks, headers, parameters, body, retry
/// state and flags. The shell never creates, fills or sends one.
/// </summary>
public abstract class Initial_ABaseRequest<T_ResponseDataType>
{
    protected Action<T_ResponseDataType>? onResponseSuccess;
    protected Action<string>? onResponseFailed;
    protected Action<T_ResponseDataType>? onResponseSuccessAdditional;
    protected Action<string>? onResponseFailedAdditional;
    protected Action<T_ResponseDataType>? onRetrySuccess;
    protected Action<string>? onRetryFailed;
    protected Action<string>? onAllRetriesFailed;
    private Dictionary<string, string>? headers;
    private Dictionary<string, string>? parameters;
    private string? jsonData;
    private Initial_RequestRetrySettings retrySettings;
    private bool isRetrying;
    private int currentRetryCount;
    protected bool loginRequired;
    private bool respondAsRawJson;
    private bool ignoreAPIInitialization;
    private bool isCodeLessResponse;
    private bool bypassDNS;
    private string? uniqueDomain;

    protected Initial_ABaseRequest()
    {
    }

    public bool RespondAsRawJson
    {
        get => respondAsRawJson;
        protected set => respondAsRawJson = value;
    }

    public bool IgnoreAPIInitialization
    {
        get => ignoreAPIInitialization;
        protected set => ignoreAPIInitialization = value;
    }

    public bool IsCodeLessResponse
    {
        get => isCodeLessResponse;
        protected set => isCodeLessResponse = value;
    }

    public bool BypassDNS
    {
        get => bypassDNS;
        protected set => bypassDNS = value;
    }

    public string? UniqueDomain
    {
        get => uniqueDomain;
        protected set => uniqueDomain = value;
    }
}
