using System.Numerics;
using Cubrava.Engine;
using Cubrava.SceneData;
using Cubrava.Tests.Game;

namespace Cubrava.Tests.Popups;

public class ExitReviewTermsPopupTests : IDisposable
{
    private const string TermsPath = "Popups/TermsOfServicePopup";

    // Nothing in the game opens the terms popup; the tests give it a path of their own.
    private readonly PopupScreen s_ = new(h => h.Engine.Resources.Register(TermsPath, TermsPopupTemplate.Build));

    public void Dispose() => s_.Dispose();

    private HeadlessHost Host => s_.Host;

    private static readonly Vector3 BesideTheWindow = new(0, -8.5f, 0);

    [Fact]
    public void TheBackKeyOpensTheExitPopupAndASecondBackClosesIt()
    {
        Host.Back();
        Host.Back();
        Assert.True(Host.StepUntil(() => s_.Scene.GetTopPopup() != null, 10));
        var exit = Assert.IsType<ExitPopup>(s_.Scene.GetTopPopup());
        Assert.Equal(BaseScene.ExitPopupPath, exit.SceneObject.Name);
        Assert.Equal(1, s_.Scene.GetPopupCount());

        Host.Back();
        Assert.Equal(0, s_.Scene.GetPopupCount());
        Assert.False(exit.IsAlive);
        Host.StepSeconds(0.05f);
        Assert.Empty(s_.Scene.Panels);
        Assert.False(Host.Engine.QuitRequested);
    }

    [Fact]
    public void TheExitPopupsCancelClosesItAndItsOkQuitsWithoutClosing()
    {
        var exit = s_.Open<ExitPopup>(BaseScene.ExitPopupPath);
        s_.Click(exit, "ButtonCancel");
        Assert.False(exit.IsAlive);
        Assert.Contains("ExitPopup: Cancel", Host.Logs.Lines());

        exit = s_.Open<ExitPopup>(BaseScene.ExitPopupPath);
        s_.Click(exit, "ButtonOK");
        Assert.Contains("ExitPopup: OK", Host.Logs.Lines());
        Assert.True(Host.Engine.QuitRequested);
        Assert.Same(exit, s_.Scene.GetTopPopup());
    }

    public static TheoryData<string> LockedPopups => new() { ReviewPopupTemplate.Path, TermsPath };

    [Theory]
    [MemberData(nameof(LockedPopups))]
    public void TheBackKeyAndTapsOnTheDimPanelLeaveTheReviewAndTermsPopupsOpen(string path)
    {
        var popup = s_.Open<Popup>(path);
        Host.StepSeconds(0.5f);
        Host.Back();
        Host.Tap(BesideTheWindow);
        Host.Step();
        Assert.Contains("OnClickEmptyArea", Host.Logs.Lines());
        Assert.Same(popup, s_.Scene.GetTopPopup());
        Assert.True(popup.IsAlive);
    }

    [Theory]
    [InlineData("ButtonCancel", "ReviewPopup: Cancel", false)]
    [InlineData("ButtonOK", "ReviewPopup: OK", true)]
    public void TheReviewPopupsButtonsCloseItAndRateOpensTheStore(string button, string logLine, bool rates)
    {
        var review = s_.Open<ReviewPopup>(ReviewPopupTemplate.Path);
        s_.Click(review, button);
        Assert.Contains(logLine, Host.Logs.Lines());
        Assert.False(review.IsAlive);
        // The store's link, which no desktop opens, goes as the store's web page.
        Assert.Equal(rates ? new[] { UrlOpener.StoreWebPage + "?id=" + ApplicationTable.Identifier } : Array.Empty<string>(), s_.Opened);
    }

    [Fact]
    public void TheReviewIsOfferedOnceAndTheNextGameStartsWhenItCloses()
    {
        var f = s_.Game;
        f.StartPlay();
        f.Data.ClassicPlayCount = 6;
        Assert.True(PlayToTheResultAndPressPlay(f));
        var review = Assert.IsType<ReviewPopup>(f.Scene.GetTopPopup());
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.ReviewPopupShown, 0));
        f.Host.StepSeconds(1f);
        Assert.NotEqual(EStatus.START, f.Manager.Status);

        s_.Click(review, "ButtonCancel");
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 10));

        // The next result goes straight on to a new game.
        f.StartPlay();
        Assert.False(PlayToTheResultAndPressPlay(f));
        Assert.Equal(0, f.Scene.GetPopupCount());
        Assert.Single(f.Host.Logs.Lines(), l => l == "Create Popup : " + ReviewPopupTemplate.Path);
        Assert.Empty(f.Errors());
    }

    /// <summary>Ends a classic game and presses the result's play button; true when a popup opened rather than the next game.</summary>
    private static bool PlayToTheResultAndPressPlay(GameFixture f)
    {
        f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
        f.Offer(BoardText.Shape("#"), BoardText.Shape("###", "###", "###"), null);
        f.Drop(f.Scene.Left!, 0, 1);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 400));
        f.Host.StepSeconds(2.1f);
        var play = f.Manager.Status == EStatus.BESTSCORE ? f.Scene.ButtonBestScorePlay! : f.Scene.ButtonGameOverPlay!;
        f.Host.Click(play);
        Assert.True(f.Host.StepUntil(() => f.Scene.GetTopPopup() != null || f.Manager.Status == EStatus.START, 60));
        return f.Scene.GetTopPopup() != null;
    }

    [Fact]
    public void TheTermsOkIsGreyedUntilBothBoxesAreTickedAndThenCloses()
    {
        var terms = s_.Open<TermsOfServicePopup>(TermsPath);
        var ok = terms.ButtonOk!;
        var image = ok.SceneObject.GetComponent<Image>()!;
        Assert.False(ok.Interactable);
        Assert.Same(ArtKitGrayscale, image.Material);

        s_.Click(terms, "ToggleTerms");
        Assert.True(terms.ToggleTerms!.IsOn);
        Assert.False(ok.Interactable);
        s_.Click(terms, "TogglePrivacy");
        Assert.True(ok.Interactable);
        Assert.Null(image.Material);

        s_.Click(terms, "ToggleTerms");
        Assert.False(ok.Interactable);
        Assert.Same(ArtKitGrayscale, image.Material);

        // The greyed button takes no click; calling its handler logs and clicks but keeps the popup.
        s_.Click(terms, "ButtonOk");
        terms.OnClickOk();
        Assert.Single(Host.Logs.Lines(), l => l == "TermsOfServicePopup: Ok");
        Assert.True(terms.IsAlive);

        s_.Click(terms, "ToggleTerms");
        s_.Click(terms, "ButtonOk");
        Assert.False(terms.IsAlive);
        Assert.Equal(0, s_.Scene.GetPopupCount());
    }

    private static Material ArtKitGrayscale => Cubrava.Art.ArtKit.GrayscaleMaterial;

    [Fact]
    public void TheTermsLinksOpenTheirPagesAndAgreeAllClosesWithoutTicking()
    {
        var terms = s_.Open<TermsOfServicePopup>(TermsPath);
        s_.Click(terms, "ButtonViewTerms");
        s_.Click(terms, "ButtonViewPrivacy");
        Assert.Equal(new[] { ApplicationTable.TermsURL, ApplicationTable.PrivacyURL }, s_.Opened);
        Assert.True(terms.IsAlive);

        s_.Click(terms, "ButtonAgreeAll");
        Assert.False(terms.IsAlive);
        Assert.False(terms.ToggleTerms!.IsOn);
        Assert.Equal(
            new[] { "TermsOfServicePopup: ViewTerms", "TermsOfServicePopup: ViewPrivacy", "TermsOfServicePopup: AgreeAll" },
            Host.Logs.Lines().Where(l => l.StartsWith("TermsOfServicePopup: ")));
    }
}
