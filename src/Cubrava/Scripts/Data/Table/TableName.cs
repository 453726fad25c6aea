namespace Cubrava;

/// <summary>Table names: the registry keys and the resource names under "Tables/".</summary>
public static class TableName
{
    public const string Text = "text";
    public const string ForbiddenText = "forbidden_text";
    public const string BlockSpawnRate = "block_spawn_rate";
}
