namespace Cubrava;

public enum EGameMode
{
    TUTORIAL = 0,
    CLASSIC = 1,
    TIMEATTACK = 2,
    WEEKLYCHALLENGE = 3,
}

public enum EStatus
{
    INIT = 0,
    START = 1,
    PLAY = 2,
    NOSPACE = 3,
    TIMEISUP = 4,
    REVIVE = 5,
    GAMEOVER = 6,
    BESTSCORE = 7,
}

/// <summary>Block colours; <see cref="Max"/> doubles as "no colour yet".</summary>
public enum EBlockColor
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    Green = 3,
    Sky = 4,
    Blue = 5,
    Purple = 6,
    Max = 7,
}

/// <summary>The names of the seven block colours in index order, as template paths and logs use them.</summary>
public static class BlockColorNames
{
    public static readonly string[] All = Make();

    private static string[] Make()
    {
        var names = new string[(int)EBlockColor.Max];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = ((EBlockColor)i).ToString();
        }

        return names;
    }
}

public enum EBlockEffect
{
    NORMAL = 0,
    GRAYSCALE = 1,
    HIGHLIGHTED = 2,
}
