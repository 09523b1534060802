namespace Kivora.Engine;

/// <summary>Where the preferences live between runs.</summary>
public interface IPrefsStorage
{
    IDictionary<string, PrefValue> Load();
    void Save(IReadOnlyDictionary<string, PrefValue> values);
}
