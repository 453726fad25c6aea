/*
 * Feeds AudioDeviceReport with lines in the form raylib logs them, so no audio device is needed:
 * Wants picks out the useful lines and Line turns a report into one sentence.
 */
using Cubrava.Engine.Windowing;

namespace Cubrava.Engine.Tests;

/// <summary>The one log line on the audio device, made from raylib's report as the device opens.</summary>
public class AudioDeviceReportTests
{
    [Fact]
    public void TheLineNamesTheBackendAndTheDevicesRateChannelsAndFormat()
    {
        var report = new[]
        {
            "AUDIO: Device initialized successfully",
            "    > Backend:       miniaudio | PulseAudio",
            "    > Format:        32-bit IEEE Floating Point -> 16-bit Signed Integer",
            "    > Channels:      2 -> 2",
            "    > Sample rate:   48000 -> 48000",
            "    > Periods size:  1440",
            "    > Display size: 1280 x 1024",
        };
        // The range covers indexes 1 to 4: backend, format, channels and sample rate. The display
        // line has the same shape but is no part of the audio report.
        Assert.All(report[1..5], l => Assert.True(AudioDeviceReport.Wants(l)));
        Assert.False(AudioDeviceReport.Wants(report[5]));
        Assert.False(AudioDeviceReport.Wants(report[6]));

        // Of "32-bit … -> 16-bit …" the line gives the right-hand side. The report goes in whole,
        // unwanted lines included.
        Assert.Equal(
            "Audio: PulseAudio (through miniaudio), 48000 Hz, 2 channels, 16-bit Signed Integer; the game mixes at 44100 Hz, mono",
            AudioDeviceReport.Line(report));
    }

    [Fact]
    public void AReportThatSaysNothingGivesALineThatSaysSo()
    {
        Assert.Equal(
            "Audio: the device is open, and said nothing of its backend, rate, channels or format; the game mixes at 44100 Hz, mono",
            AudioDeviceReport.Line(Array.Empty<string>()));
    }
}
