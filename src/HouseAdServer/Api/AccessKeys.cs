using System.Security.Cryptography;
using System.Text;

namespace HouseAdServer.Api;

/// <summary>One access key as the server keeps it: the SHA-256 of the key, never the key itself,
/// and the games (store ids) it may post for; an empty list allows every game.</summary>
public sealed record AccessKey(string Name, byte[] Sha256, IReadOnlyList<int> Games);

/// <summary>
/// Checks the access token of a request. The token is hashed and compared with every stored
/// hash in constant time, so neither the answer time nor the key's position tells how close a
/// guess was.
/// </summary>
public sealed class AccessKeys(IReadOnlyList<AccessKey> keys)
{
    public static byte[] Hash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public static string HashHex(string key) => Convert.ToHexStringLower(Hash(key));

    /// <summary>The key the token belongs to, or null.</summary>
    public AccessKey? Find(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(token), hash);
        AccessKey? found = null;
        foreach (var k in keys)
        {
            // No early exit: every stored hash is compared.
            if (CryptographicOperations.FixedTimeEquals(hash, k.Sha256) && found is null) found = k;
        }
        return found;
    }
}
