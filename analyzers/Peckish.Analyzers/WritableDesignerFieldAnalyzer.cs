using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers;

/// <summary>
/// A designer field is writable: the scene loader skips readonly and static fields, so a scene that sets one
/// would be refused (or, for a static field, would set nothing) while the code reads as if it were tunable.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class WritableDesignerFieldAnalyzer : DiagnosticAnalyzer
{
    /// <summary>Id of the rule.</summary>
    public const string ID = "PK0003";

    private static readonly DiagnosticDescriptor s_rule = new(
        ID,
        "Designer fields are writable instance fields",
        "Designer field '{0}' is {1}; the scene loader cannot set it",
        "Usage",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(s_rule);

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(AnalyzeField, SymbolKind.Field);
    }

    private static void AnalyzeField(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        string? why = field.IsConst ? "const" : field.IsStatic ? "static" : field.IsReadOnly ? "readonly" : null;
        if (why is not null && DesignerFields.IsDesignerField(field))
        {
            context.ReportDiagnostic(Diagnostic.Create(s_rule, field.Locations[0], field.Name, why));
        }
    }
}
