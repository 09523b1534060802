using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Records stored as JSON text in string preferences.</summary>
public static class PrefsUtils
{
    public static void SetObject<T>(string key, T obj) where T : notnull => Prefs.SetString(key, Json.ToJson(obj));

    /// <summary>The record stored under <paramref name="key"/>. Callers check the key exists first; unreadable text throws <see cref="JsonDataException"/>.</summary>
    public static T GetObject<T>(string key) => Json.FromJson<T>(Prefs.GetString(key, ""));

    /// <summary>Like <see cref="GetObject{T}"/>, but a missing key or unreadable text gives false (the latter logged).</summary>
    public static bool TryGetObject<T>(string key, out T value) where T : class
    {
        value = null!;
        if (!Prefs.HasKey(key)) return false;
        try
        {
            value = GetObject<T>(key);
            return true;
        }
        catch (JsonDataException e)
        {
            Log.Error($"preference \"{key}\" does not hold a readable {typeof(T).Name}: {e.Message}");
            return false;
        }
    }
}
