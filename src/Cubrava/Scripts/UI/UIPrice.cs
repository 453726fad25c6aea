using Cubrava.Engine;

namespace Cubrava;

/// <summary>Marks a price label in the scene data; it has no behaviour of its own.</summary>
public class UIPrice : Component
{
}
