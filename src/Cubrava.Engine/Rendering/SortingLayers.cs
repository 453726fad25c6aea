namespace Cubrava.Engine;

/// <summary>The drawing layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Default", "Game", "FX1", "Floating", "Preview", "UI", "Top" };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return 0;
    }
}
