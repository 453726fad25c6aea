namespace Cubrava;

/// <summary>A player-data section that loads from the record store, from JSON or from another copy, and saves back.</summary>
public interface IDataSyncData
{
    void LoadData();

    void LoadData(string jsonValue);

    void LoadData(IDataSyncData baseOther);

    void SaveData(object? syncDB);

    string GetRawJsonValue();
}
