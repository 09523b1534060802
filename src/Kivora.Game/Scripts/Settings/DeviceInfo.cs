using System.Runtime.InteropServices;

namespace Kivora.Game;

/// <summary>The device and OS lines of the support mail: what a desktop can say about itself without asking.</summary>
public static class DeviceInfo
{
    /// <summary>The machine's model where the firmware names it (Linux), else the kind of computer and its CPU.</summary>
    public static string Model()
    {
        foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            var name = ReadSmall(file);
            if (!string.IsNullOrWhiteSpace(name) && name != "None" && !name.StartsWith("To be filled", StringComparison.Ordinal))
                return Clean(name);
        }
        string kind = OperatingSystem.IsMacOS() ? "Mac" : "PC";
        return $"{kind} ({RuntimeInformation.OSArchitecture})";
    }

    /// <summary>The OS name and version: the distribution's own name on Linux, the runtime's description elsewhere.</summary>
    public static string OperatingSystemName()
    {
        if (OperatingSystem.IsLinux())
        {
            var release = ReadSmall("/etc/os-release");
            var pretty = release?.Split('\n').FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
            if (pretty != null)
                return Clean(pretty["PRETTY_NAME=".Length..].Trim('"')) + " (Linux " + Environment.OSVersion.Version + ")";
        }
        return Clean(RuntimeInformation.OSDescription);
    }

    static string? ReadSmall(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = File.OpenRead(path);
            var buffer = new byte[4096];
            int n = stream.Read(buffer, 0, buffer.Length);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, n).TrimEnd('\0', '\n', ' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>One line of drawable text: no control characters, no line feeds that would break the mail's layout.</summary>
    static string Clean(string s)
    {
        var chars = s.Where(c => !char.IsControl(c)).ToArray();
        var line = new string(chars).Trim();
        return line.Length > 80 ? line[..80] : line;
    }
}
