/*
 * Runs TestNameAnalyzer over a class with one empty method whose attribute and name come from the
 * row, and expects one diagnostic or none. The attributes are declared in the snippet itself,
 * because Snippets.Analyze adds no reference to xunit.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Peckish.Analyzers.Tests;

public class TestNameAnalyzerTests
{
    // xunit's attributes as the test projects see them: a theory and a skippable fact derive from the fact.
    private const string XUNIT = """
        namespace Xunit
        {
            public class FactAttribute : System.Attribute { }
            public class TheoryAttribute : FactAttribute { }
        }
        namespace Xunit.Extras
        {
            public sealed class SkippableFactAttribute : Xunit.FactAttribute { }
        }
        """;

    /// <summary>
    /// A lower-case word, a name without underscores and an empty word between two underscores are
    /// reported; a word may be a number, as in Level_1. The last row has a bad name but no
    /// attribute, so it passes.
    /// </summary>
    [Theory]
    [InlineData("[Xunit.Fact]", "Routine_Resumes_After_Its_Wait_Ends", false)]
    [InlineData("[Xunit.Theory]", "Blend_Fraction_Counts_Steps_In_Single_Precision", false)]
    [InlineData("[Xunit.Extras.SkippableFact]", "Level_1_Shows_The_Hint", false)]
    [InlineData("[Xunit.Fact]", "Routine_Resumes_after_Its_Wait_Ends", true)]
    [InlineData("[Xunit.Fact]", "RoutineResumesAfterItsWaitEnds", true)]
    [InlineData("[Xunit.Theory]", "Routine__Resumes", true)]
    [InlineData("[Xunit.Extras.SkippableFact]", "resumes_after_wait", true)]
    [InlineData("", "helper_not_a_test", false)]
    public void Test_Method_Names_Are_Checked_Only_On_Tests(string attribute, string name, bool isReported)
    {
        string source = XUNIT + "\nclass Sample\n{\n    " + attribute + " public void " + name + "() { }\n}\n";

        ImmutableArray<Diagnostic> found = Snippets.Analyze(source, new TestNameAnalyzer());

        // Comparing the whole list of IDs also fails on a second report.
        Assert.Equal(isReported ? [TestNameAnalyzer.ID] : [], found.Select(d => d.Id));
    }
}
