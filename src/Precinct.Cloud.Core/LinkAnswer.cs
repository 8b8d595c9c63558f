namespace Precinct.Cloud.Core;

/// <summary>The account the identity now reaches; <see cref="WasLinked"/> tells an unlink whether
/// there was anything to remove.</summary>
public sealed record LinkAnswer(string AccountId, bool WasLinked);
