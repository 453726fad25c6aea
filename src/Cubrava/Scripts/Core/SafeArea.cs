/*
 * Computes layouts from the canvas height and the safe area's vertical limits, writing each listed
 * rectangle as its recorded scene value plus or minus an inset. OnStart records those values once
 * and runs the first layout; a later resize or a toggle request runs the layout again from the
 * same records. A loaded banner adds one more shift, which is remembered and put back at the end
 * of each later layout. Recording has to come before any write, since a rectangle that was already
 * moved would become the new base.
 */
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Lays the listed interface rectangles out for the device's safe area: bars reach into the unsafe
/// margins while their content stays inside, and the top moves down once for an advertising
/// banner. Every layout starts from the values recorded from the scene, so layouts never pile up.
/// </summary>
public class SafeArea : Component
{
    /// <summary>
    /// The recorded arrays below match these lists by index, so fill the lists before the first
    /// recording and keep their lengths afterwards. Null entries are allowed and skipped.
    /// </summary>
    public RectTransform?[]? topRectsFixSizeDelta;
    public RectTransform?[]? topRectsFixAnchorPos;
    public RectTransform?[]? bottomRectsFixSizeDelta;
    public RectTransform?[]? bottomRectsFixAnchorPos;
    public RectTransform?[]? topRectsFixOffset;
    public RectTransform?[]? centerRectsStretch;

    private Vector2[]? _initTopRectFixSizeDelta;
    private Vector2[]? _initTopRectsFixAnchorPos;
    private Vector2[]? _initTopRectsFixOffsetMax;
    private Vector2[]? _initTopRectsFixOffsetMin;
    private Vector2[]? _initBottomRectsFixSizeDelta;
    private Vector2[]? _initBottomRectsFixAnchorPos;
    private Vector2[]? _initCenterRectsStretchSizeDelta;
    private Vector2[]? _initCenterRectsStretchAnchorPos;
    /// <summary>
    /// Requests a layout on the next OnUpdate; set by ToggleSafeArea, or by a layout that found no
    /// usable insets.
    /// </summary>
    private bool _toggleSafeArea;
    /// <summary>
    /// Set once a banner has been accepted and not cleared afterwards, so each later layout applies
    /// the shift again.
    /// </summary>
    private bool _rePositionBanner;
    /// <summary>
    /// True once the recorded arrays hold the scene's values; it blocks both a second recording and
    /// a layout without records.
    /// </summary>
    private bool _initPosition;

    /// <summary>
    /// Stands in for the device's insets (top, bottom) in canvas units. The desktop screen has no
    /// unsafe margins, so tests set a phone's here.
    /// </summary>
    internal static Func<(float Top, float Bottom)>? insetsOverride;

    /// <summary>The top inset: how far the safe area's top lies below the canvas top.</summary>
    public static float GetTopDeltaY() => Insets().Top;

    protected override void OnEnable()
    {
        VN.VNEvents.onBannerAdLoaded += OnBanner;
        ResizeScreen.onResize += RefreshSafeArea;
    }

    /// <summary>
    /// The resize event is static and would go on holding and calling this component if the
    /// handlers stayed attached.
    /// </summary>
    protected override void OnDisable()
    {
        VN.VNEvents.onBannerAdLoaded -= OnBanner;
        ResizeScreen.onResize -= RefreshSafeArea;
    }

    protected override void OnStart()
    {
        InitTransfromInfo();
        RefreshSafeArea();
    }

    protected override void OnUpdate()
    {
        if (_toggleSafeArea)
        {
            // Cleared before the call, because RefreshSafeArea sets it again when the insets are
            // still NaN; clearing it afterwards would lose that retry.
            _toggleSafeArea = false;
            RefreshSafeArea();
        }
    }

    public void InitTransfromInfo()
    {
        // A repeated call must not read the rectangles again: by then they may carry insets or the
        // banner shift, which would be counted twice.
        if (_initPosition)
        {
            return;
        }

        if (topRectsFixOffset != null)
        {
            // A null entry leaves a zero vector in its slot, which keeps the indices in step with
            // the list.
            _initTopRectsFixOffsetMax = new Vector2[topRectsFixOffset.Length];
            _initTopRectsFixOffsetMin = new Vector2[topRectsFixOffset.Length];
            for (int i = 0; i < topRectsFixOffset.Length; i++)
            {
                var r = topRectsFixOffset[i];
                if (r != null)
                {
                    _initTopRectsFixOffsetMax[i] = r.OffsetMax;
                    _initTopRectsFixOffsetMin[i] = r.OffsetMin;
                }
            }
        }

        if (centerRectsStretch != null)
        {
            _initCenterRectsStretchAnchorPos = new Vector2[centerRectsStretch.Length];
            _initCenterRectsStretchSizeDelta = new Vector2[centerRectsStretch.Length];
            for (int i = 0; i < centerRectsStretch.Length; i++)
            {
                var r = centerRectsStretch[i];
                if (r != null)
                {
                    _initCenterRectsStretchAnchorPos[i] = r.AnchoredPosition;
                    _initCenterRectsStretchSizeDelta[i] = r.SizeDelta;
                }
            }
        }

        _initTopRectFixSizeDelta = RecordSizeDeltas(topRectsFixSizeDelta);
        _initBottomRectsFixSizeDelta = RecordSizeDeltas(bottomRectsFixSizeDelta);
        _initTopRectsFixAnchorPos = RecordAnchorPositions(topRectsFixAnchorPos);
        _initBottomRectsFixAnchorPos = RecordAnchorPositions(bottomRectsFixAnchorPos);
        _initPosition = true;
    }

    public void RefreshSafeArea()
    {
        // A resize can be raised after OnEnable but before OnStart, when there are no recorded
        // values to lay out from.
        if (!_initPosition)
        {
            return;
        }

        var (t, b) = Insets();
        if (float.IsNaN(t) || float.IsNaN(b))
        {
            // The scene has not bound its main canvas yet: lay out on a later frame instead of
            // writing NaN into the rectangles.
            _toggleSafeArea = true;
            return;
        }

        if (topRectsFixOffset != null)
        {
            for (int i = 0; i < topRectsFixOffset.Length; i++)
            {
                var r = topRectsFixOffset[i];
                if (r == null)
                {
                    continue;
                }

                // Only y comes from the record; x keeps its current value. With recorded offsets
                // of 0, a top inset of 60 and a bottom inset of 20, the upper edge goes to -60 and
                // the lower edge to 20.
                r.OffsetMax = new Vector2(r.OffsetMax.X, _initTopRectsFixOffsetMax![i].Y - t);
                r.OffsetMin = new Vector2(r.OffsetMin.X, _initTopRectsFixOffsetMin![i].Y + b);
            }
        }

        if (centerRectsStretch != null)
        {
            for (int i = 0; i < centerRectsStretch.Length; i++)
            {
                var r = centerRectsStretch[i];
                if (r == null)
                {
                    continue;
                }

                var pos = _initCenterRectsStretchAnchorPos![i];
                var size = _initCenterRectsStretchSizeDelta![i];
                r.AnchoredPosition = new Vector2(pos.X, pos.Y - MathF.Abs(b - t));
                r.SizeDelta = new Vector2(size.X, size.Y - (t + b));
            }
        }

        // Y grows upwards, so the top positions take -t to move down and the bottom ones take +b
        // to move up, while both kinds of bar gain their inset in height.
        SetSizeDeltas(topRectsFixSizeDelta, _initTopRectFixSizeDelta, t);
        SetAnchorPositions(topRectsFixAnchorPos, _initTopRectsFixAnchorPos, -t);
        SetSizeDeltas(bottomRectsFixSizeDelta, _initBottomRectsFixSizeDelta, b);
        SetAnchorPositions(bottomRectsFixAnchorPos, _initBottomRectsFixAnchorPos, b);

        // Has to run last: the calls above have just overwritten the earlier shift. A recorded
        // height of 100 with a top inset of 60 and a shift of 80 ends at 80 after every layout.
        if (_rePositionBanner)
        {
            RepositionBanner();
        }
    }

    /// <summary>Shifts the top down by the banner's height (and a little more under a notch), on the current layout.</summary>
    public void RepositionBanner()
    {
        var height = BaseScene.Height;
        var top = Insets().Top;
        var screenHeight = Engine.Screen.Height;
        // Converts screen pixels to canvas units: a 150-pixel banner on a 2560-pixel screen with a
        // 1280-unit canvas gives 75, and 80 when there is a top inset.
        float s = BannerPixelHeight() * (height / screenHeight) + (top > 0 ? 5f : 0f);
        Log.Info(height.ToString(CultureInfo.InvariantCulture));
        Log.Info(BaseScene.SafeAreaMax.Y.ToString(CultureInfo.InvariantCulture));
        if (float.IsNaN(s))
        {
            // No canvas to measure against yet; the deferred layout applies the shift.
            return;
        }

        // Subtracts from the current values, not the recorded ones, so each direct call adds
        // another shift until the next layout starts over from the records.
        if (topRectsFixSizeDelta != null)
        {
            foreach (var r in topRectsFixSizeDelta)
            {
                if (r != null)
                {
                    r.SizeDelta = new Vector2(r.SizeDelta.X, r.SizeDelta.Y - s);
                }
            }
        }

        if (topRectsFixAnchorPos != null)
        {
            foreach (var r in topRectsFixAnchorPos)
            {
                if (r != null)
                {
                    r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, r.AnchoredPosition.Y - s);
                }
            }
        }
    }

    /// <summary>
    /// Ignores a failed load, and any load after the first accepted one, which would otherwise
    /// lower the top a second time.
    /// </summary>
    public void OnBanner(bool result)
    {
        if (!result || _rePositionBanner)
        {
            return;
        }

        // A banner can load before OnStart. Recording first keeps the shift out of the base
        // values, and the later call from OnStart then returns early.
        if (!_initPosition)
        {
            InitTransfromInfo();
        }

        RepositionBanner();
        // Set even if the shift was skipped for lack of a canvas, so that the next completed
        // layout applies it.
        _rePositionBanner = true;
    }

    /// <summary>Asks for a new layout on the next frame.</summary>
    public void ToggleSafeArea() => _toggleSafeArea = true;

    /// <summary>
    /// Asked again at each shift, so a layout after a resize uses the height reported then; without
    /// an ads object it counts as 0.
    /// </summary>
    private static float BannerPixelHeight()
    {
        var ads = VN.VNPlatform.Ads;
        return ads != null ? ads.GetBannerPixelHeight() : 0f;
    }

    /// <summary>
    /// On a 1280-unit canvas whose safe area runs from y 20 to y 1220, the insets are 60 at the top
    /// and 20 at the bottom. A NaN from the scene passes through, and RefreshSafeArea tests for it.
    /// </summary>
    private static (float Top, float Bottom) Insets()
    {
        if (insetsOverride != null)
        {
            return insetsOverride();
        }

        return (BaseScene.Height - BaseScene.SafeAreaMax.Y, BaseScene.SafeAreaMin.Y);
    }

    /// <summary>
    /// A missing list gives a null record, which makes the matching setter skip it.
    /// </summary>
    private static Vector2[]? RecordSizeDeltas(RectTransform?[]? rects)
    {
        if (rects == null)
        {
            return null;
        }

        var recorded = new Vector2[rects.Length];
        for (int i = 0; i < rects.Length; i++)
        {
            if (rects[i] != null)
            {
                recorded[i] = rects[i]!.SizeDelta;
            }
        }

        return recorded;
    }

    private static Vector2[]? RecordAnchorPositions(RectTransform?[]? rects)
    {
        if (rects == null)
        {
            return null;
        }

        var recorded = new Vector2[rects.Length];
        for (int i = 0; i < rects.Length; i++)
        {
            if (rects[i] != null)
            {
                recorded[i] = rects[i]!.AnchoredPosition;
            }
        }

        return recorded;
    }

    /// <summary>
    /// Writes recorded value plus dy rather than adding to the current size, so repeated calls with
    /// the same dy give the same result; x returns to its recorded value too.
    /// </summary>
    private static void SetSizeDeltas(RectTransform?[]? rects, Vector2[]? recorded, float dy)
    {
        if (rects == null || recorded == null)
        {
            return;
        }

        for (int i = 0; i < rects.Length; i++)
        {
            if (rects[i] != null)
            {
                rects[i]!.SizeDelta = new Vector2(recorded[i].X, recorded[i].Y + dy);
            }
        }
    }

    private static void SetAnchorPositions(RectTransform?[]? rects, Vector2[]? recorded, float dy)
    {
        if (rects == null || recorded == null)
        {
            return;
        }

        for (int i = 0; i < rects.Length; i++)
        {
            if (rects[i] != null)
            {
                rects[i]!.AnchoredPosition = new Vector2(recorded[i].X, recorded[i].Y + dy);
            }
        }
    }
}
