using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// "Popups/NextPopup": no window of its own. The popup lays its eight previews and their numbers
/// out over the dim panel when it is created; the template gives the numbers their look.
/// </summary>
internal static class NextPopupTemplate
{
    public const string Path = "Popups/NextPopup";

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("NextPopup");
        root.AddComponent<NextPopup>(p => p.NumberFont = new NextPopup.LabelFont(GameLook.Gold, GameLook.TextOutline));
        return root;
    }
}
