/// <summary>How an API request retries: how often, whether at all, and whether the refresh popup follows the last failure.</summary>
public struct Initial_RequestRetrySettings
{
    public int retryCount;
    public bool retryOnFail;
    public bool showRefreshErrorOnAllFailed;
}
