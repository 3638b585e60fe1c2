/*
 * Tests the field naming rules: PK0001 for private instance fields and PK0002 for designer fields.
 * Each test wraps members in a small class and passes the source to Analyze, which runs
 * FieldNamingAnalyzer and drops suppressed diagnostics. The tests cover which names are reported,
 * where a diagnostic points, how a suppression attribute acts and which fields are exempt.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Peckish.Analyzers.Tests;

public class FieldNamingAnalyzerTests
{
    private const string DESIGNER_ATTRIBUTE = Snippets.DESIGNER_ATTRIBUTE;

    /// <summary>
    /// A null id means that no diagnostic is expected. A field with no access modifier is private
    /// by default, so "int count;" falls under PK0001 like "private int count;".
    /// </summary>
    [Theory]
    // Private instance fields.
    [InlineData("private int _count;", null)]
    [InlineData("private readonly int[] _slots = new int[2];", null)]
    [InlineData("private int count;", "PK0001")]
    [InlineData("private int _Count;", "PK0001")]
    [InlineData("private int m_count;", "PK0001")]
    [InlineData("private int _count_left;", "PK0001")]
    [InlineData("int count;", "PK0001")]
    // Designer fields: the scene-file key, with the private-field underscore allowed where only the class sees it.
    [InlineData("[Perch.Scenes.Designer] public float reloadTime;", null)]
    [InlineData("[Perch.Scenes.Designer] private float radius;", null)]
    [InlineData("[Perch.Scenes.Designer] private float _frameRate;", null)]
    [InlineData("[Perch.Scenes.Designer] protected string _localisationId = \"\";", null)]
    [InlineData("[Perch.Scenes.Designer] public float ReloadTime;", "PK0002")]
    [InlineData("[Perch.Scenes.Designer] public float _reloadTime;", "PK0002")]
    [InlineData("[Perch.Scenes.Designer] internal float _reloadTime;", "PK0002")]
    [InlineData("[Perch.Scenes.Designer] private float Radius;", "PK0002")]
    // Fields the rules leave to .editorconfig or to nobody.
    [InlineData("public float Speed;", null)]
    [InlineData("private static int s_count;", null)]
    [InlineData("private const int MAX_COUNT = 2;", null)]
    [InlineData("public int Count { get; set; }", null)]
    public void Field_Names_Are_Checked_By_Kind(string member, string? expectedId)
    {
        string source = DESIGNER_ATTRIBUTE + "\nclass Sample\n{\n    " + member + "\n    public object? Use() => null;\n}\n";

        ImmutableArray<Diagnostic> found = Analyze(source);

        // The full list of ids is compared, so an extra diagnostic fails too: "private float
        // Radius" on a designer field must give PK0002 alone, without PK0001 for being private.
        Assert.Equal(expectedId is null ? [] : [expectedId], found.Select(d => d.Id));
    }

    /// <summary>
    /// One declaration holds a good name and a bad one, so the test fails if the diagnostic is
    /// placed on the whole declaration or on the first variable.
    /// </summary>
    [Fact]
    public void A_Diagnostic_Points_At_The_Field_And_Names_It()
    {
        string source = DESIGNER_ATTRIBUTE + "\nclass Sample\n{\n    private int _a, count;\n}\n";

        Diagnostic only = Assert.Single(Analyze(source));

        // Cutting the source at the reported span must give exactly the identifier, with no type
        // or semicolon.
        Assert.Equal("count", source.Substring(only.Location.SourceSpan.Start, only.Location.SourceSpan.Length));
        Assert.Contains("'count'", only.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Asset and Other both start with a capital and so both break PK0002. Only Other may remain,
    /// which shows that the attribute covers its own field and does not turn the rule off for the
    /// class.
    /// </summary>
    [Fact]
    public void A_Suppression_With_A_Reason_Silences_The_Rule_On_That_Field_Only()
    {
        string source = DESIGNER_ATTRIBUTE + """

            class Sample
            {
                [Perch.Scenes.Designer]
                [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "PK0002", Justification = "key written as is")]
                public float Asset;

                [Perch.Scenes.Designer]
                public float Other;
            }
            """;

        Diagnostic only = Assert.Single(Analyze(source));

        Assert.Contains("'Other'", only.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Area reads Size after construction, which makes the compiler keep the parameter in a hidden
    /// field. Without that read there would be no captured field to test.
    /// </summary>
    [Fact]
    public void Fields_Made_By_The_Compiler_Are_Not_Checked()
    {
        // A primary constructor's captured parameter and an auto-property's backing field have no name to fix.
        string source = DESIGNER_ATTRIBUTE + "\nclass Sample(int Size)\n{\n    public int Area => Size * Size;\n    public int Count { get; set; }\n}\n";

        Assert.Empty(Analyze(source));
    }

    // What the build would report: suppressed diagnostics left out.
    private static ImmutableArray<Diagnostic> Analyze(string source) =>
        [.. Snippets.Analyze(source, new FieldNamingAnalyzer()).Where(d => !d.IsSuppressed)];
}
