/*
 * Tells how a link attempt ended; only Linked means that rows were written.
 */
namespace Precinct.Cloud.Core;

public enum LinkOutcome
{
    Linked,
    AlreadyLinked,
    LinkedToAnotherAccount,
    AccountHasAnotherOfKind,
}
