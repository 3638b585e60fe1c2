using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers;

/// <summary>
/// Test methods read as sentences with underscores (<c>Routine_Resumes_After_Its_Wait_Ends</c>): at least two
/// words, each starting with a capital letter or a digit, so a failing test's name says what broke.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class TestNameAnalyzer : DiagnosticAnalyzer
{
    /// <summary>Id of the rule.</summary>
    public const string ID = "PK0004";

    // xunit's test attributes all derive from this one (theories and the skippable kinds included).
    private const string FACT_ATTRIBUTE = "Xunit.FactAttribute";

    private static readonly DiagnosticDescriptor s_rule = new(
        ID,
        "Test methods read as sentences with underscores",
        "Test method '{0}' should read as a sentence with underscores, each word capitalised (Routine_Resumes_After_Its_Wait_Ends)",
        "Naming",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(s_rule);

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(AnalyzeMethod, SymbolKind.Method);
    }

    /// <summary>True for words joined by single underscores, at least two, each starting upper-case or with a digit.</summary>
    internal static bool IsSentence(string name)
    {
        string[] words = name.Split('_');
        if (words.Length < 2)
        {
            return false;
        }

        foreach (string word in words)
        {
            if (word.Length == 0 || !(char.IsUpper(word[0]) || char.IsDigit(word[0])))
            {
                return false;
            }

            foreach (char c in word)
            {
                if (!char.IsLetterOrDigit(c))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void AnalyzeMethod(SymbolAnalysisContext context)
    {
        var method = (IMethodSymbol)context.Symbol;
        if (IsTest(method) && !IsSentence(method.Name))
        {
            context.ReportDiagnostic(Diagnostic.Create(s_rule, method.Locations[0], method.Name));
        }
    }

    private static bool IsTest(IMethodSymbol method)
    {
        foreach (AttributeData attribute in method.GetAttributes())
        {
            for (INamedTypeSymbol? type = attribute.AttributeClass; type is not null; type = type.BaseType)
            {
                if (type.ToDisplayString() == FACT_ATTRIBUTE)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
