using Cubrava.Engine.Windowing;

namespace Cubrava.Engine.Tests;

/// <summary>The font files the faces are made from: held while faces are being made, let go once a scene's are, read again for a later face.</summary>
public class FontFileTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public void AFaceAskedForAfterTheFilesAreLetGoReadsItsFileAgain()
    {
        // No uploads: the faces are only rasterized ahead, which needs no window.
        using var fonts = new Fonts();
        fonts.Prefetch(30, bold: true);
        Assert.True(SpinWait.SpinUntil(() => fonts.FilesHeld == 1, Wait), "the bold face's file is read for its first face");

        fonts.LetFilesGo();
        Assert.Equal(0, fonts.FilesHeld);

        fonts.Prefetch(60, bold: true);
        Assert.True(SpinWait.SpinUntil(() => fonts.FilesHeld == 1, Wait), "a later face reads the file again");
    }
}
