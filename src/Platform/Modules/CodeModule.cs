using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Platform.Modules;

/// <summary>A code module loaded into the running process, in its own load context; it stays loaded for the life of the process.</summary>
public sealed class CodeModule
{
    internal CodeModule(string name, Assembly assembly)
    {
        Name = name;
        Assembly = assembly;
    }

    /// <summary>The name the module was loaded under (its file name).</summary>
    public string Name { get; }

    public Assembly Assembly { get; }

    /// <summary>The module's type of that full name (a type in no namespace is named by its simple name), or null.</summary>
    public Type? FindType(string fullName) => Assembly.GetType(fullName, throwOnError: false, ignoreCase: false);

    /// <summary>
    /// Calls the public static parameterless method <paramref name="methodName"/> of <paramref name="typeName"/> and returns its text
    /// (which may be null). Throws <see cref="ModuleException"/> when the type or method is missing, the method is overloaded,
    /// not static, takes parameters or does not return text, or when the call throws.
    /// </summary>
    public string? CallStaticText(string typeName, string methodName)
    {
        var where = $"module '{Name}'";
        var type = FindType(typeName) ?? throw new ModuleException($"The {where} has no type '{typeName}'.");
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            .Where(m => m.Name == methodName)
            .ToList();
        var qualified = $"{typeName}.{methodName}";
        switch (methods.Count)
        {
            case 0:
                throw new ModuleException($"'{typeName}' in the {where} has no public method '{methodName}'.");
            case > 1:
                throw new ModuleException($"'{qualified}' in the {where} is overloaded ({methods.Count} public methods); exactly one is expected.");
        }
        var method = methods[0];
        if (!method.IsStatic) throw new ModuleException($"'{qualified}' in the {where} is an instance method; a static method is expected.");
        if (method.GetParameters().Length > 0) throw new ModuleException($"'{qualified}' in the {where} takes parameters; none are expected.");
        if (method.ContainsGenericParameters) throw new ModuleException($"'{qualified}' in the {where} is generic.");
        if (method.ReturnType != typeof(string)) throw new ModuleException($"'{qualified}' in the {where} returns {method.ReturnType.Name}, not text.");
        try
        {
            return (string?)method.Invoke(null, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            throw new ModuleException($"'{qualified}' in the {where} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
    }
}
