/*
 * Connects popup resource paths to the methods that build them, and builds the two dim panels and
 * the system message popup itself. Register hands over the build methods without calling them, so
 * no popup object is created at that point. It also sets the static UrlOpener.Failed handler,
 * which makes a failed link show the notice registered just before. The colours here are shared
 * with other templates.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>The popup stack's own templates: the two dim panels and the system popup.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Also the base of LinkNoticeTemplate.Back, so a change here recolours the link notice's strip
    /// too.
    /// </summary>
    public static readonly Color WindowTitle = Color.FromHex("#2B3160");
    public static readonly Color ConfirmColor = Color.FromHex("#4CAF50");
    public static readonly Color CancelColor = Color.FromHex("#8C93B8");

    public static void Register(GameEngine engine)
    {
        engine.Resources.Register(BaseScene.PanelPath, BuildPanel);
        engine.Resources.Register(BaseScene.SystemTopPanelPath, BuildSystemTopPanel);
        engine.Resources.Register(BaseScene.SystemTopPopupPath, BuildSystemTopPopup);
        engine.Resources.Register(MenuPopupTemplate.Path, MenuPopupTemplate.Build);
        engine.Resources.Register(ExitPopupTemplate.Path, ExitPopupTemplate.Build);
        engine.Resources.Register(ReviewPopupTemplate.Path, ReviewPopupTemplate.Build);
        engine.Resources.Register(NextPopupTemplate.Path, NextPopupTemplate.Build);
        engine.Resources.Register(RevivePopupTemplate.Path, RevivePopupTemplate.Build);
        // Registers two paths by itself, because both consent forms come from one builder with
        // different texts.
        ConsentFormTemplate.Register(engine);
        engine.Resources.Register(LinkNotice.PrefabPath, LinkNoticeTemplate.Build);

        // A link that does not open is told on screen as well as in the log.
        UrlOpener.Failed = LinkNotice.OnLinkFailed;
    }

    /// <summary>A full-screen image that forwards a tap; the stack stretches it and sets its alpha.</summary>
    private static SceneObject BuildPanel()
    {
        var obj = new SceneObject("Panel") { Tag = Layers.UI };
        obj.AddComponent<RectTransform>();
        var image = Image(obj, null, Color.Black with { A = 0 }, raycast: true);
        // Added before the button, whose listener is a method of this component.
        var panel = obj.AddComponent<UIEmptyPanel>(p => p.image = image);
        obj.AddComponent<Button>().OnClick.AddListener(panel.OnClickEmptyArea);
        return obj;
    }

    /// <summary>
    /// Built like BuildPanel but with its own component to receive the tap; the two share no code,
    /// so a change to one has to be repeated in the other.
    /// </summary>
    private static SceneObject BuildSystemTopPanel()
    {
        var obj = new SceneObject("SystemTopPanel") { Tag = Layers.UI };
        obj.AddComponent<RectTransform>();
        var image = Image(obj, null, Color.Black with { A = 0 }, raycast: true);
        var panel = obj.AddComponent<UISystemTopPanel>(p => p.image = image);
        obj.AddComponent<Button>().OnClick.AddListener(panel.OnClickEmptyArea);
        return obj;
    }

    /// <summary>A message window with a confirm button, or yes and no buttons.</summary>
    private static SceneObject BuildSystemTopPopup()
    {
        var root = new SceneObject("SystemTopPopup") { Tag = Layers.UI };
        root.AddComponent<RectTransform>().Set(anchorMin: Vector2.Zero, anchorMax: Vector2.One, anchoredPosition: Vector2.Zero, sizeDelta: Vector2.Zero);

        var window = Rect("Window", root, Middle, position: new Vector2(0, 40), size: new Vector2(900, 620));
        Image(window, ArtKit.Panel, Color.White, raycast: true);
        var description = Text("Description", window, Middle, position: new Vector2(0, 90), size: new Vector2(780, 300), "", 60, WindowTitle);

        // The description starts empty and is handed to the popup, which can then fill in the
        // message.
        var popup = root.AddComponent<SystemTopPopup>(p => p.txtDescription = description);
        popup.btnConfirm = Button("ButtonConfirm", window, Bottom, position: new Vector2(0, 130), size: new Vector2(420, 150), ConfirmColor, "OK", null, popup.OnClickConfirm);
        popup.btnYes = Button("ButtonYes", window, Bottom, position: new Vector2(200, 130), size: new Vector2(360, 150), ConfirmColor, "YES", null, popup.OnClickYse);
        popup.btnNo = Button("ButtonNo", window, Bottom, position: new Vector2(-200, 130), size: new Vector2(360, 150), CancelColor, "NO", null, popup.OnClickNo);
        // The confirm button spans -210 to 210 and would overlap yes (20 to 380) and no (-380 to
        // -20), so the template starts with confirm alone. Code that shows the pair must hide
        // confirm.
        popup.btnYes.SceneObject.SetActive(false);
        popup.btnNo.SceneObject.SetActive(false);
        return root;
    }
}
