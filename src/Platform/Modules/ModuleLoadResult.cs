namespace Platform.Modules;

/// <summary>The outcome of loading a module: the module, or why nothing was loaded.</summary>
public sealed record ModuleLoadResult(CodeModule? Module, string? Error)
{
    public bool Succeeded => Module is not null;

    internal static ModuleLoadResult Failed(string error) => new(null, error);
}
