using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The desktop's account links while it has no cloud account: there is no user id, and every
/// attempt answers, a moment later as a sign-in sheet would, that the service is not available
/// here. It never pretends a link was made.
/// </summary>
public sealed class LocalAccountLinks : IAccountLinks
{
    public const float AnswerDelaySeconds = 1.5f;

    private readonly MainThreadQueue queue;

    public LocalAccountLinks(MainThreadQueue queue)
    {
        this.queue = queue;
    }

    public string UserId => "";

    public void Link(AccountLinkKind kind, Action<AccountLinkAnswer> onDone) => AnswerLater(kind, onDone);

    public void Unlink(AccountLinkKind kind, Action<AccountLinkAnswer> onDone) => AnswerLater(kind, onDone);

    private void AnswerLater(AccountLinkKind kind, Action<AccountLinkAnswer> onDone) =>
        queue.PostAfter(AnswerDelaySeconds, () => onDone(new AccountLinkAnswer(kind, AccountLinkStatus.NotAvailable)));
}
