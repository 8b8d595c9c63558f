/*
 * Carries a single data version as an immutable record compared by value.
 */
namespace Precinct.Cloud.Core;

public sealed record WriteAnswer(uint DataVersion);
