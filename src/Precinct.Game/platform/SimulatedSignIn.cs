using Precinct.Cloud.Core;
using Precinct.Engine.Core;

namespace Precinct.Game.Platform;

/// <summary>
/// Our own stand-in for the sign-in services: after a moment it answers as the player's simulated
/// account on that service, with a token signed (HMAC-SHA256) under the key the cloud checks, valid
/// for half an hour; or it fails, when a test or the player says so.
/// </summary>
public sealed class SimulatedSignIn : IPlatformSignIn
{
    public const float AnswerDelaySeconds = 1f;

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(30);

    private MainThreadQueue queue;
    private readonly IClock clock;
    private readonly string key;

    public SimulatedSignIn(MainThreadQueue queue, IClock clock, string key, string accountName)
    {
        this.queue = queue;
        this.clock = clock;
        this.key = key;
        AccountName = accountName;
    }

    private UI.SignInSheetOverlay? sheet;

    /// <summary>Answers go to this scene's main-thread queue, and the account picker shows on its sheet, from now on (a restart builds a new scene).</summary>
    public void Bind(MainThreadQueue sceneQueue, UI.SignInSheetOverlay? sceneSheet = null)
    {
        queue = sceneQueue;
        sheet = sceneSheet;
    }

    /// <summary>Whether the player picks the account on the sign-in sheet; otherwise the simulated account answers by itself (tests).</summary>
    public bool asksOnSheet;

    /// <summary>The simulated player on every service (their id there is made from it).</summary>
    public string AccountName { get; set; }

    /// <summary>The next attempts fail (a cancel or a network failure) while set.</summary>
    public bool fail;

    public int attempts;

    public void Authenticate(IdentityKind kind, Action<SignInAnswer> onDone)
    {
        attempts++;
        if (asksOnSheet && sheet is not null)
        {
            sheet.Present(kind, AccountName, accepted => Answer(kind, !accepted || fail, onDone));
            return;
        }

        Answer(kind, fail, onDone);
    }

    private void Answer(IdentityKind kind, bool failing, Action<SignInAnswer> onDone)
    {
        queue.PostAfter(AnswerDelaySeconds, () =>
        {
            if (failing)
            {
                onDone(new SignInAnswer(false, "", ""));
                return;
            }

            string playerId = IdentityKinds.Name(kind) + ":" + AccountName;
            onDone(new SignInAnswer(true, SignToken(kind, playerId), playerId));
        });
    }

    /// <summary>A token for the player on that service, signed under the key the cloud checks and valid for <see cref="TokenLifetime"/>.</summary>
    public string SignToken(IdentityKind kind, string playerId) =>
        SignInToken.Create(key, kind, playerId, new DateTimeOffset(clock.UtcTicks, TimeSpan.Zero) + TokenLifetime);
}
