using System.Reflection;
using System.Text;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Build settings. Defaults are below; a JSON settings file (members named after the fields) and then
/// environment variables override them. A field's variable is KIVORA_ plus its name in upper snake case:
/// <c>ClipHostAddress</c> → <c>KIVORA_CLIP_HOST_ADDRESS</c>. KIVORA_SETTINGS names the file.
/// </summary>
public class GameSettings
{
    /// <summary>Base address of the clip host; clip paths are appended to it.</summary>
    public string ClipHostAddress = "http://127.0.0.1:5080";

    /// <summary>Base address of the hosted backend (accounts, database, push).</summary>
    public string BackendAddress = "http://127.0.0.1:5080";

    /// <summary>Address of the room service's WebSocket endpoint.</summary>
    public string RoomServiceAddress = "ws://127.0.0.1:5080/rooms";

    /// <summary>Application identity and region the room service groups players by.</summary>
    public string RoomAppId = "kivora-match";
    public string RoomRegion = "local";

    /// <summary>Domain of the backend e-mail accounts made from user ids.</summary>
    public string SignInMailDomain = "users.kivora.invalid";

    public string SupportMailAddress = "support@kivora.invalid";

    public string BannerAdUnitId = "kivora-banner-demo";
    public string InterstitialAdUnitId = "kivora-interstitial-demo";
    public string RewardedAdUnitId = "kivora-rewarded-demo";

    /// <summary>House ads: "on", "off" (no ads at all), "slow" (slow start and loads) or "failing" (every load fails).</summary>
    public string AdsMode = "on";

    /// <summary>What a fresh install reads as its user id before it has an account.</summary>
    public string PlaceholderUserId = "kivora-guest-0000";

    /// <summary>The room password used when the player leaves the field empty.</summary>
    public string DefaultRoomPassword = "kivora";

    /// <summary>The class exam's draw seed (question order, answers, opponent) for a replayable run; empty draws a fresh one.</summary>
    public string TrialSeed = "";

    static GameSettings? current;

    /// <summary>The settings in force; loaded from the file and environment on first use.</summary>
    public static GameSettings Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>Defaults, then <paramref name="file"/> (or the file KIVORA_SETTINGS names), then KIVORA_* variables.</summary>
    public static GameSettings Load(string? file = null, IDictionary<string, string?>? environment = null)
    {
        var env = environment ?? ReadEnvironment();
        file ??= env.TryGetValue("KIVORA_SETTINGS", out var f) && !string.IsNullOrWhiteSpace(f) ? f : null;
        var s = new GameSettings();
        if (file != null)
        {
            try
            {
                s = Json.FromJson<GameSettings>(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonDataException)
            {
                Log.Error($"settings file {file} could not be read ({e.Message}); using the built-in settings");
                s = new GameSettings();
            }
        }
        foreach (var field in SettingFields)
        {
            if (env.TryGetValue(VariableName(field.Name), out var v) && v != null) field.SetValue(s, v);
            else if (field.GetValue(s) == null) field.SetValue(s, field.GetValue(new GameSettings()));
        }
        return s;
    }

    static IEnumerable<FieldInfo> SettingFields
        => typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string));

    static Dictionary<string, string?> ReadEnvironment()
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith("KIVORA_", StringComparison.Ordinal)) d[k] = e.Value as string;
        return d;
    }

    /// <summary>KIVORA_ + the field name in upper snake case.</summary>
    public static string VariableName(string field)
    {
        var sb = new StringBuilder("KIVORA_");
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(field[i - 1])) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
