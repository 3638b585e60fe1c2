using System.Globalization;
using Peckish.Framework;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>Writes the level caption ("LEVEL 7") when a level begins.</summary>
/// <remarks>
/// A caption that carries a <see cref="LocalisationTextMeshValue"/> gets the number as its value, so the word
/// around it follows the language; without one, or while the store has no text for it, the caption is
/// <see cref="_prefix"/> and the number.
/// </remarks>
public sealed class LevelTextUI : GameEventsListener
{
    /// <summary>The caption text.</summary>
    [Designer]
    private Text _levelTextMesh = null!;

    /// <summary>The word before the number.</summary>
    [Designer]
    private string _prefix = "LEVEL";

    /// <inheritdoc />
    protected override void GameInitEvent()
    {
        string level = Services.Game.Level.ToString(CultureInfo.InvariantCulture);
        LocalisationTextMeshValue? localised = _levelTextMesh.GetComponent<LocalisationTextMeshValue>();
        if (localised is not null)
        {
            localised.SetValue(level);
            if (localised.HasText)
            {
                return;
            }
        }

        _levelTextMesh.Value = _prefix + " " + level;
    }
}
