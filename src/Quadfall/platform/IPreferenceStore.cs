namespace Quadfall.Platform;

/// <summary>Key-value store kept across launches: integers and texts by key. An absent integer
/// reads 0, an absent text the empty text.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();
}
