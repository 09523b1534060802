/*
 * Load reads the whole file into memory, then passes each entry through Read; Save writes the same
 * shape back, one object per key with "type" and "value". The two must agree on those names and on
 * the type words. The unreadable flag ties them together: once a read has failed, this instance
 * refuses to write.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kivora.Engine;

/// <summary>
/// Preferences in one JSON file, owner-only since it holds the account secret. Writes go to a temporary file that is
/// flushed to disk and then renamed over the old one, so a crash leaves either the old or the new file, never a
/// half-written one. A file that is not JSON is renamed aside (".damaged-&lt;stamp&gt;") and the game starts clean; a
/// bad entry is skipped and the whole original file copied aside; a file that cannot be read at all is never saved
/// over (<see cref="PrefsUnreadableException"/>).
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Set when Load fails to read the file and not cleared afterwards, so Save keeps throwing for
    /// the life of this instance.
    /// </summary>
    bool unreadable;

    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the file.
    /// </summary>
    public FilePrefsStorage(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    public IDictionary<string, PrefValue> Load()
    {
        var values = new Dictionary<string, PrefValue>();
        // A missing file is a normal first run: the result is empty and Save may create the file.
        if (!File.Exists(Path)) return values;
        // Kept beyond parsing, so that the copy set aside holds exactly the bytes that were
        // parsed.
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            throw new PrefsUnreadableException($"preferences file {Path} cannot be read ({e.Message}); it is left as it is", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            // Valid JSON of another shape, such as an array, joins the damaged-file path through
            // the catch below.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Assigning by index lets a repeated name overwrite the earlier value without
                // throwing; if the later one is bad, the earlier one stays.
                try { values[p.Name] = Read(p.Value); }
                catch (Exception e) when (IsBadEntry(e)) { bad.Add($"\"{p.Name}\" ({e.Message})"); }
            }
            if (bad.Count > 0)
            {
                // The next Save writes only the entries that loaded, so the skipped ones survive
                // only in this copy. A failed copy is logged and the good entries are still
                // returned.
                string aside = AsidePath();
                try { File.WriteAllBytes(aside, bytes); SetOwnerOnly(aside); }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException) { Log.Error($"could not copy the preferences file aside: {io.Message}"); }
                Log.Error($"preferences file {Path}: skipped {bad.Count} unreadable entr{(bad.Count == 1 ? "y" : "ies")} {string.Join(", ", bad)}; the original is kept as {aside}");
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException)
        {
            // Moving the file frees Path, so the next Save starts a new file there.
            string aside = AsidePath();
            try { File.Move(Path, aside); }
            catch (IOException io) { Log.Error($"could not move the damaged preferences file aside: {io.Message}"); }
            Log.Error($"preferences file {Path} is damaged ({e.Message}); kept as {aside}, starting with empty preferences");
            return new Dictionary<string, PrefValue>();
        }
    }

    /// <summary>
    /// The exceptions Read can raise for one entry: KeyNotFoundException for a missing property,
    /// InvalidOperationException for a wrong JSON kind, FormatException for a number that does not
    /// fit, such as 2147483648 for an int.
    /// </summary>
    static bool IsBadEntry(Exception e)
        => e is InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or OverflowException;

    /// <summary>
    /// UTC down to the millisecond, so that separate incidents get separate names.
    /// </summary>
    string AsidePath() => Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    static void SetOwnerOnly(string file)
    {
        // SetUnixFileMode throws on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, OwnerOnly);
    }

    static PrefValue Read(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException("entry is not an object");
        string type = v.GetProperty("type").GetString() ?? throw new InvalidDataException("entry without type");
        var value = v.GetProperty("value");
        // A float may also arrive as text, because Save writes NaN and the infinities that way.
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
        // Checked before anything touches the disk, so a refused save leaves no temporary file.
        if (unreadable) throw new PrefsUnreadableException($"preferences file {Path} could not be read, so it is not saved over", new IOException());
        string? dir = System.IO.Path.GetDirectoryName(Path);
        // Opening a FileStream does not create missing folders.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Placed beside the target so that the final rename stays within one folder.
        string tmp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        // This block must end before the move below, as the stream is opened with no sharing and
        // Windows would refuse to rename it while open.
        using (var fs = new FileStream(tmp, options))
        {
            // A temporary file left by an older run keeps its mode on open; narrow it before anything is written.
            SetOwnerOnly(tmp);
            // Disposing the writer pushes its buffered JSON into the stream, so this block has to
            // close before the flush to disk. The relaxed encoder leaves most non-ASCII text
            // readable instead of escaping it.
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
                            // JSON has no number for NaN or infinity and WriteNumber throws on
                            // them, so they go out as invariant text that Read parses back.
                            if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                            else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                        default:
                            w.WriteString("type", "string");
                            // A null would be written as JSON null, which Read rejects as a bad
                            // entry.
                            w.WriteString("value", v.String ?? "");
                            break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        // Comes last, when the new content is complete and flushed; until then the old file is
        // untouched.
        File.Move(tmp, Path, overwrite: true);
    }
}
