/*
 * Gives the sync form's field names as compile-time constants, so a mistyped member name fails to
 * build where a mistyped string would pass. Each text equals its member's name, and its prefix
 * groups it: user_ and record_, with the form's versions and update time standing outside both.
 * The compiler copies constants into the code that uses them, so another assembly keeps an old
 * text until it is rebuilt.
 */
namespace Cubrava;

/// <summary>Field names of the player-data sync form, each named by its own text.</summary>
public static class DataSyncFieldKeys
{
    /// <summary>
    /// Renaming a member changes only the code; changing its text changes the field name itself,
    /// which then no longer matches data written under the former one.
    /// </summary>
    public const string format_version = "format_version";
    public const string cubrava_engine_version = "cubrava_engine_version";
    public const string client_version = "client_version";
    public const string update_time = "update_time";
    public const string user_id = "user_id";
    public const string user_login_platform = "user_login_platform";
    public const string user_name = "user_name";
    public const string user_nation = "user_nation";
    public const string user_request_cancellation_time = "user_request_cancellation_time";
    public const string user_last_login_day = "user_last_login_day";
    public const string user_last_login_week_of_year = "user_last_login_week_of_year";
    public const string record_install_date = "record_install_date";
    public const string record_install_version = "record_install_version";
    public const string record_login_day_count = "record_login_day_count";
    public const string record_classic_play_count = "record_classic_play_count";
    public const string record_time_attack_play_count = "record_time_attack_play_count";
    public const string record_classic_best_score = "record_classic_best_score";
    /// <summary>
    /// The text has tima where record_time_attack_play_count has time, so neither key can be built
    /// from the other by swapping the ending.
    /// </summary>
    public const string record_tima_attack_best_score = "record_tima_attack_best_score";
    public const string record_total_ad_view_count = "record_total_ad_view_count";
    public const string record_last_login_date = "record_last_login_date";
    public const string record_total_item_count = "record_total_item_count";
    public const string record_ad_removed = "record_ad_removed";
    public const string record_total_gold_spent = "record_total_gold_spent";
    public const string record_total_paid_gold_spent = "record_total_paid_gold_spent";
    public const string record_first_purchase = "record_first_purchase";
    public const string record_last_purchase = "record_last_purchase";
    public const string record_total_ad_rewards = "record_total_ad_rewards";
}
