using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Kivora.Server.Backend;

/// <summary>How the backend writes JSON text: compact, with Japanese left readable instead of \u-escaped.</summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };
}
