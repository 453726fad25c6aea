using Cubrava.Engine;

namespace Cubrava;

/// <summary>One colour set of the home background's four images.</summary>
[Serializable]
public class BackColor
{
    public Color BackColor0;
    public Color BackColor1;
    public Color BackColor2;
    public Color BackColor3;
}
