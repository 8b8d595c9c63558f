using Precinct.Cloud.Core;
using Precinct.Game.Platform;

namespace Precinct.Game.Online;

/// <summary>
/// The settings screen's links through the cloud account: the sign-in first, then the link in the
/// cloud; "linked" is answered only once the cloud has made the link, and "unlinked" only once it
/// confirms it is gone. The screen keeps its own time limit and tells the player.
/// </summary>
public sealed class CloudAccountLinks : IAccountLinks
{
    private readonly PlayFabController cloud;
    private readonly IPlatformSignIn signIn;

    public CloudAccountLinks(PlayFabController cloud, IPlatformSignIn signIn)
    {
        this.cloud = cloud;
        this.signIn = signIn;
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

        signIn.Authenticate(KindOf(kind), answer =>
        {
            if (!answer.succeeded)
            {
                onDone(new AccountLinkAnswer(kind, AccountLinkStatus.Failed));
                return;
            }

            cloud.Link(KindOf(kind), answer.token, true, linked => onDone(new AccountLinkAnswer(kind, linked ? AccountLinkStatus.Linked : AccountLinkStatus.Failed)), askToRetry: false);
        });
    }

    public void Unlink(AccountLinkKind kind, Action<AccountLinkAnswer> onDone) =>
        cloud.Unlink(KindOf(kind), done => onDone(new AccountLinkAnswer(kind, done ? AccountLinkStatus.Unlinked : AccountLinkStatus.Failed)));
}
