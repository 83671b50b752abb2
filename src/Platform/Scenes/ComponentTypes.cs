using System.Reflection;

namespace Platform;

/// <summary>Resolves component type names written in scene files, among the loaded assemblies.</summary>
public static class ComponentTypes
{
    // Only hits are kept: a name missing now may be found once more assemblies are loaded.
    private static readonly Dictionary<string, Type> Cache = [];
    private static readonly List<Assembly> Registered = [];

    /// <summary>Makes an assembly's component types known (modules loaded into their own context).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Cache)
        {
            if (!Registered.Contains(assembly)) Registered.Add(assembly);
        }
    }

    /// <summary>The component type of that full name, or of that simple name when only one type bears it.</summary>
    public static Type? Find(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var found = Search(name);
            if (found is not null) Cache[name] = found;
            return found;
        }
    }

    private static Type? Search(string name)
    {
        var assemblies = Registered.Concat(Registered.SelectMany(ReferencedBy)).Concat(AppDomain.CurrentDomain.GetAssemblies())
            .Where(static a => !a.IsDynamic).Distinct().ToList();
        foreach (var assembly in assemblies)
        {
            if (assembly.GetType(name, throwOnError: false) is { } exact && IsComponent(exact)) return exact;
        }
        Type? bySimpleName = null;
        foreach (var assembly in assemblies)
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
