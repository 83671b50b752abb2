using System.Reflection;

namespace Platform;

/// <summary>Resolves component type names written in scene files, among the running engine's loaded assemblies.</summary>
public static class ComponentTypes
{
    /// <summary>Makes an assembly's component types known (modules loaded into their own context).</summary>
    public static void Register(Assembly assembly) => Engine.Current.ComponentTypes.Register(assembly);

    /// <summary>The component type of that full name, or of that simple name when only one type bears it.</summary>
    public static Type? Find(string name) => Engine.Current.ComponentTypes.Find(name);
}
