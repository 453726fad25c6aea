/*
 * Builds the analytics events of the game, each a VNBaseAnalyticsEvent that sets its event name
 * and fills its parameters in the constructor. AnalyticsEvent creates the funnel and play-end
 * events and hands them to VNAnalytics for sending. The advertisement event also reads a shared id
 * from AnalyticsUniqueID, so that id has to be generated before the event is built. Names and
 * fixed values come from the constant tables, which keeps the spelling in one place.
 */
using VN;

namespace Cubrava;

/// <summary>A funnel step reached by the player.</summary>
public sealed class FunnelAnalyticsEvent : VNBaseAnalyticsEvent
{
    /// <summary>
    /// The step goes in unchecked; AnalyticsEvent.SendFunnelEvent makes sure beforehand that it was
    /// not sent earlier.
    /// </summary>
    public FunnelAnalyticsEvent(string step)
    {
        EventName = AnalyticsEventID.funnel;
        parameters.Add(AnalyticsParamsID.funnel_step, step);
    }
}

/// <summary>The end of a finished game.</summary>
public sealed class PlayEndAnalyticsEvent : VNBaseAnalyticsEvent
{
    public PlayEndAnalyticsEvent(string play_mode, int score, int continue_count, int play_time)
    {
        EventName = AnalyticsEventID.playend;
        // The tag is a fixed value for this event; the other four parameters come from the
        // finished game.
        parameters.Add(AnalyticsParamsID.tag, AnalyticsParamsValue.Playend);
        parameters.Add(AnalyticsParamsID.play_mode, play_mode);
        parameters.Add(AnalyticsParamsID.score, score);
        parameters.Add(AnalyticsParamsID.continue_count, continue_count);
        parameters.Add(AnalyticsParamsID.play_time, play_time);
    }
}

/// <summary>An advertisement shown or failed; the game builds none.</summary>
public sealed class AdvertisementAnalytics : VNBaseAnalyticsEvent
{
    public AdvertisementAnalytics(
        string? ad_type,
        string? ad_placement,
        string? ad_network,
        string? ad_waterfall,
        string? ad_unit_id,
        string? network_placement,
        float ad_revenue,
        string? reward,
        string? error_code,
        string? error_info)
    {
        EventName = AnalyticsEventID.advertisement;
        // The error code alone decides the tag: null or an empty string gives Impression, and a
        // code such as "3" gives Fail, whatever error_info holds.
        parameters.Add(AnalyticsParamsID.tag, string.IsNullOrEmpty(error_code) ? AnalyticsParamsValue.Impression : AnalyticsParamsValue.Fail);
        // Picks the id by advertisement kind. Anything other than the exact texts "Banner" and
        // "Interstitial", null included, takes the reward id. The id is read now, so generating a
        // new one later does not alter this event, and it is null if none was made.
        parameters.Add(AnalyticsParamsID.u_ad_id, ad_type switch
        {
            AnalyticsParamsValue.Banner => AnalyticsUniqueID.u_banner_ad_id,
            AnalyticsParamsValue.Interstitial => AnalyticsUniqueID.u_interstitial_ad_id,
            _ => AnalyticsUniqueID.u_reward_ad_id,
        });
        parameters.Add(AnalyticsParamsID.ad_type, ad_type);
        parameters.Add(AnalyticsParamsID.ad_placement, ad_placement);
        parameters.Add(AnalyticsParamsID.ad_network, ad_network);
        parameters.Add(AnalyticsParamsID.ad_waterfall, ad_waterfall);
        parameters.Add(AnalyticsParamsID.ad_unit_id, ad_unit_id);
        parameters.Add(AnalyticsParamsID.network_placement, network_placement);
        parameters.Add(AnalyticsParamsID.ad_revenue, ad_revenue);
        parameters.Add(AnalyticsParamsID.reward, reward);
        parameters.Add(AnalyticsParamsID.error_code, error_code);
        parameters.Add(AnalyticsParamsID.error_info, error_info);
    }
}

/// <summary>The unique ids that tie analytics events of one kind together; missing until first made.</summary>
public static class AnalyticsUniqueID
{
    public static string? u_play_id;
    public static string? u_achv_id;
    public static string? u_sale_id;
    public static string? u_reward_ad_id;
    public static string? u_banner_ad_id;
    public static string? u_interstitial_ad_id;

    /// <summary>
    /// Replaces the previous id, so events built from here on belong to a new play. The methods
    /// below do the same for their own kinds.
    /// </summary>
    public static void GeneratePlayUniqueID() => u_play_id = NewId();

    public static void GenerateAchivementUniqueID() => u_achv_id = NewId();

    public static void GenerateSaleUniqueID() => u_sale_id = NewId();

    public static void GenerateRewardAdUniqueID() => u_reward_ad_id = NewId();

    public static void GenerateBannerAdUniqueID() => u_banner_ad_id = NewId();

    public static void GenerateInterstitialAdUniqueID() => u_interstitial_ad_id = NewId();

    internal static void ResetStatics()
    {
        u_play_id = u_achv_id = u_sale_id = u_reward_ad_id = u_banner_ad_id = u_interstitial_ad_id = null;
    }

    /// <summary>
    /// Format "D" gives 36 characters: 32 hexadecimal digits in five groups joined by hyphens.
    /// </summary>
    private static string NewId() => Guid.NewGuid().ToString("D");
}
