using Precinct.Cloud.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Online;

/// <summary>
/// The settings screen's links through the cloud account: the sign-in first (the social one
/// through its controller), then the link in the cloud; "linked" is answered only once the cloud
/// has made the link. An unlink signs out at once and stays "unlinking" until the cloud confirms
/// it. The screen keeps its own time limit and tells the player.
/// </summary>
public sealed class CloudAccountLinks : IAccountLinks
{
    private readonly PlayFabController cloud;
    private readonly IPlatformSignIn signIn;
    private readonly FacebookController facebook;

    public CloudAccountLinks(PlayFabController cloud, IPlatformSignIn signIn, FacebookController facebook)
    {
        this.cloud = cloud;
        this.signIn = signIn;
        this.facebook = facebook;
    }

    public string UserId => cloud.uid;

    public static IdentityKind KindOf(AccountLinkKind kind) => kind switch
    {
        AccountLinkKind.Facebook => IdentityKind.Social,
        AccountLinkKind.GameCenter => IdentityKind.PlatformIos,
        _ => IdentityKind.PlatformAndroid,
    };

    public void Link(AccountLinkKind kind, Action<AccountLinkAnswer> onDone)
    {
        if (cloud.uid.Length == 0)
        {
            onDone(new AccountLinkAnswer(kind, AccountLinkStatus.Failed));
            return;
        }

        void Linked(bool linked) => onDone(new AccountLinkAnswer(kind, linked ? AccountLinkStatus.Linked : AccountLinkStatus.Failed));

        if (kind == AccountLinkKind.Facebook)
        {
            facebook.linkAfterLogin = true;
            facebook.Login(Linked);
            return;
        }

        signIn.Authenticate(KindOf(kind), answer =>
        {
            if (!answer.succeeded)
            {
                onDone(new AccountLinkAnswer(kind, AccountLinkStatus.Failed));
                return;
            }

            cloud.Link(KindOf(kind), answer.token, true, Linked, askToRetry: false);
        });
    }

    /// <summary>Signed out and the flag cleared at once; the cloud's unlink follows and is sent again until it is confirmed.</summary>
    public void Unlink(AccountLinkKind kind, Action<AccountLinkAnswer> onDone)
    {
        if (kind == AccountLinkKind.Facebook)
        {
            facebook.Logout();
        }
        else
        {
            cloud.RequestUnlink(KindOf(kind));
        }

        onDone(new AccountLinkAnswer(kind, AccountLinkStatus.Unlinked));
    }

    public bool IsUnlinking(AccountLinkKind kind) => cloud.IsUnlinkPending(KindOf(kind));
}
