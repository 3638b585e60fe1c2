namespace Perch.Scenes;

/// <summary>What a value reader needs from whoever is loading: references and assets.</summary>
internal interface IDesignerValueContext
{
    /// <summary>A reference to a scene object, transform or component written as <paramref name="text"/>.</summary>
    /// <exception cref="DesignerValueException">The reference is malformed or names nothing.</exception>
    ValuePlan Reference(string text, Type fieldType);

    /// <summary>An asset (template or data asset) at a content path, loaded now.</summary>
    /// <exception cref="DesignerValueException">The path is bad or the asset does not load.</exception>
    /// <returns>The asset, or null when it did not load and the context contained that (the field stays empty).</returns>
    object? Asset(string path, Type fieldType);

    /// <summary>True when a subsystem registered a loader for this type, so a string names an asset of it.</summary>
    bool HasAssetLoader(Type fieldType);
}
