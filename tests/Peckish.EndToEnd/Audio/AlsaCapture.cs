using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Peckish.EndToEnd.Audio;

/// <summary>
/// Records what the process plays through ALSA: points the default device at a FIFO and reads it on a thread at
/// the real-time byte rate (float32 stereo, 48 kHz).
/// </summary>
/// <remarks>
/// ALSA reads its configuration once per process, from the native environment (managed environment changes do not
/// reach native code), so this must be set up before anything in the process opens a sound device.
/// </remarks>
internal sealed partial class AlsaCapture : IDisposable
{
    public const int SAMPLE_RATE = 48000;
    private const int BYTES_PER_SECOND = SAMPLE_RATE * 2 * sizeof(float);

    private readonly string _folder;
    private readonly Thread _reader;
    private readonly MemoryStream _recording = new();
    private long _bytesRead;
    private Exception? _readerError;

    private AlsaCapture(string folder, string fifo)
    {
        _folder = folder;
        FifoPath = fifo;
        _reader = new Thread(Read) { IsBackground = true, Name = "ALSA capture" };
        _reader.Start();
    }

    public string FifoPath { get; }

    /// <summary>Frames recorded so far (one frame = left and right sample).</summary>
    public long FramesRecorded => Interlocked.Read(ref _bytesRead) / (2 * sizeof(float));

    /// <summary>Sets the capture up, or gives the reason it cannot be done here.</summary>
    public static AlsaCapture? TryStart(string configPath, out string? reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "ALSA capture needs Linux";
            return null;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            reason = "libasound2 is not installed";
            return null;
        }

        NativeLibrary.Free(alsa);
        string folder = Directory.CreateTempSubdirectory("peckish-capture").FullName;
        string fifo = Path.Combine(folder, "capture.fifo");
        if (MakeFifo(fifo, Convert.ToUInt32("600", 8)) != 0)
        {
            reason = "mkfifo failed with errno " + Marshal.GetLastPInvokeError();
            return null;
        }

        if (SetEnv("ALSA_CONFIG_PATH", configPath, 1) != 0 || SetEnv("AUDIO_CAPTURE_FIFO", fifo, 1) != 0)
        {
            reason = "setenv failed";
            return null;
        }

        reason = null;
        return new AlsaCapture(folder, fifo);
    }

    /// <summary>Waits for the writer to close the FIFO, then returns the left channel of the recording.</summary>
    public float[] FinishLeftChannel(TimeSpan timeout)
    {
        if (!_reader.Join(timeout))
        {
            throw new TimeoutException("the sound device never closed the capture FIFO");
        }

        if (_readerError is not null)
        {
            throw new InvalidOperationException("reading the capture FIFO failed", _readerError);
        }

        byte[] bytes = _recording.ToArray();
        var left = new float[bytes.Length / 8];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = BitConverter.ToSingle(bytes, i * 8);
        }

        return left;
    }

    public void Dispose()
    {
        _recording.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // Reads at the real-time rate: the null device behind the FIFO has no clock of its own, so without the pacing a
    // second of sound would be written in a moment and the game's timing would not match the recording.
    private void Read()
    {
        try
        {
            using var input = new FileStream(FifoPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var buffer = new byte[1920];
            var clock = Stopwatch.StartNew();
            long total = 0;
            for (int n; (n = input.Read(buffer, 0, buffer.Length)) > 0;)
            {
                if (total == 0)
                {
                    clock.Restart();
                }

                _recording.Write(buffer, 0, n);
                total += n;
                Interlocked.Exchange(ref _bytesRead, total);
                double ahead = total / (double)BYTES_PER_SECOND - clock.Elapsed.TotalSeconds;
                if (ahead > 0.002)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
        catch (IOException e)
        {
            _readerError = e;
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
