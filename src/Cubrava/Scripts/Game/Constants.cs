namespace Cubrava;

public static class Constants
{
    public const int BOARD_SIZE = 8;

    /// <summary>Largest extent of a piece in cells; a piece's cell objects form a BLOCK_MAX square.</summary>
    public const int BLOCK_MAX = 5;

    public const float BOARD_BLOCKS_SCALE = 1.0f;

    /// <summary>Half the distance between neighbouring cell centres, in world units.</summary>
    public const float BOARD_POSITION_SCALE = 0.6f;

    public const float TIME_ATTACK_TIME = 60.0f;

    public const int WEEKLY_CHALLENGE_BLOCK_COUNT = 999;
}
