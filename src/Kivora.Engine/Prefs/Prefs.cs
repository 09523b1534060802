namespace Kivora.Engine;

/// <summary>The key-value preferences store. A value read as the wrong type reads as the default.</summary>
public static class Prefs
{
    static PrefsStore Store => EngineApp.Current.Prefs;

    public static int GetInt(string k, int d = 0) => Store.TryGet(k, out var v) && v.Kind == PrefKind.Int ? v.Int : d;
    public static void SetInt(string k, int v) => Store.Set(k, PrefValue.Of(v));

    public static float GetFloat(string k, float d = 0) => Store.TryGet(k, out var v) && v.Kind == PrefKind.Float ? v.Float : d;
    public static void SetFloat(string k, float v) => Store.Set(k, PrefValue.Of(v));

    public static string GetString(string k, string d = "") => Store.TryGet(k, out var v) && v.Kind == PrefKind.String ? v.String ?? d : d;
    public static void SetString(string k, string v) => Store.Set(k, PrefValue.Of(v ?? ""));

    public static bool HasKey(string k) => Store.Has(k);
    public static void DeleteKey(string k) => Store.Delete(k);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the values to disk now.</summary>
    public static void Save() => Store.Save();

    /// <summary>Why the stored preferences could not be read (they are then kept in memory only), or null.</summary>
    public static string? StorageProblem => EngineApp.CurrentOrNull?.Prefs.Problem;

    /// <summary>Every stored value, for tools and tests.</summary>
    public static IReadOnlyDictionary<string, PrefValue> All => Store.Values;
}
