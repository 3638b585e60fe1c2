namespace Perch.Rendering;

/// <summary>What about a renderer changed since the render system last copied it into its slot.</summary>
[Flags]
internal enum RendererChanges : byte
{
    /// <summary>Nothing: the slot is up to date.</summary>
    None = 0,

    /// <summary>The transform or a parent moved, turned or was scaled.</summary>
    World = 1,

    /// <summary>The object took another layer.</summary>
    Layer = 2,

    /// <summary>Mesh, colour, texture, colour table, lighting or shadow.</summary>
    Look = 4,

    /// <summary>Everything: a renderer just enabled.</summary>
    All = World | Layer | Look,
}
