namespace Precinct.Game.Platform;

/// <summary>The answer to one link or unlink attempt.</summary>
public readonly record struct AccountLinkAnswer(AccountLinkKind kind, AccountLinkStatus status);
