/*
 * Goes through the CS0649 warnings reported for a compilation and suppresses those on fields that
 * scenes can set. ReportSuppressions looks up the component type, FieldOf maps a warning back to
 * its field, and IsSetByScenes decides. The component type and both attributes are matched by full
 * name, so the name constants must follow a rename of any of them.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace SceneFieldSuppressor;

/// <summary>
/// Silences "field is never assigned" (CS0649) for the fields a scene file sets: fields marked [SceneField] and
/// public fields of component types. The scene reader assigns them out of the compiler's sight; any other field
/// never assigned is still reported.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class UnassignedSceneFieldSuppressor : DiagnosticSuppressor
{
    private const string ComponentTypeName = "Platform.Component";
    private const string SceneFieldAttributeName = "Platform.SceneFieldAttribute";
    private const string NeverSceneDataAttributeName = "Platform.NeverSceneDataAttribute";

    private static readonly SuppressionDescriptor SceneFieldSetByScenes = new(
        id: "KSF0649",
        suppressedDiagnosticId: "CS0649",
        justification: "The field is set from scene files by the scene reader.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = ImmutableArray.Create(SceneFieldSetByScenes);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        var component = context.Compilation.GetTypeByMetadataName(ComponentTypeName);
        // Without a component type in the compilation no field can qualify, so the warnings all
        // stand.
        if (component is null) return;
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            if (FieldOf(diagnostic, context) is { } field && IsSetByScenes(field, component)) context.ReportSuppression(Suppression.Create(SceneFieldSetByScenes, diagnostic));
        }
    }

    private static IFieldSymbol? FieldOf(Diagnostic diagnostic, SuppressionAnalysisContext context)
    {
        var tree = diagnostic.Location.SourceTree;
        if (tree is null) return null;
        // The warning points at the field's name, which leads to its declarator; in "int a, b;"
        // each name thus gives its own field. Any other symbol becomes null and its warning stays.
        var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
        return context.GetSemanticModel(tree).GetDeclaredSymbol(node, context.CancellationToken) as IFieldSymbol;
    }

    private static bool IsSetByScenes(IFieldSymbol field, INamedTypeSymbol component)
    {
        if (field.IsStatic || field.IsReadOnly || field.IsConst || !DerivesFrom(field.ContainingType, component)) return false;
        // Tested before access and [SceneField], because this mark overrules both.
        if (HasAttribute(field, NeverSceneDataAttributeName)) return false;
        return field.DeclaredAccessibility == Accessibility.Public || HasAttribute(field, SceneFieldAttributeName);
    }

    /// <summary>
    /// Starts at the type itself, so fields declared directly in the component type count too, and
    /// ends when object has no base.
    /// </summary>
    private static bool DerivesFrom(INamedTypeSymbol? type, INamedTypeSymbol baseType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, baseType)) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares the attribute class's exact name, so an attribute derived from the named one does
    /// not match.
    /// </summary>
    private static bool HasAttribute(IFieldSymbol field, string attributeName)
    {
        foreach (var attribute in field.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == attributeName) return true;
        }
        return false;
    }
}
