namespace Cubrava;

/// <summary>Placeholder values of features the game does not have.</summary>
public static class DummyData
{
    public static int ContinueCost = 500;
}
