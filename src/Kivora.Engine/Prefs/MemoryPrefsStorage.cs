namespace Kivora.Engine;

/// <summary>Preferences kept in memory; what was saved is what the next load returns.</summary>
public sealed class MemoryPrefsStorage : IPrefsStorage
{
    Dictionary<string, PrefValue> saved = new();

    public MemoryPrefsStorage() { }

    public MemoryPrefsStorage(IEnumerable<KeyValuePair<string, PrefValue>> initial) => saved = new(initial);

    public int SaveCount { get; private set; }

    /// <summary>The values as last saved.</summary>
    public IReadOnlyDictionary<string, PrefValue> Saved => saved;

    public IDictionary<string, PrefValue> Load() => new Dictionary<string, PrefValue>(saved);

    public void Save(IReadOnlyDictionary<string, PrefValue> values)
    {
        saved = new Dictionary<string, PrefValue>(values);
        SaveCount++;
    }
}
