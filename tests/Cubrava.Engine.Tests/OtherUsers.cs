using System.Diagnostics;
using System.Globalization;

namespace Cubrava.Engine.Tests;

/// <summary>A test that makes users of its own, which takes root on Linux; skipped elsewhere.</summary>
public sealed class AsRootFactAttribute : FactAttribute
{
    public AsRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "makes users of its own, which takes root on Linux";
        }
    }
}

/// <summary>A user made for one test (with a group of its own) and removed after it.</summary>
internal sealed class ThrowawayUser : IDisposable
{
    private ThrowawayUser(string name, uint id, uint group)
    {
        Name = name;
        Id = id;
        Group = group;
    }

    public string Name { get; }

    public uint Id { get; }

    public uint Group { get; }

    public static ThrowawayUser Make()
    {
        var name = "cbv" + Guid.NewGuid().ToString("N")[..8];
        Run("useradd", "-M", "-U", "-s", "/usr/sbin/nologin", name);
        uint id = uint.Parse(Run("id", "-u", name).Trim(), CultureInfo.InvariantCulture);
        uint group = uint.Parse(Run("id", "-g", name).Trim(), CultureInfo.InvariantCulture);
        return new ThrowawayUser(name, id, group);
    }

    /// <summary>Gives the path to this user (and its group).</summary>
    public void Owns(string path) => Run("chown", "-h", $"{Id}:{Group}", path);

    /// <summary>A shell command run as this user; its output, and a failure when it fails.</summary>
    public string Shell(string command) => Run("setpriv", $"--reuid={Id}", $"--regid={Group}", "--clear-groups", "sh", "-c", command);

    /// <summary>The preference writer's single start (see PrefsWriter) as this user: its status and its terminal lines.</summary>
    public (int Status, string[] Lines) StartWriter(string dataDirectory, string home)
    {
        var writer = Path.Combine(ReadableWriterFolder.Value, "Cubrava.Engine.Tests.PrefsWriter.dll");
        var psi = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = ReadableWriterFolder.Value,
        };
        foreach (var a in new[] { $"--reuid={Id}", $"--regid={Group}", "--clear-groups", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", writer, "start", dataDirectory })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_CLI_HOME"] = home;
        using var child = Process.Start(psi)!;
        var error = child.StandardError.ReadToEndAsync();
        child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the writer did not end");
        return (child.ExitCode, error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // The tests' own folder may be closed to other users (a clone in a private temporary folder):
    // the writer and the assemblies it loads are copied once into a folder every user can read.
    private static readonly Lazy<string> ReadableWriterFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "cubrava-writer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Cubrava.*"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        Run("chmod", "-R", "a+rX", folder);

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

    public void Dispose()
    {
        try
        {
            Run("userdel", Name);
        }
        catch (Xunit.Sdk.XunitException)
        {
            // Left behind at worst: a user without a home or a shell.
        }
    }

    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(" ", args)}: {error.Result}");
        return output;
    }
}

/// <summary>A theory that makes users of its own, which takes root on Linux; skipped elsewhere.</summary>
public sealed class AsRootTheoryAttribute : TheoryAttribute
{
    public AsRootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "makes users of its own, which takes root on Linux";
        }
    }
}
