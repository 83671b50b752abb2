using Microsoft.Extensions.Configuration;

namespace Desktop.ContentDelivery;

/// <summary>
/// Settings whose values another thread supplies later, laid over a configuration. Reading one of them waits until its
/// value has arrived, or throws the reason it never will; a value set on the configuration meanwhile comes first. Every
/// other key is read from the configuration beneath.
/// </summary>
internal sealed class ArrivingSettings : ConfigurationProvider, IConfigurationSource
{
    private readonly Dictionary<string, TaskCompletionSource<string?>> arriving = new(StringComparer.OrdinalIgnoreCase);

    public ArrivingSettings(IEnumerable<string> keys)
    {
        foreach (var key in keys) arriving[key] = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>A configuration that reads <paramref name="settings"/> with these settings over it.</summary>
    public IConfiguration Over(IConfiguration settings) => new ConfigurationBuilder().AddConfiguration(settings).Add(this).Build();

    public void Supply(string key, string? value) => arriving[key].TrySetResult(value);

    /// <summary>Every value that has not arrived yet never will, for <paramref name="failure"/>.</summary>
    public void Fail(Exception failure)
    {
        foreach (var value in arriving.Values) value.TrySetException(failure);
    }

    public override bool TryGet(string key, out string? value)
    {
        if (base.TryGet(key, out value)) return true;
        if (!arriving.TryGetValue(key, out var pending)) return false;
        value = pending.Task.GetAwaiter().GetResult();
        return true;
    }

    public IConfigurationProvider Build(IConfigurationBuilder builder) => this;
}
