namespace Kivora.Engine;

/// <summary>The in-memory preferences of a running game over its storage.</summary>
internal sealed class PrefsStore
{
    readonly IPrefsStorage storage;
    readonly Dictionary<string, PrefValue> values;
    bool dirty;

    public PrefsStore(IPrefsStorage storage)
    {
        this.storage = storage;
        IDictionary<string, PrefValue> loaded;
        try { loaded = storage.Load(); }
        catch (Exception e)
        {
            Log.Error($"preferences could not be read ({e.Message}); starting with empty preferences");
            loaded = new Dictionary<string, PrefValue>();
        }
        values = new Dictionary<string, PrefValue>(loaded);
    }

    public bool TryGet(string key, out PrefValue v) => values.TryGetValue(key, out v);

    public void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        dirty = true;
    }

    public bool Has(string key) => values.ContainsKey(key);

    public void Delete(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public IReadOnlyDictionary<string, PrefValue> Values => values;

    public void Save()
    {
        if (!dirty) return;
        try
        {
            storage.Save(values);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences could not be written: {e.Message}");
        }
    }
}
