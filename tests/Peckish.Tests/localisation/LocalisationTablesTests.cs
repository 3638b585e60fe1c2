/*
 * Validates the real localisation assets, loaded through an engine rooted at the test output
 * folder. Languages supplies each LanguageType except Unknown, and the theories load that
 * language's table and compare it with the ids list, with the glyphs in its font files or with the
 * English texts. The id and glyph tests collect their problems first and assert once, so one run
 * reports everything wrong with a table.
 */
using System.Text;
using Perch.Core;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

/// <summary>The shipped tables: complete against the ids list, and drawable in their language's font.</summary>
public sealed class LocalisationTablesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each language gets its own
    /// engine, released in Dispose. The shipped content must have been copied next to the test
    /// binaries.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { ContentRoot = AppContext.BaseDirectory });

    /// <summary>
    /// Reads the enum itself, so a newly added language is tested at once and fails until it has a
    /// table.
    /// </summary>
    public static TheoryData<LanguageType> Languages()
    {
        var data = new TheoryData<LanguageType>();
        foreach (LanguageType language in Enum.GetValues<LanguageType>())
        {
            if (language != LanguageType.Unknown)
            {
                data.Add(language);
            }
        }

        return data;
    }

    /// <summary>
    /// Works in both directions. With the ids a and b, a table holding a, a and c reports that a is
    /// there twice, c is not in the list and b is missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Table_Should_Hold_Exactly_The_Ids_Of_The_Ids_List_Each_Once_With_A_Text(LanguageType language)
    {
        List<string> ids = LoadIds();
        DataAsset table = LoadTable(language);

        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (LocalisationData entry in table.LocalisationData)
        {
            if (!ids.Contains(entry.Id))
            {
                problems.Add("\"" + entry.Id + "\" is not in the ids list");
            }

            if (!seen.Add(entry.Id))
            {
                problems.Add("\"" + entry.Id + "\" is there twice");
            }

            if (string.IsNullOrWhiteSpace(entry.Content))
            {
                problems.Add("\"" + entry.Id + "\" has no text");
            }
        }

        problems.AddRange(ids.Where(id => !seen.Contains(id)).Select(id => "\"" + id + "\" is missing"));
        Assert.True(problems.Count == 0, language + ": " + string.Join("; ", problems));
    }

    /// <summary>
    /// The table test only asks whether an id is contained in the list, so a repeated id would pass
    /// unnoticed there if the table has it.
    /// </summary>
    [Fact]
    public void Ids_List_Should_Name_Every_Id_Once()
    {
        List<string> ids = LoadIds();

        Assert.NotEmpty(ids);
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// A face may be spread over several files, and a character counts as covered when any one of
    /// them has it. A family without bold files is checked with its regular files in both rounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Table_Should_Have_Every_Glyph_In_Its_Language_Font(LanguageType language)
    {
        FontsAsset fonts = _engine.Resources.Load<FontsAsset>(LocalisationConstants.RESOURCES_ROOT_PATH + LocalisationConstants.FONTS_ASSET)!;
        FontFamily family = fonts.GetFont(language)!;
        Assert.NotNull(family);

        // Both faces draw the same texts, so each must cover the whole table.
        foreach (IReadOnlyList<string> files in new[] { family.Files, family.BoldFiles.Count > 0 ? family.BoldFiles : family.Files })
        {
            List<FontCoverage> coverage = files.Select(f => FontCoverage.Read(Path.Combine(_engine.ContentRoot, f))).ToList();
            var missing = new SortedSet<string>(StringComparer.Ordinal);
            foreach (LocalisationData entry in LoadTable(language).LocalisationData)
            {
                // Runes rather than chars, so that a character stored as a surrogate pair is
                // looked up as one code point.
                foreach (Rune rune in entry.Content.EnumerateRunes())
                {
                    // Only the plain space and the line feed are exempt; a tab or a no-break space
                    // needs a glyph in the font.
                    if (rune.Value != ' ' && rune.Value != '\n' && !coverage.Any(c => c.Contains(rune.Value)))
                    {
                        // The set keeps one line per character and entry, however often it
                        // repeats. X4 pads to at least four digits: é gives U+00E9, while a code
                        // point above FFFF shows five or more.
                        missing.Add(rune + " (U+" + rune.Value.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + ") in " + entry.Id);
                    }
                }
            }

            Assert.True(missing.Count == 0, language + " [" + string.Join(", ", files) + "] lacks: " + string.Join("; ", missing));
        }
    }

    /// <summary>
    /// Goes by the English table: where its text contains {0}, the translation must too. A
    /// translation that adds a {0} of its own is not reported here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Table_Should_Keep_The_Placeholder_Of_Every_Value_Text(LanguageType language)
    {
        DataAsset english = LoadTable(LanguageType.English);
        DataAsset table = LoadTable(language);
        foreach (LocalisationData source in english.LocalisationData.Where(e => e.Content.Contains("{0}", StringComparison.Ordinal)))
        {
            // First throws when the translation lacks the id, so that case fails this test as an
            // exception and not with the message below.
            string text = table.LocalisationData.First(e => e.Id == source.Id).Content;
            Assert.True(text.Contains("{0}", StringComparison.Ordinal), language + " \"" + source.Id + "\" lost its {0}: " + text);
        }
    }

    public void Dispose() => _engine.Dispose();

    private List<string> LoadIds() =>
        _engine.Resources.Load<IdsAsset>(LocalisationConstants.RESOURCES_ROOT_PATH + LocalisationConstants.IDS_ASSET)!.Ids;

    /// <summary>
    /// The enum member's name is the last part of the resource path, so renaming a member means
    /// renaming its table as well.
    /// </summary>
    private DataAsset LoadTable(LanguageType language)
    {
        DataAsset? table = _engine.Resources.Load<DataAsset>(LocalisationConstants.RESOURCES_DATA_PATH + language);
        Assert.True(table is not null, "there is no table for " + language);
        return table;
    }
}
