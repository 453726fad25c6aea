using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// A short notice near the bottom of the screen, over everything, that a link did not open: it
/// fades in, stays a few seconds and goes; it takes no presses. A second failure while one shows
/// puts its words in the same notice and shows it for as long again.
/// </summary>
public class LinkNotice : Component
{
    public const string PrefabPath = "Prefabs/LinkNotice";

    public const float FadeInTime = 0.2f;
    public const float ShowTime = 3.5f;
    public const float FadeOutTime = 0.4f;

    private static LinkNotice? shown_;

    public Label? text;
    public CanvasGroup? group;

    private float age_;

    /// <summary>The notice on screen now, if any.</summary>
    public static LinkNotice? Shown => shown_.Exists() ? shown_ : null;

    public string Text => text?.Text ?? "";

    /// <summary>Tells the player that this link did not open (the opener's report, on the game's thread).</summary>
    public static void OnLinkFailed(string url) => Show(Words(url));

    /// <summary>What the notice says of a link that did not open.</summary>
    public static string Words(string url)
    {
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var address = url["mailto:".Length..];
            var query = address.IndexOf('?', StringComparison.Ordinal);
            return "No mail program could open the mail.\nWrite to " + (query >= 0 ? address[..query] : address);
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? "The page could not be opened.\n" + uri.Host
            : "The link could not be opened.";
    }

    public static void Show(string words)
    {
        var notice = Shown;
        if (notice == null)
        {
            var obj = Resources.Instantiate(PrefabPath);
            notice = obj?.GetComponent<LinkNotice>();
            if (notice == null)
            {
                if (obj != null)
                {
                    SceneObject.Destroy(obj);
                }

                return;
            }

            shown_ = notice;
        }

        if (notice.text != null)
        {
            notice.text.Text = words;
        }

        notice.age_ = notice.age_ > FadeInTime ? FadeInTime : notice.age_;
        notice.UpdateLook();
    }

    protected override void OnUpdate()
    {
        // On the unscaled clock: a notice goes on going while play stands still.
        age_ += Time.UnscaledDeltaTime;
        UpdateLook();
        if (age_ >= FadeInTime + ShowTime + FadeOutTime)
        {
            if (shown_ == this)
            {
                shown_ = null;
            }

            SceneObject.Destroy(SceneObject);
        }
    }

    private void UpdateLook()
    {
        if (group == null)
        {
            return;
        }

        float t = age_;
        group.Alpha = t < FadeInTime ? t / FadeInTime
            : t < FadeInTime + ShowTime ? 1f
            : Math.Clamp(1f - ((t - FadeInTime - ShowTime) / FadeOutTime), 0f, 1f);
    }
}
