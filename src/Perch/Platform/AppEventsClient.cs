using System.Text.Json;

namespace Perch.Platform;

/// <summary>
/// The app-events analytics layer: named events with a value to sum and a few parameters, queued in the outbox
/// as lines <c>{"service":"app","event":…,"valueToSum":…,"parameters":{…},"time":…}</c>.
/// </summary>
/// <remarks>Main thread only. Events logged before <see cref="AnalyticsClient.Initialize"/> are dropped, as a real client would.</remarks>
public sealed class AppEventsClient : AnalyticsClient
{
    /// <summary>Queues an app event; parameter values may be strings, integers, floats or bools.</summary>
    /// <returns>False when the event was dropped.</returns>
    public bool LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        if (Outbox is null)
        {
            return false;
        }

        return Outbox.AppendEvent("app", json =>
        {
            json.WriteString("event", eventName);
            json.WriteNumber("valueToSum", valueToSum);
            json.WriteStartObject("parameters");
            foreach (KeyValuePair<string, object> parameter in parameters)
            {
                WriteValue(json, parameter.Key, parameter.Value);
            }

            json.WriteEndObject();
        });
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object value)
    {
        switch (value)
        {
            case int i:
                json.WriteNumber(name, i);
                break;
            case long l:
                json.WriteNumber(name, l);
                break;
            case float f:
                json.WriteNumber(name, f);
                break;
            case double d:
                json.WriteNumber(name, d);
                break;
            case bool b:
                json.WriteBoolean(name, b);
                break;
            case string s:
                json.WriteString(name, s);
                break;
            default:
                throw new ArgumentException("Parameter \"" + name + "\" has an unsupported type " + value.GetType().Name + ".", nameof(value));
        }
    }
}
