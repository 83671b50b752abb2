/*
 * Compiles a small source text in memory with UnassignedSceneFieldSuppressor attached and checks
 * which CS0649 warnings, for fields never assigned, it suppresses. CompileAsync returns the
 * diagnostics with the suppressed ones included, and the test splits them by that flag and
 * compares field names.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using SceneFieldSuppressor;

public sealed class SceneFieldSuppressorTests
{
    /// <summary>
    /// Holder and HiddenHolder are components, PlainRecord is not. Each field is read by a property
    /// but never assigned, so the compiler raises CS0649 and not the warning for an unused field.
    /// </summary>
    private const string Source = """
        using Platform;

        public sealed class Holder : Behaviour
        {
            [SceneField] private int fromScene;
            [SceneField, NeverSceneData] private int secret;
            private int forgotten;
            internal int internalForgotten;

            public int Sum => fromScene + secret + forgotten + internalForgotten;
        }

        internal sealed class HiddenHolder : Behaviour
        {
            public int fromScene;
            [SceneField] private int marked;

            public int Sum => fromScene + marked;
        }

        public sealed class PlainRecord
        {
            [SceneField] private int notAComponent;

            public int Read => notAComponent;
        }
        """;

    private static async Task<ImmutableArray<Diagnostic>> CompileAsync()
    {
        // The runtime supplies its own assemblies as one path list. The Platform assembly is added
        // so that Behaviour and the attributes resolve.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(static path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(Platform.Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Module", [CSharpSyntaxTree.ParseText(Source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Without reportSuppressedDiagnostics the suppressed warnings would be missing from the
        // result, and the first list below would be empty.
        var options = new CompilationWithAnalyzersOptions(new AnalyzerOptions([]), onAnalyzerException: null,
            concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true);
        var withSuppressor = compilation.WithAnalyzers([new UnassignedSceneFieldSuppressor()], options);
        return await withSuppressor.GetAllDiagnosticsAsync();
    }

    [Fact]
    public async Task Only_fields_that_scenes_set_on_components_lose_the_never_assigned_warning()
    {
        var unassigned = (await CompileAsync()).Where(static d => d.Id == "CS0649").ToList();

        // The message quotes the field name first, so the piece after the first quote is, for
        // example, Holder.fromScene.
        string Field(Diagnostic d) => d.GetMessage().Split('\'')[1];
        // HiddenHolder.fromScene has no attribute: being public on a component is enough. Among
        // the rest, NeverSceneData overrides SceneField on Holder.secret, and the attribute has no
        // effect in PlainRecord.
        Assert.Equal(["HiddenHolder.fromScene", "HiddenHolder.marked", "Holder.fromScene"],
            unassigned.Where(static d => d.IsSuppressed).Select(Field).Order(StringComparer.Ordinal));
        Assert.Equal(["Holder.forgotten", "Holder.internalForgotten", "Holder.secret", "PlainRecord.notAComponent"],
            unassigned.Where(static d => !d.IsSuppressed).Select(Field).Order(StringComparer.Ordinal));
    }
}
