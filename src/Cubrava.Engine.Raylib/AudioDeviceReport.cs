namespace Cubrava.Engine.Windowing;

/// <summary>
/// The one log line on the audio device, from raylib's own report as the device opened
/// ("    > Backend:       miniaudio | PulseAudio", "    > Format:        32-bit IEEE Floating Point
/// -> 32-bit IEEE Floating Point", ...): the backend, and the device's side of the rate, channels
/// and sample format.
/// </summary>
internal static class AudioDeviceReport
{
    private static readonly string[] Keys = { "Backend", "Format", "Channels", "Sample rate" };

    /// <summary>Whether a report line is one the line is made of.</summary>
    public static bool Wants(string message) => Value(message, out _) != null;

    public static string Line(IReadOnlyList<string> report)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var message in report)
        {
            if (Value(message, out var key) is { } value)
            {
                found[key] = value;
            }
        }

        if (found.Count == 0)
        {
            return $"Audio: the device is open, and said nothing of its backend, rate, channels or format; the game mixes at {AudioMix.Rate} Hz, mono";
        }

        string Of(string key) => found.TryGetValue(key, out var v) ? v : "unknown";
        var backend = Of("Backend");
        int bar = backend.IndexOf('|', StringComparison.Ordinal);
        if (bar >= 0)
        {
            backend = $"{backend[(bar + 1)..].Trim()} (through {backend[..bar].Trim()})";
        }

        return $"Audio: {backend}, {Of("Sample rate")} Hz, {Of("Channels")} channels, {Of("Format")}; the game mixes at {AudioMix.Rate} Hz, mono";
    }

    /// <summary>The device's side of a report line ("a -> b" gives b), or null for another line.</summary>
    private static string? Value(string message, out string key)
    {
        key = "";
        var text = message.TrimStart();
        if (!text.StartsWith("> ", StringComparison.Ordinal))
        {
            return null;
        }

        text = text[2..];
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || Array.IndexOf(Keys, text[..colon]) is var at && at < 0)
        {
            return null;
        }

        key = Keys[at];
        var value = text[(colon + 1)..].Trim();
        int arrow = value.IndexOf("->", StringComparison.Ordinal);
        return arrow >= 0 ? value[(arrow + 2)..].Trim() : value;
    }
}
