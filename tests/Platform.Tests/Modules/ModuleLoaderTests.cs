/*
 * Checks which modules ModuleLoader accepts and how calls into them fail. TestModules builds small
 * assemblies in memory, a freshly generated key signs their bytes, and Load gets name, bytes and
 * signature, with the publisher key as an argument or from the settings. Signing has to follow the
 * last change to the bytes, since the signature covers them exactly. A refused load is reported in
 * the result's Error, whereas a failing CallStaticText throws a ModuleException.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Platform.Modules;
using Platform.Packages;

namespace Platform.Tests.Modules;

public sealed class ModuleLoaderTests
{
    private const string Json = "{\"launcherData\": {\"bundleName\": \"velmarin-\"}}";

    [Fact]
    public void Signed_module_loads_in_its_own_context_and_answers_its_text()
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        // Load is called without a key below, so the one configured here decides.
        Settings.Use([new(SettingKeys.PublisherKey, key.PublicKey.Text)]);
        var bytes = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", Json);

        var result = ModuleLoader.Load("velmarin--3.dll.bytes", bytes, key.Sign(bytes));

        Assert.True(result.Succeeded, result.Error);
        var module = result.Module!;
        // A context of its own keeps the module's assembly apart from those of the program.
        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(module.Assembly));
        Assert.Equal(Json, module.CallStaticText("GameDataJSONHandler", "GetGameDataJSON"));
    }

    [Fact]
    public void Module_components_are_engine_components_known_to_the_scene_loader()
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        // Random digits keep the name from matching a type that another test has loaded into the
        // same process.
        var typeName = "ModuleScreen" + Guid.NewGuid().ToString("N")[..8];
        var bytes = TestModules.Build(module =>
        {
            // The parent is the engine's own Behaviour. The module must be bound to that same
            // loaded type and not to a second copy, or its component would not count as a
            // Behaviour below.
            var type = module.DefineType(typeName, TypeAttributes.Public, typeof(Behaviour));
            type.DefineDefaultConstructor(MethodAttributes.Public);
            type.CreateType();
        });

        var result = ModuleLoader.Load("screen.dll.bytes", bytes, key.Sign(bytes), key.PublicKey);

        Assert.True(result.Succeeded, result.Error);
        // Nothing here registers the type by hand: a successful load is enough for ComponentTypes
        // to find it by name.
        var found = ComponentTypes.Find(typeName);
        Assert.NotNull(found);
        Assert.Same(result.Module!.Assembly, found.Assembly);
        var component = new SceneObject("screen").AddComponent(found);
        Assert.IsAssignableFrom<Behaviour>(component);
    }

    /// <summary>
    /// Pairs a situation with a piece of the expected error. A changed byte and a foreign key share
    /// one text, because verification can only tell that signature, bytes and key do not fit
    /// together.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no key", "no publisher key is configured" },
        { "missing signature", "signature file 'm.dll.bytes.sig' is missing" },
        { "short signature", "signature is malformed (10 bytes, not 64)" },
        { "flipped byte", "signature does not match the publisher key" },
        { "other key", "signature does not match the publisher key" },
        { "malformed key", "ContentDelivery:PublisherKey is malformed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Untrusted_modules_are_not_loaded(string situation, string reason)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var key = SigningKey.Generate();
        using var other = SigningKey.Generate();
        // A unique assembly name lets the last assertion search the whole process without meeting
        // a module from another case.
        var assemblyName = "Refused" + Guid.NewGuid().ToString("N")[..10];
        var bytes = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", Json, assemblyName);
        // Signature and settings are valid up to this point; the switch then spoils a single
        // thing, so the reason reported can only come from that.
        var signature = key.Sign(bytes);
        Settings.Use([new(SettingKeys.PublisherKey, key.PublicKey.Text)]);
        switch (situation)
        {
            // Settings.Use replaces what was configured before, so an empty list takes the key
            // away again.
            case "no key": Settings.Use([]); break;
            case "missing signature": signature = null; break;
            case "short signature": signature = new byte[10]; break;
            // Flips the lowest bit of the middle byte after signing; one changed bit must be
            // enough for a refusal.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x01; break;
            case "other key": signature = other.Sign(bytes); break;
            // A text that is not a usable public key; the error names the setting, not the
            // module's signature.
            case "malformed key": Settings.Use([new(SettingKeys.PublisherKey, "bm90IGEga2V5")]); break;
        }

        var result = ModuleLoader.Load("m.dll.bytes", bytes, signature);

        Assert.False(result.Succeeded);
        Assert.Null(result.Module);
        Assert.Contains(reason, result.Error);
        // The same reason has to reach the log together with the module's name, so a refusal can
        // be traced even if the caller drops the result.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Module 'm.dll.bytes' not loaded") && m.Contains(reason));
        // GetAssemblies lists the assemblies of every load context, so this shows that the refused
        // bytes were not loaded at all.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == assemblyName);
    }

    [Fact]
    public void Signed_bytes_that_are_no_assembly_are_refused()
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        // The signature over these bytes is valid, so the refusal has to come from the loading
        // step after the check.
        var bytes = "MZ not really a module"u8.ToArray();
        var result = ModuleLoader.Load("junk.dll.bytes", bytes, key.Sign(bytes), key.PublicKey);
        Assert.False(result.Succeeded);
        Assert.Contains("not a loadable .NET module", result.Error);
    }

    [Fact]
    public void Load_file_reads_the_signature_beside_the_module()
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        Settings.Use([new(SettingKeys.PublisherKey, key.PublicKey.Text)]);
        using var folder = new TemporaryFolder("kestro-module");
        var path = Path.Combine(folder.Path, "velmarin--3.dll.bytes");
        File.WriteAllBytes(path, TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", Json));

        // The first attempt runs before a signature file exists. SignFile then writes one beside
        // the module, and the same path loads.
        Assert.Contains("is missing", ModuleLoader.LoadFile(path).Error);
        key.SignFile(path);
        var result = ModuleLoader.LoadFile(path);

        Assert.True(result.Succeeded, result.Error);
        // The module goes by its file name, without the folder.
        Assert.Equal("velmarin--3.dll.bytes", result.Module!.Name);
    }

    /// <summary>
    /// Pairs a way of building the module wrongly with the part of the exception message that names
    /// it. "overloaded" counts public methods of that name, and "not text" gives the type actually
    /// returned.
    /// </summary>
    public static TheoryData<string, string> CallFailures => new()
    {
        { "no type", "has no type 'GameDataJSONHandler'" },
        { "no method", "has no public method 'GetGameDataJSON'" },
        { "private method", "has no public method 'GetGameDataJSON'" },
        { "overloaded", "is overloaded (2 public methods)" },
        { "instance", "is an instance method" },
        { "parameters", "takes parameters" },
        { "not text", "returns Int32, not text" },
        { "throws", "threw InvalidOperationException: module broke" },
    };

    [Theory]
    [MemberData(nameof(CallFailures))]
    public void Calls_of_the_wrong_shape_fail_clearly(string situation, string reason)
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        var bytes = TestModules.Build(module =>
        {
            // In the "no type" case the class has the right simple name but sits in a namespace,
            // so the lookup must go by full name.
            var type = module.DefineType(situation == "no type" ? "Elsewhere.GameDataJSONHandler" : "GameDataJSONHandler", TypeAttributes.Public);
            type.DefineDefaultConstructor(MethodAttributes.Public);
            switch (situation)
            {
                case "no type" or "no method":
                    TestModules.ReturnText(TestModules.StaticMethod(type, "Other", typeof(string)), "x");
                    break;
                case "private method":
                    // Right name, right shape, but private: the message is the same as for a
                    // method that does not exist.
                    TestModules.ReturnText(type.DefineMethod("GetGameDataJSON", MethodAttributes.Private | MethodAttributes.Static, typeof(string), Type.EmptyTypes), "x");
                    break;
                case "overloaded":
                    TestModules.ReturnText(TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string)), "a");
                    // The other overload takes no parameters and would fit, yet the call is
                    // refused rather than choosing between them.
                    TestModules.ReturnText(TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string), typeof(int)), "b");
                    break;
                case "instance":
                    // Without the Static attribute the method needs an object. The class has a
                    // public default constructor, but the call must not create one.
                    TestModules.ReturnText(type.DefineMethod("GetGameDataJSON", MethodAttributes.Public, typeof(string), Type.EmptyTypes), "x");
                    break;
                case "parameters":
                    TestModules.ReturnText(TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string), typeof(string)), "x");
                    break;
                case "not text":
                    // Written by hand because ReturnText makes methods that return text; this one
                    // puts the number 7 on the stack and returns it.
                    var il = TestModules.StaticMethod(type, "GetGameDataJSON", typeof(int)).GetILGenerator();
                    il.Emit(OpCodes.Ldc_I4_7);
                    il.Emit(OpCodes.Ret);
                    break;
                case "throws":
                    var thrower = TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string)).GetILGenerator();
                    thrower.Emit(OpCodes.Ldstr, "module broke");
                    // The expected message names this exception's own type and text, not the
                    // wrapper that reflection puts around it.
                    thrower.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
                    thrower.Emit(OpCodes.Throw);
                    break;
            }
            type.CreateType();
        });
        // A module of the wrong shape still loads, as loading does not look for the method; the
        // failure belongs to the call.
        var module = ModuleLoader.Load("shape.dll.bytes", bytes, key.Sign(bytes), key.PublicKey).Module!;

        var failure = Assert.Throws<ModuleException>(() => module.CallStaticText("GameDataJSONHandler", "GetGameDataJSON"));

        Assert.Contains(reason, failure.Message);
        Assert.Contains("shape.dll.bytes", failure.Message);
    }

    [Fact]
    public void A_null_answer_is_passed_on()
    {
        using var engine = TestEngine.Start();
        using var key = SigningKey.Generate();
        // The method exists and is declared to return text, so a null from it is an answer and not
        // a failure; callers have to expect it.
        var bytes = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", null);
        var module = ModuleLoader.Load("null.dll.bytes", bytes, key.Sign(bytes), key.PublicKey).Module!;
        Assert.Null(module.CallStaticText("GameDataJSONHandler", "GetGameDataJSON"));
    }
}
