using System.Security.Claims;
using System.Security.Cryptography;
using Flipside.Server.Storage;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Flipside.Server.Auth;

/// <summary>Issues the signed access tokens and the refresh tokens, of which only a hash is stored.</summary>
public sealed class TokenService(IGameStore store, ServerSettings settings, SymmetricSecurityKey key, TimeProvider clock)
{
    /// <summary>The issuer and audience of every token.</summary>
    public const string Issuer = "flipside";

    /// <summary>The claim of the internal player id.</summary>
    public const string PlayerKeyClaim = "pk";

    private readonly JsonWebTokenHandler handler = new();

    /// <summary>The validation every request's token passes.</summary>
    public static TokenValidationParameters Validation(SecurityKey key) => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = Issuer,
        IssuerSigningKey = key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ClockSkew = TimeSpan.FromSeconds(30),
        NameClaimType = JwtRegisteredClaimNames.Sub,
    };

    /// <summary>A fresh access token and a new refresh token for the player.</summary>
    public async Task<TokenPair> IssueAsync(PlayerRow player, CancellationToken ct)
    {
        var refresh = NewRefreshToken();
        var now = clock.GetUtcNow();
        await store.AddRefreshTokenAsync(Hash(refresh), player.Id, (now + settings.RefreshTokenLifetime).ToUnixTimeMilliseconds(), ct);
        return new TokenPair(AccessToken(player, now), refresh);
    }

    /// <summary>Spends a refresh token for a new pair; null when it is spent, unknown or expired.</summary>
    public async Task<(PlayerRow Player, TokenPair Tokens)?> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        var next = NewRefreshToken();
        var now = clock.GetUtcNow();
        var outcome = await store.RotateRefreshTokenAsync(Hash(refreshToken), Hash(next), now.ToUnixTimeMilliseconds(), (now + settings.RefreshTokenLifetime).ToUnixTimeMilliseconds(), ct);
        if (outcome.PlayerId is not { } id || await store.GetPlayerAsync(id, ct) is not { } player)
        {
            return null;
        }
        return (player, new TokenPair(AccessToken(player, now), next));
    }

    /// <summary>The access token lifetime in seconds.</summary>
    public int ExpiresIn => (int)settings.AccessTokenLifetime.TotalSeconds;

    private string AccessToken(PlayerRow player, DateTimeOffset now) => handler.CreateToken(new SecurityTokenDescriptor
    {
        Issuer = Issuer,
        Audience = Issuer,
        IssuedAt = now.UtcDateTime,
        NotBefore = now.UtcDateTime,
        Expires = (now + settings.AccessTokenLifetime).UtcDateTime,
        Subject = new ClaimsIdentity([
            new Claim(JwtRegisteredClaimNames.Sub, player.PublicId),
            new Claim(PlayerKeyClaim, player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ]),
        SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
    });

    private static string NewRefreshToken() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>The stored form of a refresh token.</summary>
    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
