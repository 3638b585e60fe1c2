using Perch.Audio;
using Perch.Core;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop device: one resizable window drawn with raylib, its keyboard, mouse and gamepad, and
/// raylib's audio. F11 or Alt+Enter toggle fullscreen; Escape is left to the game.
/// </summary>
/// <remarks>
/// Main thread only; one per process (raylib keeps a single window). Construct it to open the window,
/// dispose it to close. High-DPI scaling stays off: raylib 5.5 lays out wrongly after a resize with it,
/// so every size here is in real pixels and the UI scales itself from a reference resolution.
/// </remarks>
public sealed partial class RaylibDevice : IDevice, IRenderBackend
{
    private readonly List<(LogLevel Level, string Message)> _earlyLog = new();
    private readonly RaylibAudioOutput _audio;
    private readonly bool _isFrameRateCapped;
    private EngineLog? _log;
    private bool _isClosing;
    private bool _isFrameOpen;
    private bool _isFirstFrame = true;
    private string? _screenshotPath;
    private bool _isDisposed;

    /// <summary>Opens the window, compiles the shaders, builds the primitive meshes and opens audio.</summary>
    public RaylibDevice(RaylibDeviceOptions? options = null)
    {
        options ??= new RaylibDeviceOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _isFrameRateCapped = options.IsFrameRateCapped;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_isFrameRateCapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.IsMultisampled)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        IsMultisampled = options.IsMultisampled;
        if (!options.ReadsTypedText)
        {
            ComposeTable.SkipUnlessChosen();
        }

        OpenWindowReadingRenderer(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        SetWindowIcon(options.IconPath);
        if (options.IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        LoadRenderResources();
        _audio = new RaylibAudioOutput(options.IsAudioEnabled, WriteLog);
    }

    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public int ScreenWidth => Raylib.GetRenderWidth();

    /// <inheritdoc />
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <inheritdoc />
    public bool ShouldClose => _isClosing;

    /// <inheritdoc />
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <inheritdoc />
    /// <remarks>Borderless fullscreen, the same state F11 and Alt+Enter toggle.</remarks>
    public bool IsFullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != IsFullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    /// <inheritdoc />
    public IRenderBackend Renderer => this;

    /// <inheritdoc />
    public IAudioOutput Audio => _audio;

    /// <inheritdoc />
    public void AttachLog(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        foreach ((LogLevel level, string message) in _earlyLog)
        {
            log.Write(level, message);
        }

        _earlyLog.Clear();
    }

    /// <inheritdoc />
    public double BeginFrame(int targetFrameRate)
    {
        // raylib paces inside EndDrawing; 0 or less means as fast as possible.
        Raylib.SetTargetFPS(_isFrameRateCapped ? Math.Max(targetFrameRate, 0) : 0);

        // The close request lasts one frame in raylib; remember it until the host stops.
        if (Raylib.WindowShouldClose())
        {
            _isClosing = true;
        }

        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (altDown && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        double delta = _isFirstFrame ? 1.0 / 60.0 : Raylib.GetFrameTime();
        _isFirstFrame = false;
        return delta;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_isFrameOpen)
        {
            // Nothing was presented this frame: still clear and swap so the window stays alive and input is polled.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _isFrameOpen = true;
        }

        if (_screenshotPath != null)
        {
            SaveScreenshotNow(_screenshotPath);
            _screenshotPath = null;
        }

        Raylib.EndDrawing();
        _isFrameOpen = false;
        CloseFrameCounters();
        _audio.Update();
    }

    /// <inheritdoc />
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _audio.Dispose();
        UnloadRenderResources();
        Raylib.CloseWindow();
    }

    // The screen must be read after the batched 2D drawing is flushed and before the buffers swap.
    private void SaveScreenshotNow(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        // Said before the slow PNG encoding, so start-up timing can stop at the frame itself.
        WriteLog(LogLevel.Info, "RENDER: frame read back for the screenshot");
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (Raylib.ExportImage(image, path))
            {
                WriteLog(LogLevel.Info, "RENDER: screenshot saved to " + path);
            }
            else
            {
                WriteLog(LogLevel.Warning, "RENDER: could not write the screenshot " + path + ".");
            }
        }
        catch (IOException e)
        {
            WriteLog(LogLevel.Warning, "RENDER: could not write the screenshot " + path + ": " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            WriteLog(LogLevel.Warning, "RENDER: could not write the screenshot " + path + ": " + e.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void WriteLog(LogLevel level, string message)
    {
        if (_log != null)
        {
            _log.Write(level, message);
        }
        else
        {
            _earlyLog.Add((level, message));
        }
    }
}
