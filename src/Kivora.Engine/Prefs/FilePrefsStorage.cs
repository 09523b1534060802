using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kivora.Engine;

/// <summary>
/// Preferences in one JSON file. Writes go to a temporary file that is flushed to disk and then renamed over the
/// old one, so a crash leaves either the old or the new file, never a half-written one. A file that cannot be read
/// is renamed aside (".damaged-&lt;stamp&gt;") with an error logged, and the game starts clean.
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    public FilePrefsStorage(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    public IDictionary<string, PrefValue> Load()
    {
        var values = new Dictionary<string, PrefValue>();
        if (!File.Exists(Path)) return values;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = Read(p.Value);
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or DecoderFallbackException)
        {
            string aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try { File.Move(Path, aside); }
            catch (IOException io) { Log.Error($"could not move the damaged preferences file aside: {io.Message}"); }
            Log.Error($"preferences file {Path} is damaged ({e.Message}); kept as {aside}, starting with empty preferences");
            return new Dictionary<string, PrefValue>();
        }
    }

    static PrefValue Read(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException("entry is not an object");
        string type = v.GetProperty("type").GetString() ?? throw new InvalidDataException("entry without type");
        var value = v.GetProperty("value");
        return type switch
        {
            "int" => PrefValue.Of(value.GetInt32()),
            "float" => PrefValue.Of(value.ValueKind == JsonValueKind.String
                ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                : value.GetSingle()),
            "string" => PrefValue.Of(value.GetString() ?? throw new InvalidDataException("string entry without text")),
            _ => throw new InvalidDataException($"unknown entry type {type}"),
        };
    }

    public void Save(IReadOnlyDictionary<string, PrefValue> values)
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = Path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                foreach (var (key, v) in values)
                {
                    w.WriteStartObject(key);
                    switch (v.Kind)
                    {
                        case PrefKind.Int:
                            w.WriteString("type", "int");
                            w.WriteNumber("value", v.Int);
                            break;
                        case PrefKind.Float:
                            w.WriteString("type", "float");
                            if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                            else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                        default:
                            w.WriteString("type", "string");
                            w.WriteString("value", v.String ?? "");
                            break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, Path, overwrite: true);
    }
}
