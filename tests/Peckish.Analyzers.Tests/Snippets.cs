using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Peckish.Analyzers.Tests;

/// <summary>Compiles a snippet and runs analyzers over it, as the build does.</summary>
internal static class Snippets
{
    // The attribute as the engine declares it: the analyzers know it by its full name.
    public const string DESIGNER_ATTRIBUTE = """
        namespace Perch.Scenes
        {
            [System.AttributeUsage(System.AttributeTargets.Field)]
            public sealed class DesignerAttribute : System.Attribute { }
        }
        """;

    /// <summary>The diagnostics the analyzers report, suppressed ones included (see <see cref="Diagnostic.IsSuppressed"/>).</summary>
    public static ImmutableArray<Diagnostic> Analyze(string source, params DiagnosticAnalyzer[] analyzers) =>
        AnalyzeFile(source, "Sample.cs", analyzers);

    /// <summary>As <see cref="Analyze"/>, with the snippet read from a file of that name.</summary>
    public static ImmutableArray<Diagnostic> AnalyzeFile(string source, string filePath, params DiagnosticAnalyzer[] analyzers)
    {
        var compilation = CSharpCompilation.Create(
            "Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), filePath)],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location), MetadataReference.CreateFromFile(typeof(Attribute).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        ImmutableArray<Diagnostic> errors = [.. compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)];
        Assert.True(errors.IsEmpty, "the sample does not compile: " + string.Join("; ", errors));

        return compilation
            .WithAnalyzers([.. analyzers], new CompilationWithAnalyzersOptions(new AnalyzerOptions([]), null, concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true))
            .GetAnalyzerDiagnosticsAsync()
            .GetAwaiter()
            .GetResult();
    }
}
