namespace Precinct.Game.Platform;

/// <summary>
/// Links the progress to an outside account (the social sign-in and the two platform games
/// services) through the cloud account. Every answer comes on the main thread, once, later.
/// </summary>
public interface IAccountLinks
{
    /// <summary>The cloud account's user id, empty while there is none.</summary>
    string UserId { get; }

    void Link(AccountLinkKind kind, Action<AccountLinkAnswer> onDone);

    void Unlink(AccountLinkKind kind, Action<AccountLinkAnswer> onDone);

    /// <summary>Whether an unlink of the kind was asked for and the service has not confirmed it yet.</summary>
    bool IsUnlinking(AccountLinkKind kind) => false;
}
