namespace Perch.Rendering;

/// <summary>The graphics driver that draws a window, as the driver names itself, and whether it draws on the CPU.</summary>
/// <remarks>
/// A software renderer has no graphics card behind it: every pixel costs processor time, so work a card does for next
/// to nothing (multisampling, large windows) is slow there. Immutable; safe to share.
/// </remarks>
public sealed record GraphicsRenderer
{
    // The drivers that draw on the processor, as they name themselves: Mesa's software rasterisers, the browsers' CPU
    // drawer, the fallbacks Windows uses when a card has no driver, and the macOS software path. Matched as parts of
    // the name, ignoring case, since the drivers add versions and details around it.
    private static readonly string[] s_softwareNames =
    [
        "llvmpipe",
        "softpipe",
        "swrast",
        "Software Rasterizer",
        "SwiftShader",
        "Microsoft Basic Render Driver",
        "GDI Generic",
        "Apple Software Renderer",
    ];

    /// <summary>Describes the renderer the driver calls <paramref name="name"/>.</summary>
    public GraphicsRenderer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name.Trim();
        IsSoftware = IsSoftwareName(Name);
    }

    /// <summary>The driver's own name for the renderer ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce ...").</summary>
    public string Name { get; }

    /// <summary>True when the renderer draws on the processor, with no graphics card behind it.</summary>
    public bool IsSoftware { get; }

    /// <summary>True when <paramref name="name"/> names a renderer that draws on the processor.</summary>
    public static bool IsSoftwareName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (string software in s_softwareNames)
        {
            if (name.Contains(software, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
