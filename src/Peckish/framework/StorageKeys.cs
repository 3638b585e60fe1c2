namespace Peckish.Framework;

/// <summary>The keys of the storage file.</summary>
public static class StorageKeys
{
    /// <summary>The level reached, a 32-bit integer counted from 1; absent means 1.</summary>
    public const string Level = "Level";

    /// <summary>Declared for a shop; nothing stores it.</summary>
    public const string Shop = "Shop";
}
