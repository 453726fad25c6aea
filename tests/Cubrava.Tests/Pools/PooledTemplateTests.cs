/*
 * Checks that the templates registered by PrefabLibrary carry the components, child objects and
 * starting states that the game looks up on them. Each test opens a PoolTestScene without
 * initializing the manager, so no pool takes part: a template is loaded by its path, instantiated
 * directly and inspected. A renamed path, child or component in a template shows up here as a
 * null.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

/// <summary>What the game's code expects to find on each pooled template.</summary>
public class PooledTemplateTests
{
    /// <summary>
    /// Runs over the whole PoolTable, so a new row is checked without a change here. Instantiate
    /// must give the copy exactly the template's name, with nothing added.
    /// </summary>
    [Fact]
    public void EveryPoolPathResolvesToATemplateNamedAfterItsKey()
    {
        using var scene = new PoolTestScene();
        foreach (var (path, _) in ResourceManager.PoolTable)
        {
            var template = scene.Engine.Resources.Load(path);
            Assert.NotNull(template);
            var copy = template!.Instantiate();
            Assert.Equal(template.Name, copy.Name);
        }
    }

    [Fact]
    public void TheBlockCarriesItsSpritesMaterialsAndBonusMark()
    {
        using var scene = new PoolTestScene();
        var obj = scene.Engine.Resources.Load("Prefabs/Block")!.Instantiate();

        var block = obj.GetComponent<Block>();
        Assert.NotNull(block);
        Assert.Equal(7, block!.BlockImages.Count);
        // Seven entries and seven distinct ones together mean that no sprite stands in the list
        // twice.
        Assert.Equal(7, block.BlockImages.Distinct().Count());
        Assert.Equal(MaterialEffect.Normal, block.MatOriginal!.Effect);
        Assert.Equal(MaterialEffect.Grayscale, block.MatGrayscale!.Effect);
        Assert.Equal(MaterialEffect.Highlighted, block.MatHighlighted!.Effect);
        // The mark starts switched off, so Find has to reach inactive children as well; its
        // renderer and tween must already be there for when it is shown.
        var mark = obj.Find("BonusTime");
        Assert.NotNull(mark);
        Assert.NotNull(mark!.GetComponent<SpriteRenderer>());
        Assert.NotNull(mark.GetComponent<TweenAnimation>());
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void ThePieceTemplateCarriesThePieceComponent()
    {
        using var scene = new PoolTestScene();
        Assert.NotNull(scene.Engine.Resources.Load("Prefabs/BlockSet")!.Instantiate().GetComponent<BlockSet>());
    }

    /// <summary>
    /// A sample of the effect paths, some ending in _01 and some not. The particle system is asked
    /// of the copy itself, so one that sat on a child would not do.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/FX/FX_BlockDrop_Red")]
    [InlineData("Prefabs/FX/FX_BlockDrop_Purple")]
    [InlineData("Prefabs/FX/FX_Guide_Green_01")]
    [InlineData("Prefabs/FX/FX_Removal_Blue_01")]
    [InlineData("Prefabs/FX/FX_RemainingRemoval_Orange")]
    [InlineData("Prefabs/FX/FX_ReviveCount")]
    [InlineData("Prefabs/FX/FX_Burst_BingBing_01")]
    [InlineData("Prefabs/FX/FX_Charging")]
    public void EffectsHaveAParticleSystemOnTheirRoot(string path)
    {
        using var scene = new PoolTestScene();
        Assert.NotNull(scene.Engine.Resources.Load(path)!.Instantiate().GetComponent<ParticleSystem>());
    }

    [Fact]
    public void SelfEndingEffectsPlayOutWhileGuidesStayOn()
    {
        using var scene = new PoolTestScene();
        var drop = scene.Engine.Resources.Load("Prefabs/FX/FX_BlockDrop_Sky")!.Instantiate().GetComponent<ParticleSystem>()!;
        var removal = scene.Engine.Resources.Load("Prefabs/FX/FX_Removal_Sky_01")!.Instantiate().GetComponent<ParticleSystem>()!;
        var guide = scene.Engine.Resources.Load("Prefabs/FX/FX_Guide_Sky_01")!.Instantiate().GetComponent<ParticleSystem>()!;

        // Nothing here starts the effects. The guide still playing after two seconds shows that it
        // starts by itself and does not run out, while the drop and removal effects have ended by
        // then.
        scene.Host.StepSeconds(2f);

        Assert.True(drop.IsStopped);
        Assert.True(removal.IsStopped);
        Assert.True(guide.IsPlaying);
    }

    [Theory]
    [InlineData("Prefabs/Text/TMP_Typo_Good")]
    [InlineData("Prefabs/Text/TMP_Typo_Incredible")]
    [InlineData("Prefabs/Text/TMP_Typo_Score")]
    [InlineData("Prefabs/Text/TMP_Typo_Plus")]
    public void TextsAreLabelsOnFloatingWithTweenAnimations(string path)
    {
        using var scene = new PoolTestScene();
        var obj = scene.Engine.Resources.Load(path)!.Instantiate();

        Assert.Equal("Floating", obj.GetComponent<Label>()!.SortingLayerName);
        var tweens = new List<TweenAnimation>();
        // GetComponents fills the list it is given. One tween is enough to pass, since the number
        // differs in no checked way between the texts.
        obj.GetComponents(tweens);
        Assert.NotEmpty(tweens);
    }

    [Fact]
    public void TheComboSetHasItsNumberAndBothGlows()
    {
        using var scene = new PoolTestScene();
        var obj = scene.Engine.Resources.Load("Prefabs/Text/TMP_ComboSet")!.Instantiate();

        Assert.NotNull(obj.Find("TMP_Combo_Num")!.GetComponent<Label>());
        // Both glows must exist as children but start switched off, so a combo text shows without
        // them until they are turned on.
        Assert.False(obj.Find("FX_No_01")!.ActiveSelf);
        Assert.False(obj.Find("FX_No_02")!.ActiveSelf);
    }
}
