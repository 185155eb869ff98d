using System.Security.Cryptography;
using System.Text;

namespace Shamble.Leaderboard;

/// <summary>Player ids and secret tokens. A token is 32 random bytes; the server keeps only its SHA-256.</summary>
public static class Credentials
{
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The bearer token of an "Authorization: Bearer TOKEN" header, or null.</summary>
    public static string? BearerToken(string? header)
    {
        const string prefix = "Bearer ";
        if (header == null || !header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[prefix.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
