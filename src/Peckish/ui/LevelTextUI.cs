using System.Globalization;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

// Inside the namespace, so that the registry class wins over the Peckish.Services namespace.
using Peckish.Framework;

/// <summary>Writes the level caption ("LEVEL 7") when a level begins.</summary>
public sealed class LevelTextUI : GameEventsListener
{
    /// <summary>The caption text.</summary>
    [Designer]
    private Text _levelTextMesh = null!;

    /// <summary>The word before the number.</summary>
    [Designer]
    private string _prefix = "LEVEL";

    /// <inheritdoc />
    protected override void GameInitEvent() =>
        _levelTextMesh.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", _prefix, Services.Game.Level);
}
