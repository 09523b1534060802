namespace Kivora.Engine;

/// <summary>The in-memory preferences of a running game over its storage.</summary>
internal sealed class PrefsStore
{
    readonly IPrefsStorage storage;
    readonly Dictionary<string, PrefValue> values;
    bool dirty;
    bool saveRefusedLogged;

    public PrefsStore(IPrefsStorage storage)
    {
        this.storage = storage;
        IDictionary<string, PrefValue> loaded;
        try { loaded = storage.Load(); }
        catch (PrefsUnreadableException e)
        {
            // Saving would replace records, account id and secret with a fresh install's: keep the file, play in memory.
            Problem = e.Message;
            Log.Error($"{e.Message}; playing on with preferences kept in memory only");
            loaded = new Dictionary<string, PrefValue>();
        }
        catch (Exception e)
        {
            Log.Error($"preferences could not be read ({e.Message}); starting with empty preferences");
            loaded = new Dictionary<string, PrefValue>();
        }
        values = new Dictionary<string, PrefValue>(loaded);
    }

    /// <summary>Why the stored preferences could not be read and are not written back, or null when all is well.</summary>
    public string? Problem { get; }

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
        if (Problem != null)
        {
            if (!saveRefusedLogged) Log.Error("preferences are not saved: the file could not be read and is left as it was");
            saveRefusedLogged = true;
            return;
        }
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
