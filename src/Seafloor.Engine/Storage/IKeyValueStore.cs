namespace Seafloor.Engine.Storage;

/// <summary>Integers and floats by exact key: the save, or the player's settings kept apart from it.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
