/*
 * Lists how a write can end; Written, being first, is also the default value.
 */
namespace Precinct.Cloud.Core;

public enum WriteStatus
{
    Written,
    Conflict,
    RateLimited,
    TooManyKeys,
}
