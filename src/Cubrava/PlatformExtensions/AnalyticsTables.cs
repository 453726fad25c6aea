/*
 * Holds the fixed texts that analytics events are made of: event names, parameter keys, parameter
 * values and user property names. The event classes read them when they fill their parameters, and
 * AnalyticsEvent takes its funnel steps from the values. They are constants, so the compiler
 * copies them into the code that uses them, and an assembly built against an old value keeps it
 * until rebuilt.
 */
namespace Cubrava;

public static class AnalyticsEventID
{
    public const string funnel = "funnel";
    public const string playend = "playend";
    public const string advertisement = "advertisement";
}

public static class AnalyticsParamsID
{
    public const string tag = "tag";
    public const string reason = "reason";
    public const string reason_detail = "reason_detail";
    public const string funnel_step = "funnel_step";
    public const string play_mode = "play_mode";
    public const string score = "score";
    public const string continue_count = "continue_count";
    public const string play_time = "play_time";
    /// <summary>
    /// Filled by AdvertisementAnalytics with the banner, interstitial or reward id from
    /// AnalyticsUniqueID.
    /// </summary>
    public const string u_ad_id = "u_ad_id";
    public const string ad_type = "ad_type";
    public const string ad_placement = "ad_placement";
    public const string ad_network = "ad_network";
    public const string ad_waterfall = "ad_waterfall";
    public const string ad_unit_id = "ad_unit_id";
    public const string network_placement = "network_placement";
    public const string ad_revenue = "ad_revenue";
    public const string reward = "reward";
    public const string error_code = "error_code";
    public const string error_info = "error_info";
    public const string valuemicros = "valuemicros";
    public const string currency = "currency";
    public const string precision = "precision";
    public const string adunitid = "adunitid";
    public const string network = "network";
}

public static class AnalyticsParamsValue
{
    /// <summary>
    /// YES and NO are the two values here whose text differs from their name.
    /// </summary>
    public const string YES = "Y";
    public const string NO = "N";
    public const string Fail = "Fail";
    /// <summary>
    /// The five funnel steps, from here to FirstIngameEnd, are also used to build preference keys:
    /// EndFunnel turns TitleStart into "Analytics_Funnel_TitleStart". Changing a text therefore
    /// changes the key under which an installation remembers the step.
    /// </summary>
    public const string TitleStart = "TitleStart";
    public const string TitleEnd = "TitleEnd";
    public const string FirstIngameEnter = "FirstIngameEnter";
    public const string TutorialEnd = "TutorialEnd";
    public const string FirstIngameEnd = "FirstIngameEnd";
    /// <summary>
    /// Differs from the event name "playend" in its capital letter; this one is the tag inside that
    /// event.
    /// </summary>
    public const string Playend = "Playend";
    public const string Impression = "Impression";
    public const string Classic = "Classic";
    public const string TimeAttack = "TimeAttack";
    public const string AdsReward_Continue = "AdsReward_Continue";
    public const string Reward = "Reward";
    /// <summary>
    /// Interstitial and Banner are compared case-sensitively in AdvertisementAnalytics to choose
    /// the id, and they must stay constants to serve as switch patterns.
    /// </summary>
    public const string Interstitial = "Interstitial";
    public const string Banner = "Banner";
}

/// <summary>Names of the user properties; their values are sent as text.</summary>
public static class AnalyticsUserPropertyID
{
    public const string install_date = "install_date";
    public const string install_version = "install_version";
    public const string login_day_count = "login_day_count";
    public const string classic_play_count = "classic_play_count";
    public const string time_attack_play_count = "time_attack_play_count";
    public const string classic_best_score = "classic_best_score";
    public const string time_attack_best_score = "time_attack_best_score";
    public const string total_ad_view_count = "total_ad_view_count";
}
