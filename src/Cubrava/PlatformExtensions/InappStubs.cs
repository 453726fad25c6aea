using Cubrava.Engine;

namespace Cubrava;

/// <summary>An in-app purchase in progress; the game sells nothing yet.</summary>
public sealed class InappProcessItem
{
    public string? unique_id;
    public string? productId;
    public string? productName;
    public string category;
    public string category_sub;
    public float revenueUSD;
    public float discount;
    public string? first_conversion;
    public string place;
    public bool isLoading;
    public bool completeInappModule;
    public bool hasReceivedItem;

    public InappProcessItem()
    {
        category = "";
        category_sub = "";
        place = "";
    }
}

/// <summary>The in-app purchase manager's place in the scene; the game sells nothing yet.</summary>
public sealed class InappManager : Component
{
}
