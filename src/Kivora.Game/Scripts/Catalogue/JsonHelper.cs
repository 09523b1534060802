using Kivora.Engine;

namespace Kivora.Game;

public static class JsonHelper
{
    /// <summary>The list under the member "songs" of a catalogue file; null when the file has no such member.</summary>
    public static List<T> FromJson<T>(string json) => Json.FromJson<Wrapper<T>>(json).songs;
}
