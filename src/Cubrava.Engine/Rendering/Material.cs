namespace Cubrava.Engine;

/// <summary>A named material; the effect says how the host shades what uses it.</summary>
public sealed record Material(string Name, MaterialEffect Effect);
