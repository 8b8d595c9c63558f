/*
 * Hands back the account a login reached, its session token and whether the account is new.
 */
namespace Precinct.Cloud.Core;

public sealed record LoginAnswer(string AccountId, string SessionToken, bool NewlyCreated);
