using System.Numerics;

namespace Cubrava.Engine.Tests;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("mailto:help@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyTheGamesSchemesAreOpened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var failed = new List<string>();
        UrlOpener.Failed = failed.Add;
        List<string> seen;
        bool result;
        try
        {
            seen = Open(url, out result);
        }
        finally
        {
            UrlOpener.Failed = null;
        }

        Assert.Equal(opened, result);
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        Assert.Equal(opened ? Array.Empty<string>() : new[] { url }, failed);
        Assert.Equal(!opened, host.Logs.Contains($"OpenURL refused: {url}", LogLevel.Warning));
    }

    /// <summary>Opens the link with the system opener replaced; what the opener was given.</summary>
    private static List<string> Open(string url, out bool result)
    {
        var seen = new List<string>();
        UrlOpener.Override = u =>
        {
            seen.Add(u);
            return true;
        };
        try
        {
            result = UrlOpener.Open(url);
        }
        finally
        {
            UrlOpener.Override = null;
        }

        return seen;
    }

    [Theory]
    [InlineData("https://example.org/terms", "https://example.org/terms", "OpenURL https://example.org/terms")]
    [InlineData("https://player:secret@example.org/x", "https://player:secret@example.org/x", "OpenURL https://***@example.org/x")]
    [InlineData("mailto:help@example.org", "mailto:help@example.org", "OpenURL mailto:help@example.org")]
    // A phone store's link, which no desktop opens, goes as the store's web page.
    [InlineData("market://details?id=game", "https://play.google.com/store/apps/details?id=game", "OpenURL https://play.google.com/store/apps/details?id=game")]
    [InlineData("market://search?q=game", "https://play.google.com/store/apps", "OpenURL https://play.google.com/store/apps")]
    public void TheOpenerGetsTheLinkAsADesktopOpensItAndTheLogNoPassword(string url, string opened, string logged)
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { opened }, Open(url, out bool result));
        Assert.True(result);
        Assert.Equal(new[] { logged }, host.Logs.Lines().Where(l => l.StartsWith("OpenURL", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Logs.Lines(), l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkTheOpenerCannotOpenIsLoggedAndTold()
    {
        using var host = new HeadlessHost();
        var failed = new List<string>();
        UrlOpener.Failed = failed.Add;
        UrlOpener.Override = _ => false;
        try
        {
            Assert.False(UrlOpener.Open("mailto:help@example.org"));
        }
        finally
        {
            UrlOpener.Override = null;
            UrlOpener.Failed = null;
        }

        Assert.Equal(new[] { "mailto:help@example.org" }, failed);
        Assert.Equal(new[] { "OpenURL failed: mailto:help@example.org did not open" }, host.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void ARefusedLinkIsLoggedWithoutItsPassword()
    {
        using var host = new HeadlessHost();
        Assert.False(UrlOpener.Open("ftp://player:secret@example.org/file"));
        Assert.Equal(new[] { "OpenURL refused: ftp://***@example.org/file" }, host.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void HapticsAreLoggedUnlessSwitchedOff()
    {
        using var host = new HeadlessHost();
        Haptics.Play(HapticKind.Success);
        Assert.Equal(HapticKind.Success, Haptics.Last);
        Assert.True(host.Logs.Contains("Haptic Success", LogLevel.Info));
        Haptics.Enabled = false;
        Haptics.Play(HapticKind.Heavy);
        Assert.Equal(1, Haptics.Count);
        Assert.False(host.Engine.Device.SupportsVibration);
    }

    [Fact]
    public void LogLinesReachTheLogFile()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "logs", "game.log");
        Log.OpenFile(path);
        try
        {
            Log.Warning("one line");
        }
        finally
        {
            Log.CloseFile();
        }

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith("Warning one line", line);
    }

    [Fact]
    public void SilentSourcesPlayForTheClipsLength()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Drop", new short[4410], 44100);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(5, 0.02f);
        Assert.True(source.IsPlaying);
        host.Step(1, 0.02f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.Step(100, 0.02f);
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(host.Engine.Audio.Available);
    }

    [Fact]
    public void ParticlesPlayWhenActivatedAndStopOrClear()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Sweep");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 8;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.Duration = 0.2f;
        });
        Assert.True(ps.IsStopped);
        o.SetActive(true);
        host.Step();
        Assert.True(ps.IsPlaying);
        Assert.Equal(8, ps.ParticleCount);
        host.Step(20, 0.05f);
        Assert.True(ps.IsStopped);

        ps.Play();
        host.Step();
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        ps.Clear();
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(0, 100, 64)]
    [InlineData(96, 200, 96)]
    [InlineData(48, 36, 36)]
    [InlineData(0, 3, 3)]
    public void ABurstIsCappedAtTheSystemsMostParticles(int maxParticles, int burst, int alive)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Burst");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>(p =>
        {
            if (maxParticles > 0)
            {
                p.MaxParticles = maxParticles;
            }

            p.Burst = burst;
            p.LifetimeMin = p.LifetimeMax = 1f;
        });

        o.SetActive(true);
        host.Step();

        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesAliveStayAsTheyWereWhenMoreAreEmitted()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Stream");
        var ps = o.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 3;
            p.LifetimeMin = p.LifetimeMax = 5f;
            p.Gravity = 1f;
        });
        host.Step(5);
        var before = ps.Particles.ToArray();

        ps.Emit(40);

        Assert.Equal(43, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[..3].ToArray());
        ps.Emit(40);
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void ParticleSystemsShownAndHiddenWithoutEmittingHoldNoParticleBuffer()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Parked");
        root.SetActive(false);

        // Made, shown and hidden as pooled copies are, with nothing emitted: well under one buffer of 64 particles each.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Effect");
            o.AddComponent<ParticleSystem>(p => p.Burst = 0);
            o.SetParent(root, false);
        }

        root.SetActive(true);
        root.SetActive(false);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(made < 100 * 64 * 52 / 2, $"{made} bytes");
    }

    [Fact]
    public void AnimatorPlaysStatesAndFollowsBoolParameters()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Chest");
        var anim = o.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 1f, loop: true);
            a.AddState("Open", 0.5f, (obj, t) => obj.LocalScale = new Vector3(1 + t, 1, 1), next: "Idle");
            a.AddBoolTransition("open", true, "Open");
            a.DefaultState = "Idle";
        });
        Assert.True(anim.IsInState("Idle"));
        anim.SetBool("open", true);
        Assert.True(anim.GetBool("open"));
        Assert.Equal("Open", anim.CurrentState);
        host.Step(1, 0.25f);
        Assert.Equal(1.5f, o.LocalScale.X, 4);
        host.Step(1, 0.25f);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(2f, o.LocalScale.X, 4);
        anim.Play("Missing");
        Assert.True(host.Logs.Contains("Animator on 'Chest': no state 'Missing'", LogLevel.Warning));
    }
}
