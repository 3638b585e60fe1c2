using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers;

/// <summary>
/// The naming rules for fields that .editorconfig cannot hold, because they depend on whether a field is a
/// designer field: private instance fields, and designer fields.
/// </summary>
/// <remarks>
/// A designer field's name in a scene file is its code name without the leading underscore, first letter
/// lower-case, so <c>_radius</c> and <c>radius</c> are both written <c>radius</c>: these rules never change a key.
/// </remarks>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FieldNamingAnalyzer : DiagnosticAnalyzer
{
    /// <summary>Id of the rule for private instance fields.</summary>
    public const string PRIVATE_FIELD_ID = "PK0001";

    /// <summary>Id of the rule for designer fields.</summary>
    public const string DESIGNER_FIELD_ID = "PK0002";

    private static readonly DiagnosticDescriptor s_privateField = new(
        PRIVATE_FIELD_ID,
        "Private instance fields are _camelCase",
        "Private instance field '{0}' should be _camelCase",
        "Naming",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor s_designerField = new(
        DESIGNER_FIELD_ID,
        "Designer fields are camelCase",
        "Designer field '{0}' should be camelCase, as scene files write it",
        "Naming",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(s_privateField, s_designerField);

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(AnalyzeField, SymbolKind.Field);
    }

    /// <summary>True for <c>_camelCase</c>: an underscore, a lower-case letter, then letters and digits.</summary>
    internal static bool IsUnderscoreCamelCase(string name) =>
        name.Length >= 2 && name[0] == '_' && IsCamelCase(name.Substring(1));

    /// <summary>True for <c>camelCase</c>: a lower-case letter, then letters and digits.</summary>
    internal static bool IsCamelCase(string name)
    {
        if (name.Length == 0 || !char.IsLower(name[0]))
        {
            return false;
        }

        for (int i = 1; i < name.Length; i++)
        {
            if (!char.IsLetterOrDigit(name[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void AnalyzeField(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (field.IsImplicitlyDeclared || field.IsConst || field.IsStatic || field.AssociatedSymbol is not null)
        {
            return;
        }

        if (!DesignerFields.IsDesignerField(field))
        {
            if (field.DeclaredAccessibility == Accessibility.Private && !IsUnderscoreCamelCase(field.Name))
            {
                context.ReportDiagnostic(Diagnostic.Create(s_privateField, field.Locations[0], field.Name));
            }

            return;
        }

        // A public designer field is read in code by the same name designers write; one that only the class
        // itself sees may also carry the private-field underscore, which the loader drops.
        bool isNamed = field.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal
            ? IsCamelCase(field.Name)
            : IsCamelCase(field.Name) || IsUnderscoreCamelCase(field.Name);
        if (!isNamed)
        {
            context.ReportDiagnostic(Diagnostic.Create(s_designerField, field.Locations[0], field.Name));
        }
    }
}
