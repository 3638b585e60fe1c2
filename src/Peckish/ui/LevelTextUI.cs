using System.Globalization;
using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>Writes the level caption ("TOWN SQUARE · LEVEL 9", or "LEVEL 9" alone) when a level begins.</summary>
/// <remarks>
/// A caption that carries a <see cref="LocalisationTextMeshValue"/> shows <see cref="_placeTextId"/> with the number
/// and the place of the running level scene, so a level played again after the last one is named by the scene it
/// plays; a scene without a place, or with one the table lacks, shows <see cref="_textId"/> with the number alone.
/// Without the localised component, or while the store has no text, the caption is <see cref="_prefix"/> and the
/// number.
/// </remarks>
public sealed class LevelTextUI : GameEventsListener
{
    /// <summary>The caption text.</summary>
    [Designer]
    private Text _levelTextMesh = null!;

    /// <summary>The word before the number.</summary>
    [Designer]
    private string _prefix = "LEVEL";

    /// <summary>The caption's text without a place: "{0}" is the number.</summary>
    [Designer]
    [LocalisationId]
    private string _textId = "game.level";

    /// <summary>The caption's text with a place: "{0}" is the number, "{1}" the place's name.</summary>
    [Designer]
    [LocalisationId]
    private string _placeTextId = "game.level.place";

    private Action<LanguageType>? _languageChanged;
    private string? _level;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        base.OnCreate();

        // A level opened straight from the command line begins before the first language is set; whether its
        // place has a name is only known once a table is there.
        _languageChanged = _ => Refresh();
        LocalisationSingleton.OnLanguageChanged += _languageChanged;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_languageChanged is not null)
        {
            LocalisationSingleton.OnLanguageChanged -= _languageChanged;
        }

        base.OnDestroy();
    }

    /// <inheritdoc />
    protected override void GameInitEvent()
    {
        _level = Services.Game.Level.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    private void Refresh()
    {
        if (_level is null)
        {
            return;
        }

        LocalisationTextMeshValue? localised = _levelTextMesh.GetComponent<LocalisationTextMeshValue>();
        if (localised is not null)
        {
            if (NamedPlace() is string place)
            {
                localised.SetId(_placeTextId);
                localised.SetValues(_level, place);
            }
            else
            {
                localised.SetId(_textId);
                localised.SetValue(_level);
            }

            if (localised.HasText)
            {
                return;
            }
        }

        _levelTextMesh.Value = _prefix + " " + _level;
    }

    // The running level's place, when the current table has a name for it.
    private static string? NamedPlace()
    {
        ILevelService? level = ServiceSlots.Level;
        if (level is Component service && !service.IsAlive())
        {
            return null;
        }

        string? place = level?.Place;
        return place is not null && LocalisationSingleton.GetText(place) is not null ? place : null;
    }
}
