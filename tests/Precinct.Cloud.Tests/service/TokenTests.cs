/*
 * Checks that the social sign-in accepts a token only while it is genuine and unexpired. Each
 * entry in Forged builds a bad token for "victim"; the theory tries it both as a login and as a
 * forced link from an attacker's valid session, since either could open the victim's account. The
 * last test follows one good token up to its expiry by moving the service's clock.
 */
using System.Net;
using System.Text;
using Precinct.Cloud.Core;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class TokenTests
{
    /// <summary>Sign-in tokens claiming to be "victim" on the social sign-in, each wrong in one way.</summary>
    static readonly Dictionary<string, Func<TestCloud, string>> Forged = new()
    {
        ["signed with another key"] = c => c.SignInToken(IdentityKind.Social, "victim", key: "someone-elses-key"),
        ["another player's token with the name swapped"] = c => SwapSubject(c.SignInToken(IdentityKind.Social, "attacker"), "victim"),
        ["expired a second ago"] = c => c.SignInToken(IdentityKind.Social, "victim", TimeSpan.FromSeconds(-1)),
        ["claiming two hours of life"] = c => c.SignInToken(IdentityKind.Social, "victim", TimeSpan.FromHours(2)),
        ["made for a platform sign-in"] = c => c.SignInToken(IdentityKind.PlatformIos, "victim"),
        ["with its signature cut off"] = c => c.SignInToken(IdentityKind.Social, "victim")[..^10],
        ["the player's id alone"] = _ => "victim",
        ["empty"] = _ => "",
    };

    public static IEnumerable<object[]> Names => Forged.Keys.Select(name => new object[] { name });

    [Theory]
    [Stores(nameof(Names))]
    public async Task A_forged_or_expired_sign_in_token_reaches_no_account(string store, string name)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        // The account and its save must exist beforehand, so that a token wrongly let in would
        // have something to reach.
        var victim = await cloud.LoginAsync(IdentityKind.Social, "victim");
        await cloud.WriteSaveAsync(victim.SessionToken, "victim's progress", 0);
        var attacker = await cloud.LoginAsync(IdentityKind.Device, "attacker-device");
        var token = Forged[name](cloud);

        using var login = await cloud.PostLoginAsync(IdentityKind.Social, token);
        // The attacker's session is valid, so the 401 here can only be about the token.
        using var link = await cloud.LinkAsync(attacker.SessionToken, IdentityKind.Social, token, forceLink: true);

        foreach (var refused in new[] { login, link })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Equal("InvalidSignInToken", (await TestCloud.ErrorOf(refused)).Error);
            Assert.DoesNotContain("victim's progress", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // The forced link moved nothing.
        Assert.Equal(victim.AccountId, (await cloud.LoginAsync(IdentityKind.Social, "victim")).AccountId);
    }

    [Theory]
    [Stores]
    public async Task A_token_that_verifies_logs_in_until_it_expires(string store)
    {
        await using var cloud = await TestCloud.StartAsync(store);
        var token = cloud.SignInToken(IdentityKind.Social, "friend", TimeSpan.FromMinutes(59));

        using (var first = await cloud.PostLoginAsync(IdentityKind.Social, token))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Lands exactly on the expiry, where the token already counts as expired. The 59 minutes
        // were accepted at the start, whereas the table's two hours are refused outright.
        cloud.Clock.Advance(TimeSpan.FromMinutes(59));
        using var late = await cloud.PostLoginAsync(IdentityKind.Social, token);

        Assert.Equal(HttpStatusCode.Unauthorized, late.StatusCode);
    }

    /// <summary>
    /// Replaces the third dot-separated part, which holds the subject, and leaves the others as
    /// issued, so the signature still belongs to the old name.
    /// </summary>
    static string SwapSubject(string token, string subject)
    {
        var parts = token.Split('.');
        // Uses the URL-safe Base64 alphabet without padding, so the altered part stays well formed
        // and the signature is what gives it away.
        parts[2] = Convert.ToBase64String(Encoding.UTF8.GetBytes(subject)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return string.Join('.', parts);
    }
}
