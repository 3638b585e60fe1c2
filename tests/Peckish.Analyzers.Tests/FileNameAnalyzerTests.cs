/*
 * Checks which pairs of file path and declarations make FileNameAnalyzer report. A row's code is
 * wrapped in a namespace, compiled under the row's path by Snippets.AnalyzeFile, and the
 * diagnostics with the analyzer's ID are counted.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Peckish.Analyzers.Tests;

public class FileNameAnalyzerTests
{
    /// <summary>
    /// The zero rows accept a dotted suffix, a generic delegate, a nested enum and an internal
    /// second type. Making that second enum public gives 1, as does a file name one letter longer
    /// than its type.
    /// </summary>
    [Theory]
    [InlineData("src/Core/Routine.cs", "public sealed class Routine { }", 0)]
    [InlineData("src/Physics/PhysicsBody.Shapes.cs", "public sealed partial class PhysicsBody { }", 0)]
    [InlineData("src/Core/RoutineStep.cs", "public delegate bool RoutineStep<T>(ref T state);", 0)]
    [InlineData("src/Core/Routine.cs", "public sealed class Routine { public enum Kind { A } }", 0)]
    [InlineData("src/Core/Routine.cs", "public sealed class Routine { } internal enum WaitKind { A }", 0)]
    [InlineData("src/Core/Routine.cs", "public sealed class Routine { } public enum WaitKind { A }", 1)]
    [InlineData("src/Core/Routines.cs", "public sealed class Routine { }", 1)]
    [InlineData("src/Core/RoutineExtras.cs", "public static class Routine { }", 1)]
    public void Public_Types_Live_In_Files_Named_After_Them(string filePath, string declarations, int expected)
    {
        ImmutableArray<Diagnostic> found = Snippets.AnalyzeFile("namespace Sample;\n" + declarations + "\n", filePath, new FileNameAnalyzer());

        Assert.Equal(expected, found.Count(d => d.Id == FileNameAnalyzer.ID));
    }
}
