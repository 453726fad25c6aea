/*
 * Builds the dim panels that sit behind popups and animates image alpha in frame-stepped routines.
 * CreateDarkenImage stops the running fade before it blanks the listed panels, since that fade
 * would otherwise go on writing alpha to one of them. It then instantiates a panel, stretches it
 * over the popup parent and adds it to currentPanels. FadeIn and FadeOut are iterators, so they do
 * nothing until a routine steps them, and both start from the image's current alpha.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The dim panels behind the popups, and the fades of their images.</summary>
public partial class BaseScene
{
    public const string PanelPath = "Prefabs/Panel";

    private const float PanelFadeTime = 0.2f;
    /// <summary>
    /// Loaded on first use and kept; a failed load leaves it null, so the next call tries again.
    /// </summary>
    private Prefab? _panelPrefab;

    // ---- dim panels ----

    /// <summary>Adds a dim panel over the screen; <paramref name="targetAlpha"/> is on the 0..255 scale.</summary>
    public UIEmptyPanel? CreateDarkenImage(float targetAlpha, bool fadeIn)
    {
        // Only the newest panel is visible.
        panelFade_?.Stop();
        panelFade_ = null;
        for (int i = 0; i < currentPanels.Count; i++)
        {
            SetPanelAlpha(currentPanels[i], 0f);
        }

        _panelPrefab ??= Resources.Load(PanelPath);
        if (_panelPrefab == null)
        {
            Log.Error("Dim panel template not found : " + PanelPath);
            return null;
        }

        var obj = _panelPrefab.Instantiate();
        var panel = obj.GetComponent<UIEmptyPanel>();
        if (panel == null)
        {
            Log.Error("Dim panel template has no panel component : " + PanelPath);
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        panel.Scene = this;
        panel.image ??= obj.GetComponent<Image>();
        SetPanelAlpha(panel, 0f);
        Stretch(obj, PopupParent());
        currentPanels.Add(panel);

        // The count includes the panel just added, so 1 means nothing was dimmed before. With
        // others listed, the new panel takes its alpha at once, as they were just blanked and a
        // fade from 0 would flash the screen bright.
        if (fadeIn && currentPanels.Count == 1 && panel.image != null)
        {
            panelFade_ = StartRoutine(FadeIn(panel.image, PanelFadeTime, targetAlpha));
        }
        else
        {
            var alpha = targetAlpha / 255f;
            SetPanelAlpha(panel, alpha);
            Log.Info("panel Alpha : " + alpha.ToString(CultureInfo.InvariantCulture));
        }

        return panel;
    }

    private static void Stretch(SceneObject obj, SceneObject? parent)
    {
        if (parent != null)
        {
            obj.SetParent(parent, false);
        }

        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta make the panel follow its parent's
        // size.
        rt.Set(anchorMin: Vector2.Zero, anchorMax: Vector2.One, anchoredPosition: Vector2.Zero, sizeDelta: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
    }

    private static void SetPanelAlpha(UIEmptyPanel panel, float alpha)
    {
        if (panel.Exists() && panel.image.Exists())
        {
            panel.image.Color = Color.Black with { A = alpha };
        }
    }

    /// <summary>Raises an image's alpha from where it is to <paramref name="targetAlpha"/>/255 over <paramref name="time"/> seconds.</summary>
    public IEnumerator FadeIn(Image image, float time, float targetAlpha)
    {
        var target = targetAlpha / 255f;
        // Negated so that NaN takes this branch along with negative times.
        if (!(time >= 0))
        {
            image.Alpha = target;
            yield break;
        }

        var a0 = image.Alpha;
        float t = 0;
        while (true)
        {
            if (!image.Exists())
            {
                yield break;
            }

            // From 0 to a target of 0.8 over 0.2 seconds, 0.05 seconds gives t = 0.25 and alpha
            // 0.2.
            image.Alpha = MathUtil.Clamp01(a0 + (target - a0) * t);
            yield return null;
            t += Engine.Time.DeltaTime / time;
            if (t >= 1)
            {
                if (image.Exists())
                {
                    // The last step usually overshoots 1, so the exact target is set here.
                    image.Alpha = target;
                }

                yield break;
            }
        }
    }

    /// <summary>Lowers an image's alpha to 0 over <paramref name="time"/> seconds, then calls <paramref name="onComplete"/>.</summary>
    public IEnumerator FadeOut(Image image, float time, Action? onComplete)
    {
        var a0 = image.Alpha;
        float t = 0;
        while (true)
        {
            if (!image.Exists())
            {
                // The callback runs even when the image is destroyed mid-fade, so the caller's
                // follow-up still happens.
                onComplete?.Invoke();
                yield break;
            }

            image.Alpha = a0 * (1 - MathUtil.Clamp01(t));
            yield return null;
            // A time of zero or less counts as a full step, ending the fade after one frame
            // without dividing by zero.
            t += time > 0 ? Engine.Time.DeltaTime / time : 1;
            if (t >= 1)
            {
                if (image.Exists())
                {
                    image.Alpha = 0;
                }

                onComplete?.Invoke();
                yield break;
            }
        }
    }
}
