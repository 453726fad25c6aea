using Cubrava.Engine;

namespace Cubrava;

/// <summary>Gives the home screen's four background images one colour set drawn from the list.</summary>
public class HomeBackground : Component
{
    public Image? Back0;
    public Image? Back1;
    public Image? Back2;
    public Image? Back3;
    public List<BackColor>? ColorList;

    protected override void OnStart()
    {
        if (Back0 == null || Back1 == null || Back2 == null || Back3 == null || ColorList == null || ColorList.Count == 0)
        {
            return;
        }

        var set = ColorList[Rng.Range(0, ColorList.Count)];
        Back0.Color = set.BackColor0;
        Back1.Color = set.BackColor1;
        Back2.Color = set.BackColor2;
        Back3.Color = set.BackColor3;
    }
}
