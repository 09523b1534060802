/*
 * Yields the token signing key as raw bytes from the first source that applies: configured base64
 * text, then the key file in the data folder, then fresh random bytes that are saved for the next
 * start. Configured text skips the file entirely. Text that cannot be decoded raises
 * InvalidOperationException instead of falling through to a new key, which would invalidate tokens
 * already issued.
 */
using System.Security.Cryptography;

namespace Kivora.Server.Backend;

/// <summary>The token signing key: given in the options, or generated once into the data folder.</summary>
public static class SigningKeyFile
{
    public const string FileName = "token-signing.key";

    public static byte[] Load(string? configuredBase64, string dataDir)
    {
        if (!string.IsNullOrWhiteSpace(configuredBase64))
        {
            try
            {
                return Convert.FromBase64String(configuredBase64.Trim());
            }
            catch (FormatException)
            {
                throw new InvalidOperationException("TokenSigningKey must be base64 text.");
            }
        }

        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            try
            {
                var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
                // A shorter key leaves the try block and meets the same exception as text that is
                // not base64.
                if (key.Length >= 32)
                {
                    return key;
                }
            }
            catch (FormatException)
            {
            }

            throw new InvalidOperationException($"The signing key file {path} is damaged; remove it to make a new one (signed-in clients will sign in again).");
        }

        Directory.CreateDirectory(dataDir);
        var fresh = RandomNumberGenerator.GetBytes(32);
        // The key is written and flushed under a temporary name first, so an interrupted write
        // cannot leave a partial file at the final path.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(fresh));
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        // With overwrite off, the move throws if a key file has appeared since the check above, so
        // an existing key is not replaced.
        File.Move(temp, path, overwrite: false);
        return fresh;
    }
}
