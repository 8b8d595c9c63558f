/*
 * Holds a stored session with its account's title; the lookup returns expired ones too, so compare
 * ExpiresAt, in Unix milliseconds.
 */
namespace Precinct.Cloud.Core;

public sealed record SessionRecord(string AccountId, string TitleId, long ExpiresAt);
