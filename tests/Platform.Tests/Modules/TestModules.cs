/*
 * Emits assemblies through reflection and hands them back as bytes, without writing a file. Build
 * creates the assembly and its single module, lets the caller's callback fill it and then saves
 * the image. The other helpers supply common contents for that callback: a public static method,
 * and a body that returns a string.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Platform.Tests.Modules;

/// <summary>Builds small module assemblies in memory, so that each test states the exact shape it loads.</summary>
internal static class TestModules
{
    public static byte[] Build(Action<ModuleBuilder> define, string? name = null)
    {
        // Without a given name, ten hex digits of a fresh GUID keep assemblies loaded into one
        // process apart.
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name ?? "TestModule" + Guid.NewGuid().ToString("N")[..10]), typeof(object).Assembly);
        // The callback has to finish its types with CreateType, as WithText does, because the save
        // follows at once.
        define(assembly.DefineDynamicModule("Module"));
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    /// <summary>A static class <paramref name="typeName"/> whose parameterless method <paramref name="method"/> returns <paramref name="text"/>.</summary>
    public static byte[] WithText(string typeName, string method, string? text, string? name = null) =>
        Build(module =>
        {
            // Abstract together with sealed is how metadata expresses a C# static class.
            var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            var il = StaticMethod(type, method, typeof(string)).GetILGenerator();
            // Ldstr cannot carry null, so a null text needs its own opcode.
            if (text is null) il.Emit(OpCodes.Ldnull);
            else il.Emit(OpCodes.Ldstr, text);
            il.Emit(OpCodes.Ret);
            type.CreateType();
        }, name);

    public static MethodBuilder StaticMethod(TypeBuilder type, string name, Type returns, params Type[] parameters) =>
        type.DefineMethod(name, MethodAttributes.Public | MethodAttributes.Static, returns, parameters);

    public static void ReturnText(MethodBuilder method, string text)
    {
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldstr, text);
        il.Emit(OpCodes.Ret);
    }
}
