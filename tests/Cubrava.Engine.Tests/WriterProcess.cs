using System.Diagnostics;

namespace Cubrava.Engine.Tests;

/// <summary>The preference writer (a real engine on a data folder) as a process of its own.</summary>
internal static class WriterProcess
{
    public static Process Start(string dataDirectory)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Cubrava.Engine.Tests.PrefsWriter.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(dataDirectory);
        return Process.Start(psi)!;
    }

    /// <summary>Kills it when it still runs and waits for it: a writer is never left behind.</summary>
    public static void Stop(Process child)
    {
        if (!child.HasExited)
        {
            child.Kill(entireProcessTree: true);
        }

        child.WaitForExit();
    }

    /// <summary>Reads the rounds it reports until it has reported <paramref name="until"/>; the last one read.</summary>
    public static int ReadRounds(Process child, int until)
    {
        int last = 0;
        while (last < until)
        {
            var line = child.StandardOutput.ReadLine();
            if (line == null)
            {
                Assert.Fail("the writer ended early: " + child.StandardError.ReadToEnd());
            }

            last = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);
        }

        return last;
    }
}
