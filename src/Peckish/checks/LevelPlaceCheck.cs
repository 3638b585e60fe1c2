using Peckish.Framework;
using Perch.Core;
using Vornel.Localisation;

namespace Peckish.Checks;

/// <summary>
/// Warns about a level scene whose place the caption and the level select cannot name: none written on its
/// <see cref="LevelService"/>, or a text id that is not in the ids list or missing from a language's table.
/// </summary>
/// <remarks>The place is read from the file the way the level select reads it.</remarks>
internal static class LevelPlaceCheck
{
    public static void Check(Engine engine, int buildIndex, string file, List<ContentProblem> problems)
    {
        string? place = new LevelPlaces(engine).Of(buildIndex);
        if (place is null)
        {
            problems.Add(new ContentProblem(file, "the level names no place: write \"place\" (a text id such as \"place.park\") on its LevelService, so the caption and the level select can name it", IsError: false));
            return;
        }

        IdsAsset? ids = engine.Resources.Load<IdsAsset>(LocalisationConstants.RESOURCES_ROOT_PATH + LocalisationConstants.IDS_ASSET);
        if (ids is null || ids.GetIndexById(place) < 0)
        {
            problems.Add(new ContentProblem(file, "the level's place \"" + place + "\" is not a text id of \"Localisation Ids\"; the caption shows the level number alone", IsError: false));
            return;
        }

        foreach (LanguageType language in Enum.GetValues<LanguageType>())
        {
            DataAsset? table = language == LanguageType.Unknown ? null : engine.Resources.Load<DataAsset>(LocalisationConstants.RESOURCES_DATA_PATH + language);
            if (table is not null && !table.LocalisationData.Exists(entry => string.Equals(entry.Id, place, StringComparison.Ordinal)))
            {
                problems.Add(new ContentProblem(file, "the level's place \"" + place + "\" has no text in the " + language + " table", IsError: false));
            }
        }
    }
}
