/*
 * Derives salted password hashes and checks passwords against them. Hash packs scheme, iteration
 * count, salt and hash into one '$'-separated string, and Verify reads those values back, so the
 * configured count affects only new hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kivora.Server.Backend.Accounts;

/// <summary>
/// Salted PBKDF2-SHA256 password hashes in the form "pbkdf2-sha256$iterations$salt$hash" (base64),
/// so the iteration count can be raised later without breaking stored hashes.
/// </summary>
public sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly int iterations;

    public PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1000);
        this.iterations = iterations;
    }

    public string Hash(string password)
    {
        // A fresh salt per call makes equal passwords give different strings.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        // NumberStyles.None admits digits only, so "+1000" or " 1000" counts as malformed and
        // returns false instead of throwing.
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            return false;
        }

        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        // Uses the stored count n, not the iterations field; otherwise changing the setting would
        // make existing passwords fail.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, n, HashAlgorithmName.SHA256, expected.Length);
        // Compares in time that does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
