/*
 * Makes a short windowed run and, where it reports no audio device, checks that a single output
 * line mentions AUDIO and the error text is empty.
 */
namespace Peckish.EndToEnd;

public class NoSoundDeviceTests
{
    [SkippableFact]
    public void Without_A_Sound_Device_Only_Our_One_Line_Is_Printed()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");

        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "20", "--window", "270x480", "--data-dir", DesktopProcess.NewDataDir());

        Assert.True(result.ExitCode == 0, result.Error);
        // Only the run's output tells whether a device exists, so this skip follows it.
        Skip.IfNot(result.Output.Contains("AUDIO: no audio device", StringComparison.Ordinal), "this machine has a sound device");
        Assert.Equal(string.Empty, result.Error.Trim());
        Assert.Single(DamagedInputTests.Lines(result.Output), l => l.Contains("AUDIO", StringComparison.Ordinal));
    }
}
