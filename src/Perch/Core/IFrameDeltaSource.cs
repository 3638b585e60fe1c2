namespace Perch.Core;

/// <summary>Decides how long each frame lasts in place of the device's clock (an input replay plays its recorded frame times).</summary>
/// <remarks>Called by the frame loop at the start of every frame, before the clocks move on. Main thread only.</remarks>
public interface IFrameDeltaSource
{
    /// <summary>The real seconds frame <paramref name="frameIndex"/> (0 for the first frame) lasts, given what the device measured.</summary>
    double FrameDelta(int frameIndex, double measuredSeconds);
}
