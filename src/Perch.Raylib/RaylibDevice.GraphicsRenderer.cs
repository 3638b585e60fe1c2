using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Perch.Core;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

using Raylib = Raylib_cs.Raylib;

public sealed partial class RaylibDevice
{
    // raylib names the driver in one info line while the window opens ("    > Renderer: llvmpipe ..." under its device
    // information; older versions wrote "GL: Renderer: ..."); nothing else tells it without a GL binding of our own.
    private const string RENDERER_LINE_PREFIX = "Renderer:";
    private const string OLD_RENDERER_LINE_PREFIX = "GL: Renderer:";

    // The log callback is a plain native function pointer, so it reaches the device opening the window through here.
    // Only the constructor sets and clears it, on the main thread, around the window's opening.
    private static RaylibDevice? s_opening;

    /// <inheritdoc />
    public GraphicsRenderer? GraphicsRenderer { get; private set; }

    /// <inheritdoc />
    /// <remarks>True when the window was asked for 4x multisampling.</remarks>
    public bool IsMultisampled { get; }

    // raylib's own printing would drop the info lines below the warning level; the callback sees them all while the
    // window opens, keeps the renderer's name and passes warnings and errors on to the log as raylib would print them.
    private unsafe void OpenWindowReadingRenderer(int width, int height, string title)
    {
        s_opening = this;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnOpeningLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            s_opening = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnOpeningLog(int level, sbyte* format, sbyte* arguments)
    {
        // An exception must not cross back into native code.
        try
        {
            RaylibDevice? device = s_opening;
            if (device is null)
            {
                return;
            }

            string message = Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
            device.ReadOpeningLine((TraceLogLevel)level, message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_opening?.WriteLog(LogLevel.Warning, "WINDOW: a driver message could not be read: " + e.Message);
        }
    }

    private static string? RendererNameIn(string message)
    {
        ReadOnlySpan<char> line = message.AsSpan().TrimStart();
        if (line.StartsWith(OLD_RENDERER_LINE_PREFIX, StringComparison.Ordinal))
        {
            return line[OLD_RENDERER_LINE_PREFIX.Length..].Trim().ToString();
        }

        if (line.StartsWith("> ", StringComparison.Ordinal) && line[2..].StartsWith(RENDERER_LINE_PREFIX, StringComparison.Ordinal))
        {
            return line[(2 + RENDERER_LINE_PREFIX.Length)..].Trim().ToString();
        }

        return null;
    }

    private void ReadOpeningLine(TraceLogLevel level, string message)
    {
        string? name = RendererNameIn(message);
        if (name is not null)
        {
            if (name.Length > 0)
            {
                GraphicsRenderer = new GraphicsRenderer(name);
            }
        }
        else if (level >= TraceLogLevel.Error)
        {
            WriteLog(LogLevel.Error, "WINDOW: " + message);
        }
        else if (level == TraceLogLevel.Warning)
        {
            WriteLog(LogLevel.Warning, "WINDOW: " + message);
        }
    }
}
