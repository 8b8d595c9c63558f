using Precinct.Cloud.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// The sign-ins the game can create or reach an account with: the social sign-in and the two
/// platform games services (the local player id on one, a one-time server auth code on the other).
/// Every answer comes on the main thread, once, later.
/// </summary>
public interface IPlatformSignIn
{
    void Authenticate(IdentityKind kind, Action<SignInAnswer> onDone);
}

/// <summary>A sign-in's answer: a signed token the cloud verifies, and the player's id on that sign-in; or nothing when cancelled or failed.</summary>
public readonly record struct SignInAnswer(bool succeeded, string token, string playerId);
