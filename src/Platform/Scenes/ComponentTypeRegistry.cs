using System.Reflection;

namespace Platform;

/// <summary>An engine's resolution of component type names written in scene files, among the loaded assemblies.</summary>
internal sealed class ComponentTypeRegistry
{
    // Only hits are kept: a name missing now may be found once more assemblies are loaded.
    private readonly Dictionary<string, Type> cache = [];
    private readonly List<Assembly> registered = [];

    // Scene files written before the rectangle moved beside the scene object name it by its former name.
    private static readonly Dictionary<string, Type> FormerNames = new(StringComparer.Ordinal)
    {
        ["Platform.UI.RectTransform"] = typeof(RectTransform),
    };

    public void Register(Assembly assembly)
    {
        lock (cache)
        {
            if (!registered.Contains(assembly)) registered.Add(assembly);
        }
    }

    public Type? Find(string name)
    {
        if (FormerNames.TryGetValue(name, out var moved)) return moved;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var cached)) return cached;
            var found = Search(name);
            if (found is not null) cache[name] = found;
            return found;
        }
    }

    private Type? Search(string name)
    {
        // The first match by full name wins, in this order; the candidates are taken one at a time, so an assembly
        // referenced further down the list is loaded only when none before it has the name.
        var candidates = registered.Concat(registered.SelectMany(ReferencedBy)).Concat(AppDomain.CurrentDomain.GetAssemblies())
            .Where(static a => !a.IsDynamic).Distinct();
        var searched = new List<Assembly>();
        foreach (var assembly in candidates)
        {
            if (assembly.GetType(name, throwOnError: false) is { } exact && IsComponent(exact)) return exact;
            searched.Add(assembly);
        }
        Type? bySimpleName = null;
        foreach (var assembly in searched)
        {
            foreach (var type in SafeTypes(assembly))
            {
                if (type.Name != name || !IsComponent(type)) continue;
                if (bySimpleName is not null && bySimpleName != type) return null;
                bySimpleName = type;
            }
        }
        return bySimpleName;
    }

    // A module's scenes may name types of the assemblies it was built against (the shell's), which
    // need not be loaded yet: they are loaded through the module's own load context.
    private static IEnumerable<Assembly> ReferencedBy(Assembly assembly)
    {
        var context = System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(assembly);
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            Assembly? loaded = null;
            try
            {
                loaded = context?.LoadFromAssemblyName(reference);
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
            }
            if (loaded is not null) yield return loaded;
        }
    }

    private static bool IsComponent(Type type) => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract;

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (Exception ex) when (ex is ReflectionTypeLoadException or NotSupportedException or FileNotFoundException)
        {
            return [];
        }
    }
}
