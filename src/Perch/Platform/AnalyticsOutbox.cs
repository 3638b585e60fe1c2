using System.Text;
using System.Text.Json;
using Perch.Core;

namespace Perch.Platform;

/// <summary>
/// A file of analytics events queued for a later upload, one JSON object per line. Nothing here touches the
/// network; an uploader (not part of the game) would send the lines and empty the file.
/// </summary>
/// <remarks>Main thread only. A write that fails is logged once and the event dropped: analytics never stop play.</remarks>
public sealed class AnalyticsOutbox
{
    /// <summary>The outbox file's name in the data folder.</summary>
    public const string FILE_NAME = "analytics-outbox.jsonl";

    /// <summary>Above this size new events are dropped, so an outbox that is never uploaded cannot fill the disk.</summary>
    public const long MAX_BYTES = 1024 * 1024;

    private readonly EngineLog _log;
    private bool _hasReportedProblem;

    /// <summary>An outbox at <paramref name="path"/>, reporting problems to <paramref name="log"/>.</summary>
    public AnalyticsOutbox(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _log = log;
    }

    /// <summary>The outbox file.</summary>
    public string Path { get; }

    /// <summary>When true, failed writes are not logged: for a folder whose trouble the host has already reported.</summary>
    public bool IsQuiet { get; init; }

    /// <summary>
    /// Appends one event as a JSON object line: the service name, the fields <paramref name="writeFields"/>
    /// writes, then the time; false when it was dropped.
    /// </summary>
    public bool AppendEvent(string service, Action<Utf8JsonWriter> writeFields)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        ArgumentNullException.ThrowIfNull(writeFields);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("service", service);
            writeFields(json);
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteEndObject();
        }

        return Append(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>Appends one event line; false when it was dropped.</summary>
    public bool Append(string jsonLine)
    {
        ArgumentNullException.ThrowIfNull(jsonLine);
        if (jsonLine.Contains('\n', StringComparison.Ordinal))
        {
            throw new ArgumentException("An event must be one line.", nameof(jsonLine));
        }

        try
        {
            var file = new FileInfo(Path);
            if (file.Exists && file.Length >= MAX_BYTES)
            {
                ReportOnce("ANALYTICS: the outbox is full; events are dropped until it is uploaded.");
                return false;
            }

            File.AppendAllText(Path, jsonLine + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce("ANALYTICS: the outbox cannot be written (" + e.Message + "); events are dropped.");
            return false;
        }
    }

    private void ReportOnce(string line)
    {
        if (!_hasReportedProblem && !IsQuiet)
        {
            _hasReportedProblem = true;
            _log.Warning(line);
        }
    }
}
