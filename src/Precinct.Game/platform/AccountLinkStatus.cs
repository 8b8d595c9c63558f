namespace Precinct.Game.Platform;

/// <summary>How a link or unlink attempt ended.</summary>
public enum AccountLinkStatus
{
    /// <summary>The progress is now linked to the account.</summary>
    Linked,

    /// <summary>The account was signed out and the link is gone.</summary>
    Unlinked,

    /// <summary>The sign-in was cancelled or failed; nothing changed.</summary>
    Failed,

    /// <summary>This build has no way to reach the account's service; nothing changed.</summary>
    NotAvailable,
}
