using System.Globalization;
using System.Runtime.CompilerServices;
using Cubrava.Engine;
using VN;

namespace Cubrava;

/// <summary>The game's analytics: the name tables at start-up, the once-per-install funnel steps and the play-end event.</summary>
public static class AnalyticsEvent
{
    public const string k_AnalyticsFunnelFormat = "Analytics_Funnel_{0}";

    private static readonly string[] FunnelSteps =
    {
        AnalyticsParamsValue.TitleStart, AnalyticsParamsValue.TitleEnd, AnalyticsParamsValue.FirstIngameEnter,
        AnalyticsParamsValue.TutorialEnd, AnalyticsParamsValue.FirstIngameEnd,
    };

    public static void InitAnalytics()
    {
        AnalyticsEventName.Init();
        AnalyticsParamsName.Init();
        VNAnalytics.SetAnalytics(true);
    }

    /// <summary>
    /// Sends the step the first time this installation reaches it. The step counts as sent even
    /// when the event was dropped on the way, so it is never tried again.
    /// </summary>
    public static void SendFunnelEvent(string step)
    {
        var key = string.Format(CultureInfo.InvariantCulture, PreferenceKeys.AnalyticsFunnelFormat, step);
        if (Prefs.HasKey(key))
        {
            return;
        }

        VNAnalytics.SendEvent(new FunnelAnalyticsEvent(step));
        Prefs.SetInt(key, 1);
    }

    /// <summary>Marks every funnel step as sent, sending nothing.</summary>
    public static void EndFunnel()
    {
        foreach (var step in FunnelSteps)
        {
            Prefs.SetInt(string.Format(CultureInfo.InvariantCulture, k_AnalyticsFunnelFormat, step), 1);
        }
    }

    /// <summary>Sends the end of a finished game, as the saved game document reports it.</summary>
    public static void SendPlayEnd(PlayEndInfo info) =>
        VNAnalytics.SendEvent(new PlayEndAnalyticsEvent(info.PlayMode, info.Score, info.ContinueCount, info.PlayTime));

    // The game document raises the end of every finished game; this turns each into an event from
    // the moment the game is loaded, whichever scene comes first. This assembly is the game itself
    // (the desktop project only hosts it), so a module initializer is what it is meant for.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void HookPlayEnd() => GameData.PlayEnded += SendPlayEnd;
#pragma warning restore CA2255
}
