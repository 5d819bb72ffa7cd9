using System.Globalization;
using System.Security.Claims;

namespace Flipside.Server.Auth;

/// <summary>The player a request's token belongs to.</summary>
public readonly record struct Caller(long Key, string PlayerId)
{
    /// <summary>The caller of an authenticated request.</summary>
    public static Caller Of(ClaimsPrincipal user) => new(
        long.Parse(user.FindFirstValue(TokenService.PlayerKeyClaim) ?? throw new InvalidOperationException("No player in the token."), CultureInfo.InvariantCulture),
        user.FindFirstValue("sub") ?? user.Identity?.Name ?? throw new InvalidOperationException("No subject in the token."));
}
