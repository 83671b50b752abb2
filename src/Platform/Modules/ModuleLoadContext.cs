using System.Reflection;
using System.Runtime.Loader;

namespace Platform.Modules;

/// <summary>
/// The load context of one code module. The engine's and the shell's assemblies resolve to the ones already
/// loaded in the default context, so the module's components are the engine's components and not copies.
/// </summary>
internal sealed class ModuleLoadContext(string name) : AssemblyLoadContext($"Module {name}", isCollectible: false)
{
    private static readonly string[] Shared = ["Platform", "Shell"];

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is not { } simple || !Shared.Contains(simple, StringComparer.OrdinalIgnoreCase)) return null;
        foreach (var loaded in Default.Assemblies)
        {
            if (string.Equals(loaded.GetName().Name, simple, StringComparison.OrdinalIgnoreCase)) return loaded;
        }
        return Default.LoadFromAssemblyName(new AssemblyName(simple));
    }
}
