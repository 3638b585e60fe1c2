using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers;

/// <summary>
/// Keeps the "make the field readonly" suggestion (IDE0044) off designer fields: the scene loader writes them
/// through reflection, which the compiler cannot see, and it skips a readonly field, so taking the suggestion
/// (or letting <c>dotnet format</c> take it) would quietly stop every scene from setting that field.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DesignerFieldReadonlySuppressor : DiagnosticSuppressor
{
    /// <summary>Id of the suppression.</summary>
    public const string ID = "PKS0001";

    /// <summary>The suggestion it suppresses.</summary>
    public const string MAKE_FIELD_READONLY_ID = "IDE0044";

    private static readonly SuppressionDescriptor s_suppression = new(
        ID,
        MAKE_FIELD_READONLY_ID,
        "The scene loader writes designer fields through reflection; a readonly one would never be set.");

    /// <inheritdoc />
    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = ImmutableArray.Create(s_suppression);

    /// <inheritdoc />
    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (Diagnostic diagnostic in context.ReportedDiagnostics)
        {
            SyntaxTree? tree = diagnostic.Location.SourceTree;
            if (tree is null)
            {
                continue;
            }

            SemanticModel model = context.GetSemanticModel(tree);
            SyntaxNode node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field && DesignerFields.IsDesignerField(field))
            {
                context.ReportSuppression(Suppression.Create(s_suppression, diagnostic));
            }
        }
    }
}
