namespace Vornel.Localisation;

/// <summary>Marks a string field that holds a text id, so that tools can offer the ids table for it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalisationIdAttribute : Attribute
{
}
