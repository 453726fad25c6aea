using Cubrava.Engine;

namespace Cubrava;

/// <summary>Marks a popup's safe-area holder in the scene data; it has no behaviour of its own.</summary>
public class UIPopupSafeArea : Component
{
}
