using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The best score of the mode, raised only by a higher score unless forced.</summary>
public class BestScore : Component
{
    private int bestScore_;
    private Label? text_;

    protected override void OnStart()
    {
        // The label keeps its scene text until the first store.
        text_ = GetComponent<Label>();
    }

    /// <summary>Stores and shows the value when forced or strictly higher; true when it stored.</summary>
    public bool SetBestScore(int bestScore, bool force)
    {
        if (!force && bestScore <= bestScore_)
        {
            return false;
        }

        bestScore_ = bestScore;
        if (text_ != null)
        {
            text_.Text = bestScore.ToString(CultureInfo.InvariantCulture);
        }

        return true;
    }

    public int GetBestScore() => bestScore_;
}
