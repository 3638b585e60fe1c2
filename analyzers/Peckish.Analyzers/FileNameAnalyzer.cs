using System.Collections.Immutable;
using System.IO;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers;

/// <summary>
/// One public type per file, named after it: a public top-level type is declared in <c>Type.cs</c>, or, for a
/// big type split by concern, in <c>Type.Concern.cs</c>. So a type is found by its name alone.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FileNameAnalyzer : DiagnosticAnalyzer
{
    /// <summary>Id of the rule.</summary>
    public const string ID = "PK0005";

    private static readonly DiagnosticDescriptor s_rule = new(
        ID,
        "A public type is declared in the file named after it",
        "Public type '{0}' should be declared in {0}.cs (or {0}.Concern.cs for a part of a big type), not in {1}",
        "Design",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(s_rule);

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(AnalyzeType, SymbolKind.NamedType);
    }

    /// <summary>True when the file's name, up to its first dot, is the type's name.</summary>
    internal static bool IsNamedFor(string filePath, string typeName)
    {
        string file = Path.GetFileName(filePath);
        int dot = file.IndexOf('.');
        return dot > 0 && string.CompareOrdinal(file, 0, typeName, 0, dot) == 0 && typeName.Length == dot;
    }

    private static void AnalyzeType(SymbolAnalysisContext context)
    {
        var type = (INamedTypeSymbol)context.Symbol;
        if (type.ContainingType is not null || type.DeclaredAccessibility != Accessibility.Public || type.IsImplicitlyDeclared)
        {
            return;
        }

        foreach (Location location in type.Locations)
        {
            string? path = location.SourceTree?.FilePath;
            if (location.IsInSource && !string.IsNullOrEmpty(path) && !IsNamedFor(path!, type.Name))
            {
                context.ReportDiagnostic(Diagnostic.Create(s_rule, location, type.Name, Path.GetFileName(path)));
            }
        }
    }
}
