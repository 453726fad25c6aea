/*
 * Checks the look of a single cell: material effect, colour, ghost tint, bonus mark and the reset
 * to a plain state. The constructor takes a block from the pool and activates it, and the tests
 * compare the block's own properties with what its sprite renderer shows. Changes are read
 * straight after the call, except for the bonus mark, whose pulse needs frames to run.
 */
using Cubrava.Engine;
using Cubrava.Tests.Pools;

namespace Cubrava.Tests.Pieces;

public class BlockTests : IDisposable
{
    private readonly PoolTestScene scene_ = new(initialize: true);
    private readonly Block block_;
    private readonly SpriteRenderer sprite_;

    public BlockTests()
    {
        var obj = scene_.Manager.Get("Block", null)!;
        obj.SetActive(true);
        block_ = obj.GetComponent<Block>()!;
        sprite_ = obj.GetComponent<SpriteRenderer>()!;
    }

    public void Dispose() => scene_.Dispose();

    [Fact]
    public void AnUnchangedEffectLeavesTheMaterialAlone()
    {
        block_.SetEffect(EBlockEffect.GRAYSCALE);
        Assert.Same(block_.MatGrayscale, sprite_.Material);

        // A foreign material is put in behind the block's back: if SetEffect wrote the material
        // again for the same effect, the marker would be gone.
        var marker = new Material("Marker", MaterialEffect.Normal);
        sprite_.Material = marker;
        block_.SetEffect(EBlockEffect.GRAYSCALE);
        Assert.Same(marker, sprite_.Material);

        // A value outside the known effects has to leave both the material and the stored effect
        // as they were.
        block_.SetEffect((EBlockEffect)7);
        Assert.Same(marker, sprite_.Material);
        Assert.Equal(EBlockEffect.GRAYSCALE, block_.Effect);

        block_.SetEffect(EBlockEffect.HIGHLIGHTED);
        Assert.Same(block_.MatHighlighted, sprite_.Material);
    }

    [Fact]
    public void AnOverrideColourShowsUntilRestoredWhileTheColourStays()
    {
        block_.SetColor(EBlockColor.Red);
        // Only the sprite follows the override. Color keeps the real colour, which is how
        // RestoreColor knows what to go back to.
        block_.SetOverrideColor(EBlockColor.Blue);
        Assert.Same(block_.BlockImages[(int)EBlockColor.Blue], sprite_.Sprite);
        Assert.Equal(EBlockColor.Red, block_.Color);

        block_.RestoreColor();
        Assert.Same(block_.BlockImages[(int)EBlockColor.Red], sprite_.Sprite);
        Assert.Equal(EBlockColor.Red, block_.Color);
    }

    [Fact]
    public void GhostOffIsOpaqueWhiteWhateverTheTintWas()
    {
        // Starts from a shadow-like tint to show that SetGhost sets the whole colour, not just its
        // alpha.
        sprite_.Color = new Color(0, 0, 0, 0.5f);
        block_.SetGhost(true);
        Assert.Equal(new Color(1, 1, 1, 0.3f), sprite_.Color);
        Assert.True(block_.IsGhost);

        block_.SetGhost(false);
        Assert.Equal(Color.White, sprite_.Color);
        Assert.False(block_.IsGhost);
    }

    [Fact]
    public void TheBonusMarkShowsOnTopAndRewindsWhenTakenOff()
    {
        var mark = block_.SceneObject.Find("BonusTime")!;
        var pulse = mark.GetComponent<TweenAnimation>()!;
        var start = mark.LocalScale;

        block_.SetBonusTime(true);
        Assert.True(mark.ActiveSelf && block_.IsBonusTime);
        Assert.Equal(1, mark.GetComponent<SpriteRenderer>()!.SortingOrder);
        // Lets the pulse move the scale away from its start, so that the equality after switching
        // off proves a rewind.
        scene_.Host.StepSeconds(0.2f);
        Assert.NotEqual(start, mark.LocalScale);

        block_.SetBonusTime(false);
        Assert.False(mark.ActiveSelf || block_.IsBonusTime);
        Assert.Equal(start, mark.LocalScale);
        Assert.False(pulse.IsPlaying);

        // Shown again, it plays from its beginning.
        block_.SetBonusTime(true);
        scene_.Host.Step();
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void TakingOffAMarkThatWasNeverShownIsHarmless()
    {
        block_.SetBonusTime(false);
        Assert.False(block_.SceneObject.Find("BonusTime")!.ActiveSelf);
        Assert.False(block_.IsBonusTime);
    }

    [Fact]
    public void ResetBlockGivesAPlainCellOnTheGameLayer()
    {
        block_.SetEffect(EBlockEffect.GRAYSCALE);
        block_.SetGhost(true);
        block_.SetBonusTime(true);
        // Moves the block and its children to another layer, so the reset must reach the bonus
        // mark as well as the block's own sprite.
        Util.SetSortingLayerRecursively(block_.SceneObject, "Floating", -1);

        block_.ResetBlock();

        Assert.False(block_.IsGhost || block_.IsBonusTime);
        Assert.Equal(EBlockEffect.NORMAL, block_.Effect);
        Assert.Same(block_.MatOriginal, sprite_.Material);
        Assert.Equal(("Game", 0), (sprite_.SortingLayerName, sprite_.SortingOrder));
        Assert.Equal("Game", block_.SceneObject.Find("BonusTime")!.GetComponent<SpriteRenderer>()!.SortingLayerName);
        // No particular colour is promised after a reset, only one of the seven, with the sprite
        // matching it.
        Assert.InRange((int)block_.Color, 0, 6);
        Assert.Same(block_.BlockImages[(int)block_.Color], sprite_.Sprite);
    }
}
