namespace Cubrava;

/// <summary>
/// The tutorial's steps inside the game: its boards, its guide and its hand-over to classic. They
/// have not been built yet; these are the places where the controller calls them.
/// </summary>
public partial class GameManager
{
    /// <summary>The first frame of play of a tutorial game: board 0 and its piece.</summary>
    private void _StartTutorial()
    {
    }

    /// <summary>A tutorial drop that was refused: the guide shows the way again.</summary>
    private void _ReplayTutorialGuide()
    {
    }

    /// <summary>A piece placed in the tutorial, after its points: the third one ends the tutorial.</summary>
    private void _OnTutorialPiecePlaced()
    {
    }

    /// <summary>The next tutorial board; the all-clear show calls it when it ends. Nothing outside the tutorial.</summary>
    public void DoLoadTutorial()
    {
    }

    /// <summary>Development demo: the demonstration board and three upright bars.</summary>
    public void SetAllClear()
    {
    }
}
