using Microsoft.CodeAnalysis;

namespace Peckish.Analyzers;

/// <summary>What makes a field a designer field, for every rule here: the engine's attribute, by its full name.</summary>
internal static class DesignerFields
{
    private const string DESIGNER_ATTRIBUTE = "Perch.Scenes.DesignerAttribute";

    public static bool IsDesignerField(IFieldSymbol field)
    {
        foreach (AttributeData attribute in field.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == DESIGNER_ATTRIBUTE)
            {
                return true;
            }
        }

        return false;
    }
}
