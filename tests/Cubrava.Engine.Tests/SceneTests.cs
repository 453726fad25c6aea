using System.Numerics;

namespace Cubrava.Engine.Tests;

public class SceneTests
{
    private static (List<string> Journal, List<string> Loaded) Register(HeadlessHost host)
    {
        var journal = new List<string>();
        var loaded = new List<string>();
        foreach (var name in new[] { "HomeScene", "GameScene" })
        {
            host.Engine.Scenes.Register(name, () =>
                new SceneObject(name + " Root").AddComponent<Probe>(p => { p.Journal = journal; p.Label = name; }));
        }

        host.Engine.Scenes.SceneLoaded += loaded.Add;
        return (journal, loaded);
    }

    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        using var host = new HeadlessHost();
        var (journal, loaded) = Register(host);
        host.Engine.Scenes.LoadSceneNow("HomeScene");
        var home = host.Engine.Find("HomeScene Root")!;
        var survivor = new SceneObject("Platform") { KeepAcrossScenes = true };
        var survivorChild = new SceneObject("Analytics", survivor);
        host.Step();

        var load = host.Engine.Scenes.LoadScene("GameScene");
        Assert.False(load.IsDone);
        Assert.True(home.Exists());
        host.Step();
        Assert.True(load.IsDone);
        Assert.False(home.Exists());
        Assert.Contains("HomeScene:destroy", journal);
        Assert.True(survivor.Exists());
        Assert.True(survivorChild.Exists());
        Assert.NotNull(host.Engine.Find("GameScene Root"));
        Assert.Equal("GameScene", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "HomeScene", "GameScene" }, loaded);

        // The new scene's components start in the next frame like any others.
        Assert.DoesNotContain("GameScene:start", journal);
        host.Step();
        Assert.Contains("GameScene:start", journal);
    }

    [Fact]
    public void AnAsynchronousLoadCanBePolledAndAwaited()
    {
        using var host = new HeadlessHost();
        var (_, loaded) = Register(host);
        host.Engine.Scenes.LoadSceneNow("HomeScene");
        var load = host.Engine.Scenes.LoadSceneAsync("GameScene");
        int completedEvents = 0;
        load.Completed += _ => completedEvents++;
        Assert.True(host.StepUntil(() => load.IsDone, maxFrames: 5));
        Assert.True(load.Task.IsCompletedSuccessfully);
        Assert.Equal(1, completedEvents);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("GameScene", loaded[^1]);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Scene 'NoSuchScene' is not registered");
        Register(host);
        host.Engine.Scenes.LoadSceneNow("HomeScene");
        var load = host.Engine.Scenes.LoadScene("NoSuchScene");
        host.Step(3);
        Assert.False(load.IsDone);
        Assert.Equal("HomeScene", host.Engine.Scenes.ActiveSceneName);
        Assert.True(host.Logs.Contains("Scene 'NoSuchScene' is not registered", LogLevel.Error));
    }

    [Fact]
    public void TemplatesBuildAFreshTreeEveryTime()
    {
        using var host = new HeadlessHost();
        int built = 0;
        host.Engine.Resources.Register("Prefabs/Block", () =>
        {
            built++;
            var root = new SceneObject("Block");
            new SceneObject("Shadow", root);
            return root;
        });
        var prefab = Resources.Load("Prefabs/Block")!;
        Assert.Equal("Block", prefab.Name);
        Assert.Null(Resources.Load("Prefabs/Nothing"));

        var parent = new SceneObject("Board") { Position = new Vector3(5, 0, 0) };
        var a = prefab.Instantiate(parent);
        var b = Resources.Instantiate("Prefabs/Block")!;
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.NotSame(a.Find("Shadow"), b.Find("Shadow"));
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(5, 0, 0), a.Position);
    }

    [Fact]
    public void TextAssetsComeFromFilesBesideTheGameOrFromCode()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataDirectory, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        File.WriteAllText(Path.Combine(root, "Tables", "text.tsv"), "key\tvalue\n");
        host.Engine.Resources.TextRoot = root;
        Assert.Equal("key\tvalue\n", Resources.LoadText("Tables/text"));
        Assert.Null(Resources.LoadText("Tables/missing"));
        host.Engine.Resources.RegisterText("Tables/text", "from code");
        Assert.Equal("from code", Resources.LoadText("Tables/text"));
    }
}
