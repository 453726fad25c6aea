namespace Cubrava;

/// <summary>The time-attack record. A time-attack game is never stored as in progress.</summary>
public class GameDataTimeAttack : GameDataCommon
{
    public GameDataTimeAttack()
        : base("TimeAttack")
    {
    }
}
