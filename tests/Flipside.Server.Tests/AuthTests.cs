/*
 * Drives the sign-in, refresh and profile endpoints over HTTP and checks the rules on device
 * identity, display names and tokens. Tests of rules that rest on stored data run once per
 * database engine; those of name format and access tokens use SQLite alone. Each test gets a host
 * from ServerHost.For, signs in where it needs a player, then sends raw requests when it expects a
 * refusal, which Problem.AssertAsync checks by status and error code. Names and device ids are
 * mostly made fresh, so that tests do not collide over names, which must be unique.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Flipside.Server.Tests;

public sealed class AuthTests
{
    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ADeviceIsOnePlayerAcrossSignInsAndGetsANameWhenItGivesNone(string engine)
    {
        var host = ServerHost.For(engine);
        var first = await host.SignInAsync();
        // The second sign-in offers a different name with the same device id. The asserts below
        // show that the id decides the player and that the offered name is ignored.
        var again = await host.SignInAsync(displayName: ServerHost.NewName(), deviceId: first.DeviceId);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(first.DisplayName, again.DisplayName);
        // No name was given, so the server made one: Runner and at least four digits, such as
        // Runner0042.
        Assert.Matches("^Runner[0-9]{4,}$", first.DisplayName);

        var me = await first.Http.GetFromJsonAsync<JsonElement>("/v1/players/me");
        Assert.Equal(first.PlayerId, me.GetProperty("playerId").GetString());
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task DisplayNamesAreUniqueWithoutRegardToCase(string engine)
    {
        var host = ServerHost.For(engine);
        // The mixed-case prefix makes the upper-case and lower-case forms below differ from the
        // stored name even if the generated rest has no letters.
        var name = ServerHost.NewName("Ab");
        var owner = await host.SignInAsync(name);
        Assert.Equal(name, owner.DisplayName);

        // A new device id leaves the name as the only thing in conflict. The request goes out
        // directly because the test needs the refusal itself, not a signed-in player.
        var clash = await host.Client.PostAsJsonAsync("/v1/auth/device", new { deviceId = "dev-" + Guid.NewGuid().ToString("N"), displayName = name.ToUpperInvariant() });
        await Problem.AssertAsync(clash, HttpStatusCode.Conflict, "name-taken");

        // Renaming is a second way to take a name, so it must meet the same uniqueness rule as
        // sign-in.
        var other = await host.SignInAsync();
        var rename = await other.Http.PutAsJsonAsync("/v1/players/me", new { displayName = name.ToLowerInvariant() });
        await Problem.AssertAsync(rename, HttpStatusCode.Conflict, "name-taken");

        // The owner may change the case of their own name.
        var own = await owner.Http.PutAsJsonAsync("/v1/players/me", new { displayName = name.ToLowerInvariant() });
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // After the refused rename the same player takes a free name, here with a non-ASCII
        // letter, and reads it back to prove it was stored.
        var fresh = ServerHost.NewName("Zé");
        Assert.Equal(HttpStatusCode.OK, (await other.Http.PutAsJsonAsync("/v1/players/me", new { displayName = fresh })).StatusCode);
        Assert.Equal(fresh, (await other.Http.GetFromJsonAsync<JsonElement>("/v1/players/me")).GetProperty("displayName").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Seventeen chars!!")]
    [InlineData(" Lead")]
    [InlineData("Trail ")]
    [InlineData("Tab\tName")]
    [InlineData("Bell\u0007")]
    [InlineData("Zero\u200Bwidth")]
    public async Task ADisplayNameThatIsNotOneToSixteenPrintableCharactersIsRefused(string name)
    {
        // The cases are empty, 17 characters, a leading space, a trailing space, a tab, a control
        // character and a zero-width space. Each is sent with a valid new device id, so the name
        // is what gets refused.
        var host = ServerHost.For("sqlite");
        var response = await host.Client.PostAsJsonAsync("/v1/auth/device", new { deviceId = "dev-" + Guid.NewGuid().ToString("N"), displayName = name });
        var problem = await Problem.AssertAsync(response, HttpStatusCode.BadRequest, "bad-request");
        // The detail must name the field, which shows that the refusal is about the name and not
        // another part of the body.
        Assert.Contains("displayName", problem.GetProperty("detail").GetString());
    }

    [Fact]
    public async Task ANameWithALoneSurrogateIsRefused()
    {
        var host = ServerHost.For("sqlite");
        var body = "{\"deviceId\":\"dev-" + Guid.NewGuid().ToString("N") + "\",\"displayName\":\"\\ud800lone\"}";
        var response = await host.Client.PostAsync("/v1/auth/device", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        await Problem.AssertAsync(response, HttpStatusCode.BadRequest, "bad-request");
    }

    [Theory]
    [InlineData("Sixteen chars ok")]
    [InlineData("走り屋")]
    [InlineData("😀 smile")]
    public async Task PrintableNamesOfUpToSixteenCharactersAreTaken(string stem)
    {
        var host = ServerHost.For("sqlite");
        // Pads the stem to exactly 16 characters counted as runes, not UTF-16 units. The emoji
        // stem has 7 runes but 8 units, so it gets 9 hex digits and ends at 16 runes and 17 units,
        // which a limit on string length would refuse. The 16-character stem is sent as it is, so
        // it can be taken only once per database.
        var name = stem.Length >= 16 ? stem : stem + Guid.NewGuid().ToString("N")[..(16 - stem.EnumerateRunes().Count())];
        var player = await host.SignInAsync(name);
        Assert.Equal(name, player.DisplayName);
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ARefreshTokenWorksOnceAndItsReuseRevokesTheDevicesTokens(string engine)
    {
        var host = ServerHost.For(engine);
        var player = await host.SignInAsync();

        // The first use of the refresh token must succeed and hand out a different one for the
        // same player.
        var rotated = await host.Client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = player.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        var pair = await rotated.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(player.PlayerId, pair.GetProperty("playerId").GetString());
        var next = pair.GetProperty("refreshToken").GetString();
        Assert.NotEqual(player.RefreshToken, next);

        // The access token from the refresh is tried on a real call, since a well-formed answer
        // alone would not show that it works.
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", pair.GetProperty("accessToken").GetString());
        Assert.Equal(HttpStatusCode.OK, (await host.Client.SendAsync(request)).StatusCode);

        var reuse = await host.Client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = player.RefreshToken });
        await Problem.AssertAsync(reuse, HttpStatusCode.Unauthorized, "invalid-refresh-token");
        // The reuse shows a copy is about: the token issued after it is revoked too.
        var afterReuse = await host.Client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = next });
        // This token had not been used before, so its refusal can only come from the reuse of the
        // older one.
        await Problem.AssertAsync(afterReuse, HttpStatusCode.Unauthorized, "invalid-refresh-token");

        // A token the server never issued gets the same code as a reused one.
        var unknown = await host.Client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = "not-a-token" });
        await Problem.AssertAsync(unknown, HttpStatusCode.Unauthorized, "invalid-refresh-token");
        // Signing in with the device again still works.
        Assert.Equal(player.PlayerId, (await host.SignInAsync(deviceId: player.DeviceId)).PlayerId);
    }

    /// <summary>
    /// The first value labels the row for the failure message; a null token means that no
    /// Authorization header is sent. The signed token still has five minutes to run, so expiry is
    /// not the reason for its refusal.
    /// </summary>
    public static TheoryData<string, string?> BadTokens() => new()
    {
        { "no token", null },
        { "not a JWT", "abc.def.ghi" },
        { "signed with another key", Token(new SymmetricSecurityKey(new byte[32]), TimeSpan.FromMinutes(5)) },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task CallsWithoutAGoodTokenAreUnauthorized(string why, string? token)
    {
        var host = ServerHost.For("sqlite");
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/achievements");
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        var response = await host.Client.SendAsync(request);
        // The status is checked here first so that a failure prints which row broke; the next call
        // then checks the error code as well.
        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, why);
        await Problem.AssertAsync(response, HttpStatusCode.Unauthorized, "unauthorized");
    }

    [Fact]
    public async Task AnExpiredTokenSignedWithTheServersKeyIsUnauthorized()
    {
        var host = ServerHost.For("sqlite");
        var player = await host.SignInAsync();
        // Taking the key from the running host gives a valid signature, and the subject is a real
        // player, so expiry is what the test puts to the proof.
        var key = host.Services.GetRequiredService<SymmetricSecurityKey>();
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token(key, TimeSpan.FromMinutes(-5), player.PlayerId));
        await Problem.AssertAsync(await host.Client.SendAsync(request), HttpStatusCode.Unauthorized, "unauthorized");
    }

    /// <summary>
    /// Builds a signed token that ends at now plus lifetime; a negative lifetime gives an expired
    /// one. The start lies 20 minutes back so that it still precedes the end: with minus five
    /// minutes the token was valid from 20 to 5 minutes ago. A lifetime of minus 20 minutes or less
    /// would break that order.
    /// </summary>
    private static string Token(SecurityKey key, TimeSpan lifetime, string subject = "someone")
    {
        var now = DateTime.UtcNow;
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "flipside",
            Audience = "flipside",
            IssuedAt = now.AddMinutes(-20),
            NotBefore = now.AddMinutes(-20),
            Expires = now + lifetime,
            Claims = new Dictionary<string, object> { ["sub"] = subject, ["pk"] = "1" },
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
        });
    }
}
