/*
 * Tests the two rules for fields marked with the designer attribute: readonly, static and const
 * ones are reported, and the suggestion to make a field readonly is suppressed on them. Each test
 * puts Snippets.DESIGNER_ATTRIBUTE before a small class, runs it through Snippets.Analyze and
 * inspects the diagnostics. The suppressor acts only on what another analyzer reports, so the
 * nested analyzer supplies that suggestion.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers.Tests;

public class DesignerFieldRuleTests
{
    /// <summary>
    /// A null reason means that no diagnostic is expected. The third row shows that a readonly
    /// field without the attribute is left alone.
    /// </summary>
    [Theory]
    [InlineData("[Perch.Scenes.Designer] private int _count = 2;", null)]
    [InlineData("[Perch.Scenes.Designer] public int count;", null)]
    [InlineData("private readonly int _count = 2;", null)]
    [InlineData("[Perch.Scenes.Designer] private readonly int _count = 2;", "readonly")]
    [InlineData("[Perch.Scenes.Designer] public static int count;", "static")]
    [InlineData("[Perch.Scenes.Designer] public const int COUNT = 2;", "const")]
    public void Designer_Fields_Must_Stay_Writable_By_The_Loader(string member, string? why)
    {
        string source = Snippets.DESIGNER_ATTRIBUTE + "\nclass Sample\n{\n    " + member + "\n}\n";

        ImmutableArray<Diagnostic> found = Snippets.Analyze(source, new WritableDesignerFieldAnalyzer());

        if (why is null)
        {
            Assert.Empty(found);
            return;
        }

        Diagnostic only = Assert.Single(found);
        Assert.Equal(WritableDesignerFieldAnalyzer.ID, only.Id);
        // The whole phrase is matched, such as "is const;". The compiler's symbol for a const
        // field also counts as static, so this row fails if the const is explained as "static".
        Assert.Contains("is " + why + ";", only.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    [Fact]
    public void The_Readonly_Suggestion_Is_Suppressed_On_Designer_Fields_Only()
    {
        string source = Snippets.DESIGNER_ATTRIBUTE + """

            class Sample
            {
                [Perch.Scenes.Designer]
                private int _written = 2;

                private int _plain = 3;

                public int Sum => _written + _plain;
            }
            """;

        ImmutableArray<Diagnostic> found = Snippets.Analyze(source, new MakeFieldReadonlyStandIn(), new DesignerFieldReadonlySuppressor());

        // Suppressed diagnostics stay in the result, so both fields are counted and the difference
        // is read from IsSuppressed.
        Assert.Equal(2, found.Length);
        Assert.True(Named(found, "_written").IsSuppressed);
        Assert.False(Named(found, "_plain").IsSuppressed);
    }

    /// <summary>
    /// Finds the one diagnostic whose message contains the field's name, and fails on none or
    /// several. Field names in a snippet must therefore not contain one another.
    /// </summary>
    private static Diagnostic Named(ImmutableArray<Diagnostic> found, string field) =>
        Assert.Single(found, d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains(field, StringComparison.Ordinal));

    // Reports IDE0044 on every private field that is not readonly, as the IDE's analyzer does on fields that no
    // code writes: the suppressor sees only the id and the place, so this is what it meets in a build.
    [DiagnosticAnalyzer(LanguageNames.CSharp)]
    private sealed class MakeFieldReadonlyStandIn : DiagnosticAnalyzer
    {
        /// <summary>
        /// The id comes from the suppressor itself, because a suppression applies only to
        /// diagnostics with the id it declares.
        /// </summary>
        private static readonly DiagnosticDescriptor s_rule = new(
            DesignerFieldReadonlySuppressor.MAKE_FIELD_READONLY_ID, "Make field readonly", "Make '{0}' readonly", "Style", DiagnosticSeverity.Warning, isEnabledByDefault: true);

        public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [s_rule];

        public override void Initialize(AnalysisContext context)
        {
            context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
            context.EnableConcurrentExecution();
            context.RegisterSymbolAction(
                c =>
                {
                    var field = (IFieldSymbol)c.Symbol;
                    // Implicitly declared fields, such as the backing fields of auto-properties,
                    // are left out.
                    if (field.DeclaredAccessibility == Accessibility.Private && !field.IsReadOnly && !field.IsImplicitlyDeclared)
                    {
                        c.ReportDiagnostic(Diagnostic.Create(s_rule, field.Locations[0], field.Name));
                    }
                },
                SymbolKind.Field);
        }
    }
}
