using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>The analytics server types; each is the key of the event and parameter name tables.</summary>
public static class AnalyticsServer
{
    public const string GA4 = "GA4";
}

/// <summary>The events each analytics server takes, by event id.</summary>
public static class AnalyticsEventName
{
    private static Dictionary<string, string>? _GA4Events;
    private static Dictionary<string, Dictionary<string, string>>? _datas;

    public static void Init()
    {
        _GA4Events = new Dictionary<string, string>
        {
            ["funnel"] = "funnel",
            ["playend"] = "playend",
            ["advertisement"] = "advertisement",
        };
        _datas = new Dictionary<string, Dictionary<string, string>> { [AnalyticsServer.GA4] = _GA4Events };
    }

    /// <summary>Whether the server takes the event; a server type without a table throws <see cref="KeyNotFoundException"/>.</summary>
    public static bool HasEvent(string serverType, string eventId)
    {
        if (_datas == null || _datas.Count == 0)
        {
            Init();
        }

        return _datas![serverType].ContainsKey(eventId);
    }

    public static string GetEventName(string serverType, string eventId) =>
        HasEvent(serverType, eventId) ? _datas![serverType][eventId] : "";

    internal static void Reset()
    {
        _GA4Events = null;
        _datas = null;
    }
}

/// <summary>The parameters each analytics server takes, by parameter id.</summary>
public static class AnalyticsParamsName
{
    private static readonly string[] GA4Ids =
    {
        "tag", "reason", "reason_detail", "funnel_step", "play_mode", "continue_count", "score", "ad_type", "ad_placement",
        "ad_network", "ad_waterfall", "ad_unit_id", "network_placement", "ad_revenue", "reward", "error_code", "error_info",
        "valuemicros", "currency", "precision", "adunitid", "network",
    };

    private static Dictionary<string, string>? _GA4Params;
    private static Dictionary<string, Dictionary<string, string>>? _datas;

    public static void Init()
    {
        _GA4Params = new Dictionary<string, string>();
        foreach (var id in GA4Ids)
        {
            _GA4Params[id] = id;
        }

        _datas = new Dictionary<string, Dictionary<string, string>> { [AnalyticsServer.GA4] = _GA4Params };
    }

    public static bool HasParameter(string serverType, string parameterId)
    {
        if (_datas == null || _datas.Count == 0)
        {
            Init();
        }

        return _datas![serverType].ContainsKey(parameterId);
    }

    public static string GetParameterName(string serverType, string parameterId) =>
        HasParameter(serverType, parameterId) ? _datas![serverType][parameterId] : "";

    internal static void Reset()
    {
        _GA4Params = null;
        _datas = null;
    }
}

/// <summary>An analytics event: its id and its parameters in the order they were added.</summary>
public abstract class VNBaseAnalyticsEvent
{
    public string EventName { get; protected set; } = "";

    public OrderedDictionary<string, object?> parameters { get; } = new();

    public string GetGA4EventName() => AnalyticsEventName.GetEventName(AnalyticsServer.GA4, EventName);

    /// <summary>The parameters the server takes, typed for the analytics SDK; values of other types are left out.</summary>
    public Parameter[] GetGA4Parameter()
    {
        var list = new List<Parameter>();
        foreach (var (id, value) in parameters)
        {
            if (value == null || !AnalyticsParamsName.HasParameter(AnalyticsServer.GA4, id))
            {
                continue;
            }

            var name = AnalyticsParamsName.GetParameterName(AnalyticsServer.GA4, id);
            Parameter? p = value switch
            {
                long l => new Parameter(name, l),
                int i => new Parameter(name, (long)i),
                float f => new Parameter(name, (double)f),
                double d => new Parameter(name, d),
                string s => new Parameter(name, s),
                _ => null,
            };
            if (p != null)
            {
                list.Add(p);
            }
        }

        return list.ToArray();
    }

    public Dictionary<string, object?> GetGA4ParameterInfo()
    {
        var info = new Dictionary<string, object?>();
        foreach (var (id, value) in parameters)
        {
            if (AnalyticsParamsName.HasParameter(AnalyticsServer.GA4, id))
            {
                info[AnalyticsParamsName.GetParameterName(AnalyticsServer.GA4, id)] = value;
            }
        }

        return info;
    }

    public override string ToString() =>
        "eventName : " + EventName + "\r\nParams : " + VNExtensions.GetString(parameters) +
        "\r\nGa4EventName : " + GetGA4EventName() + "\r\nGa4Params : " + VNExtensions.GetString(GetGA4ParameterInfo()) +
        "\r\n            ";
}

/// <summary>The game's way to the analytics SDK: events through the server's name tables, user properties, the collection switch.</summary>
public static class VNAnalytics
{
    public const string SendConversionDataKey = "SendConversionData";

    /// <summary>Sends the event when the server takes it, with the parameters it takes; never fails outward.</summary>
    public static void SendEvent(VNBaseAnalyticsEvent analyticsEvent)
    {
        try
        {
            if (!AnalyticsEventName.HasEvent(AnalyticsServer.GA4, analyticsEvent.EventName))
            {
                return;
            }

            var name = analyticsEvent.GetGA4EventName();
            var parameters = analyticsEvent.GetGA4Parameter();
            var sdk = VNPlatform.AnalyticsSdk;
            if (sdk.Exists())
            {
                sdk.LogEvent(name, parameters);
            }
        }
        catch (Exception ex)
        {
            VNCrashLog.Log(ex.Message, ex);
        }
    }

    public static void SetUserProperty(string name, string? value)
    {
        var sdk = VNPlatform.AnalyticsSdk;
        if (sdk.Exists())
        {
            sdk.SetUserProperty(name, value);
        }
    }

    /// <summary>Switches collection on; false does nothing, so the layer never switches it off.</summary>
    public static void SetAnalytics(bool enable)
    {
        var sdk = VNPlatform.AnalyticsSdk;
        if (enable && sdk.Exists())
        {
            sdk.AnalyticsEnable(true);
        }
    }

    /// <summary>Marks once per installation that conversion data has arrived; nothing is sent.</summary>
    public static void SendConversionData(IDictionary<string, object?>? conversionData)
    {
        _ = conversionData;
        try
        {
            if (!Prefs.HasKey(SendConversionDataKey))
            {
                Prefs.SetInt(SendConversionDataKey, 1);
            }
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message, ex);
        }
    }
}
