using Perch.Core;
using Perch.Scenes;

namespace Vornel.Localisation;

/// <summary>The id of the text a localised text object shows; its other localisation components read it.</summary>
public sealed class LocalisationId : Component
{
    /// <summary>The text id, as in the ids table ("title.tap").</summary>
    [Designer]
    [LocalisationId]
    public string id = string.Empty;
}
