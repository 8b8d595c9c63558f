using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Online;

/// <summary>
/// The player's cloud account: the logins at start-up, the save kept in the cloud and its data
/// version, the auto-save every 30 s, and the links made while playing. Every answer of the
/// backend is posted to the main-thread queue, so the fields need no lock; a request that does
/// not answer within <see cref="RequestTimeoutSeconds"/> of game time takes the error path.
/// </summary>
/// <remarks>
/// The check and the write are one compare-and-set write: the cloud takes the save only if its
/// data version is still the one this device last saw, and otherwise answers with its own copy,
/// which goes to the merge screen. Nobody else's progress is overwritten between a check and a write.
/// </remarks>
public sealed class PlayFabController : SceneObject
{
    /// <summary>The key of the save in the cloud player data.</summary>
    public const string SaveDataKey = "savegame";

    /// <summary>The storage key of the data version this device last saw.</summary>
    public const string DataVersionKey = "saveGameDataVersion";

    /// <summary>
    /// The storage key of the version again with a hash of the local save it belongs to: the two
    /// live in separate keys (files, on the desktop), so a crash between two writes or a key read
    /// back from its older copy can pair a version with a save it does not describe. A pair that
    /// does not match leaves the version unknown, and the next sync compares with the cloud copy
    /// before it writes.
    /// </summary>
    public const string DataVersionCheckKey = "saveGameDataVersionCheck";

    /// <summary>The storage key of the unlinks the cloud has not confirmed yet (kind names, comma-separated).</summary>
    public const string PendingUnlinksKey = "cloudPendingUnlinks";

    /// <summary>The first wait before an unconfirmed unlink is sent again; it doubles after every failure.</summary>
    public const float FirstUnlinkRetrySeconds = 5f;

    public const float AutoSaveSeconds = 30f;

    public const float RequestTimeoutSeconds = 15f;

    /// <summary>The longest wait between two tries to reach the service again while playing offline.</summary>
    public const float MaxOfflineRetrySeconds = 300f;

    public const string RetryTitle = "OOPS";
    public const string RetryText = "Failed to communicate with the server, please try again later or check your internet connection!";
    public const string RetryButton = "Retry";
    public const string PlayOfflineButton = "Play offline";

    private readonly CancellationTokenSource sceneGone = new();
    private bool autoSaveEnabled;
    private double nextAutoSaveAt;
    private float offlineRetrySeconds = AutoSaveSeconds;
    private long saveSequence;
    private int requestsInFlight;
    private Task lastRequest = Task.CompletedTask;

    public PlayFabController()
        : base("PlayFabController")
    {
    }

    public GameController gameController = null!;

    /// <summary>The backend; null when this game has no cloud (every start continues with the local save).</summary>
    public ICloudBackend? backend;

    /// <summary>The device identifier the device login sends.</summary>
    public string deviceId = "";

    /// <summary>The game's title on the cloud backend (a setting).</summary>
    public string titleId = "precinct";

    /// <summary>The JSON text of the most recent save, waiting for the next upload.</summary>
    public string? latestSaveGame
    {
        get => pendingSave;
        set
        {
            pendingSave = value;
            saveSequence++;
            if (value is not null && !string.Equals(value, localText, StringComparison.Ordinal))
            {
                // Every save the game writes descends from the version it had: the pair moves with it.
                localText = value;
                if (dataVersionKnown)
                {
                    WriteVersionCheck();
                    Storage.Flush();
                }
            }
        }
    }

    private string? pendingSave;

    /// <summary>The save text this device holds in its storage, as far as this controller has seen it.</summary>
    private string localText = "";

    /// <summary>Whether <see cref="saveGameDataVersion"/> is known to belong to the local save.</summary>
    private bool dataVersionKnown;

    private readonly List<IdentityKind> pendingUnlinks = new();
    private bool unlinkInFlight;
    private double nextUnlinkAt;
    private float unlinkRetrySeconds = FirstUnlinkRetrySeconds;

    /// <summary>The backend's data version of the player's data as this device last saw it.</summary>
    public uint saveGameDataVersion;

    /// <summary>A sync request is in flight.</summary>
    public bool isSaving;

    /// <summary>The account identifier of the logged-in player; empty while offline.</summary>
    public string uid = "";

    /// <summary>Whether the player chose to play without the cloud after a failed login.</summary>
    public bool playingOffline;

    /// <summary>When the save last reached the cloud (Unix seconds), 0 if never in this run.</summary>
    public long lastSyncedAt;

    /// <summary>Why the last sync failed, or null when it succeeded (or none was tried).</summary>
    public string? lastSyncProblem;

    /// <summary>Whether the auto-save routine runs.</summary>
    public bool AutoSaveEnabled => autoSaveEnabled;

    /// <summary>Requests sent and not yet answered (or timed out).</summary>
    public int RequestsInFlight => requestsInFlight;

    /// <summary>The newest request's answer on its way to the main thread: tests wait on it before stepping a frame.</summary>
    public Task LastRequest => lastRequest;

    public bool HasCloud => backend is not null;

    private IKeyValueStorage Storage => stage!.Context.Storage;

    private ILog Log => stage!.Context.Log;

    private double Now => stage!.Context.Clock.TimeSinceStart;

    // ----- set-up -----

    /// <summary>
    /// Reads the data version this device last saw, and whether it still belongs to the stored
    /// save (a version kept without its check, from before the check was kept, counts as unknown),
    /// and the unlinks still waiting for the cloud.
    /// </summary>
    public void Setup()
    {
        saveGameDataVersion = ReadVersion(Storage);
        localText = Storage.GetString(GameController.SaveKey, "");
        string check = Storage.GetString(DataVersionCheckKey, "");
        dataVersionKnown = localText.Length > 0 && check == VersionCheck(saveGameDataVersion, localText);
        if (!dataVersionKnown && localText.Length > 0)
        {
            Log.Info("The stored data version does not belong to this save; the next sync compares it with the cloud copy first.");
        }

        ReadPendingUnlinks();
    }

    /// <summary>Whether the stored data version is known to describe the local save; when not, the next sync compares before it writes.</summary>
    public bool DataVersionKnown => dataVersionKnown;

    /// <summary>The version with a hash of the save text it belongs to.</summary>
    /// <remarks>It runs at every save: the text is encoded into a pooled buffer and hashed there, so the only thing made is the short check itself.</remarks>
    public static string VersionCheck(uint version, string saveText)
    {
        var utf8 = System.Text.Encoding.UTF8;
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(utf8.GetMaxByteCount(saveText.Length));
        try
        {
            int length = utf8.GetBytes(saveText, buffer);
            Span<byte> hash = stackalloc byte[32];
            System.Security.Cryptography.SHA256.HashData(buffer.AsSpan(0, length), hash);
            return version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + Convert.ToHexString(hash);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void WriteVersionCheck() => Storage.SetString(DataVersionCheckKey, VersionCheck(saveGameDataVersion, localText));

    /// <summary>The stored version: kept in an int key, read back unchecked so versions above 2^31 survive.</summary>
    public static uint ReadVersion(IKeyValueStorage storage) => unchecked((uint)storage.GetInt(DataVersionKey, 0));

    public static void WriteVersion(IKeyValueStorage storage, uint version) => storage.SetInt(DataVersionKey, unchecked((int)version));

    /// <summary>
    /// Stores the version the cloud now has; <paramref name="describesLocalSave"/> says whether the
    /// local save descends from it (a save just sent, or the copy just taken), so it is paired with
    /// that save's hash.
    /// </summary>
    private void StoreVersion(uint version, bool describesLocalSave = true)
    {
        saveGameDataVersion = version;
        WriteVersion(Storage, version);
        dataVersionKnown = describesLocalSave && localText.Length > 0;
        if (dataVersionKnown)
        {
            WriteVersionCheck();
        }
        else
        {
            Storage.DeleteKey(DataVersionCheckKey);
        }

        Storage.Flush();
    }

    /// <summary>The save the game now holds was written by this controller itself (a download or a merge's choice).</summary>
    private void StoreLocalSave(string json)
    {
        localText = json;
        Storage.SetString(GameController.SaveKey, json);
    }

    // ----- start-up flows -----

    /// <summary>A returning player: the device login, then the check and write of the local save.</summary>
    public void LoginReturningUserNative()
    {
        gameController.hudVC.SetProgress(0.5f);
        Send(ct => backend!.LoginAsync(IdentityKind.Device, deviceId, ct), answer =>
        {
            if (answer.Succeeded)
            {
                Log.Info("Playfab native login success!");
                uid = answer.Value!.AccountId;
                WriteSaveGameWithMergeConflictCheck();
            }
            else
            {
                Log.Info("Playfab native login failed!");
                Log.Error(Describe(answer.Error!));
                ShowRetry(LoginReturningUserNative);
            }
        });
    }

    /// <summary>A new game on this device: the device login, then the data version of any old cloud save.</summary>
    public void CreateNewAccountUsingNative()
    {
        Log.Info("Creating new playfab account using native id");
        gameController.hudVC.SetProgress(0.5f);
        Send(ct => backend!.LoginAsync(IdentityKind.Device, deviceId, ct), answer =>
        {
            if (answer.Succeeded)
            {
                gameController.hudVC.SetProgress(0.75f);
                uid = answer.Value!.AccountId;
                Log.Info("Playfab native login success!");
                LoadNewUserDataVersion();
            }
            else
            {
                Log.Info("Playfab native login failed!");
                Log.Error(Describe(answer.Error!));
                ShowRetry(CreateNewAccountUsingNative);
            }
        });
    }

    /// <summary>
    /// The data version of the device account's old save. An old save is never overwritten by the
    /// new game without a word: the merge screen asks, with this device's side the fresh station.
    /// </summary>
    public void LoadNewUserDataVersion()
    {
        Log.Info("Start loading user data version from PlayFab");
        Send(ct => backend!.GetDataAsync(0, ct), answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info("User data retrieval failed!");
                ShowRetry(LoadNewUserDataVersion);
                return;
            }

            var snapshot = answer.Value!;
            if (snapshot.Data.TryGetValue(SaveDataKey, out var cloud))
            {
                StoreVersion(snapshot.DataVersion, describesLocalSave: false);
                Log.Info("Returning user, retrieved user data version from PlayFab: " + snapshot.DataVersion);
                gameController.ContinueToGame();
                Report(false, null, true, cloud);
                return;
            }

            gameController.ContinueToGame();
        });
    }

    /// <summary>The link flag a sign-in won during start-up: set after the new station is loaded, so the load does not reset it.</summary>
    public IdentityKind? linkWonAtStart;

    /// <summary>A new game through the social sign-in or a platform games service: the login, then the device linked to that account.</summary>
    public void CreateNewAccountUsing(IdentityKind kind, string token, string playerId)
    {
        Log.Info(kind switch
        {
            IdentityKind.Social => "Creating new playfab account with Facebook",
            IdentityKind.PlatformIos => "Creating new playfab account with GameCenter, User Id: " + playerId,
            _ => "Creating new playfab account with Google Play Games",
        });
        gameController.hudVC.SetProgress(0.5f);
        Send(ct => backend!.LoginAsync(kind, token, ct), answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info("Playfab native login failed!");
                Log.Error(Describe(answer.Error!));
                ShowRetry(() => CreateNewAccountUsing(kind, token, playerId));
                return;
            }

            uid = answer.Value!.AccountId;
            linkWonAtStart = kind;
            LinkNativeToSocialAccount(answer.Value.NewlyCreated, kind, token);
        });
    }

    public const string MoveDeviceTitle = "LEAVE THIS COMPUTER'S STATION?";
    public const string MoveDeviceButton = "Continue";
    public const string KeepDeviceButton = "Cancel";

    /// <summary>What the question says before this computer leaves its own account's station for the signed-in account.</summary>
    public static string MoveDeviceText(string service, SaveSummary station) =>
        "This computer already has a station in the cloud (" + station.Describe(System.Globalization.CultureInfo.CurrentCulture).Replace("\n", ", ") +
        "). Signing in with " + service + " moves this computer to that account, and this computer's station can then no longer be reached from here. Continue?";

    /// <summary>
    /// The device now reaches the signed-in account too; a new account starts a new game, an
    /// existing one is downloaded. A device already linked to another account that holds a station
    /// is moved only once the player says so: moved silently, that station would be orphaned.
    /// </summary>
    public void LinkNativeToSocialAccount(bool isNewAccount, IdentityKind kind, string token)
    {
        Log.Info("Linking native to new social playfab account");
        Send(ct => backend!.LinkAsync(IdentityKind.Device, deviceId, false, ct), answer =>
        {
            if (answer.Succeeded)
            {
                LinkedToSocialAccount(isNewAccount);
                return;
            }

            if (answer.Error!.ErrorCode == CloudError.LinkedToAnotherAccountCode)
            {
                CheckDeviceStationBeforeMoving(isNewAccount, kind, token);
                return;
            }

            ShowRetry(() => LinkNativeToSocialAccount(isNewAccount, kind, token));
        });
    }

    /// <summary>The device's own account is looked at (its login finds it, creating nothing); a station there is asked about.</summary>
    private void CheckDeviceStationBeforeMoving(bool isNewAccount, IdentityKind kind, string token)
    {
        Send(ct => backend!.LoginAsync(IdentityKind.Device, deviceId, ct), login =>
        {
            if (!login.Succeeded)
            {
                ShowRetry(() => CheckDeviceStationBeforeMoving(isNewAccount, kind, token));
                return;
            }

            Send(ct => backend!.GetDataAsync(null, ct), data =>
            {
                if (!data.Succeeded)
                {
                    ShowRetry(() => CheckDeviceStationBeforeMoving(isNewAccount, kind, token));
                    return;
                }

                if (!data.Value!.Data.TryGetValue(SaveDataKey, out var cloud) || cloud is null)
                {
                    MoveDevice(isNewAccount, kind, token);
                    return;
                }

                string? json = null;
                try
                {
                    json = CompressUtil.DecompressString(cloud);
                }
                catch (CompressedTextException)
                {
                    json = null;
                }

                AskBeforeMovingDevice(isNewAccount, kind, token, SaveSummary.Read(json));
            });
        });
    }

    private void AskBeforeMovingDevice(bool isNewAccount, IdentityKind kind, string token, SaveSummary station)
    {
        Log.Info("This device's own account holds a station; asking before the device moves to the signed-in account.");
        var dialog = gameController.hudVC.generalDialogVC;
        dialog.Setup(gameController, MoveDeviceTitle, MoveDeviceText(UI.SignInSheetOverlay.ServiceName(kind), station), MoveDeviceButton, KeepDeviceButton, move =>
        {
            if (move)
            {
                MoveDevice(isNewAccount, kind, token);
                return;
            }

            // Nothing was changed: the device keeps its account, and the first screen comes back.
            Log.Info("The device stays with its own account.");
            linkWonAtStart = null;
            uid = "";
            gameController.navigationController.PresentViewController(gameController.hudVC.newGameVC);
        });
        gameController.navigationController.PresentViewController(dialog);
    }

    /// <summary>Back on the signed-in account's session, the device is moved to it.</summary>
    private void MoveDevice(bool isNewAccount, IdentityKind kind, string token)
    {
        Send(ct => backend!.LoginAsync(kind, token, ct), login =>
        {
            if (!login.Succeeded)
            {
                Log.Error(Describe(login.Error!));
                ShowRetry(() => MoveDevice(isNewAccount, kind, token));
                return;
            }

            uid = login.Value!.AccountId;
            Send(ct => backend!.LinkAsync(IdentityKind.Device, deviceId, true, ct), link =>
            {
                if (!link.Succeeded)
                {
                    ShowRetry(() => MoveDevice(isNewAccount, kind, token));
                    return;
                }

                LinkedToSocialAccount(isNewAccount);
            });
        });
    }

    private void LinkedToSocialAccount(bool isNewAccount)
    {
        if (isNewAccount)
        {
            gameController.ContinueToGame();
        }
        else
        {
            LoadUserData();
        }
    }

    /// <summary>Downloads the account's station and makes it this device's save before the game starts.</summary>
    public void LoadUserData()
    {
        Log.Info("Loading user data from PlayFab");
        Send(ct => backend!.GetDataAsync(0, ct), answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info("User data retrieval failed!");
                ShowRetry(LoadUserData);
                return;
            }

            var snapshot = answer.Value!;
            if (snapshot.Data.TryGetValue(SaveDataKey, out var cloud))
            {
                string? json = null;
                try
                {
                    json = CompressUtil.DecompressString(cloud);
                }
                catch (CompressedTextException)
                {
                    // A cloud copy that can't be read is not taken: the game starts on this device's station.
                    Log.Warning("The cloud copy of the station can't be read; this device's station is kept.");
                }

                if (json is not null && Parses(json))
                {
                    StoreLocalSave(json);
                    StoreVersion(snapshot.DataVersion);
                }
            }

            gameController.ContinueToGame();
        });
    }

    /// <summary>Sets the link flag a start-up sign-in won, once the station it plays is loaded.</summary>
    public void ApplyLinkWonAtStart()
    {
        if (linkWonAtStart is not { } kind)
        {
            return;
        }

        linkWonAtStart = null;
        SetLinked(kind, true);
        gameController.Save();
    }

    private void SetLinked(IdentityKind kind, bool linked)
    {
        switch (kind)
        {
            case IdentityKind.Social:
                gameController.facebookLinked = linked;
                break;
            case IdentityKind.PlatformIos:
                gameController.gameCenterLinked = linked;
                break;
            case IdentityKind.PlatformAndroid:
                gameController.googlePlayGamesLinked = linked;
                break;
        }
    }

    // ----- links while playing -----

    /// <summary>Links the signed-in account while playing; the flag is set only once the cloud has linked it.</summary>
    public void Link(IdentityKind kind, string token, bool forceLink, Action<bool> onDone, bool askToRetry = true)
    {
        if (kind == IdentityKind.PlatformAndroid)
        {
            Log.Info("Linking Google Play Games account");
        }

        Send(ct => backend!.LinkAsync(kind, token, forceLink, ct), answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Error(Describe(answer.Error!));
                if (askToRetry)
                {
                    ShowRetry(() => Link(kind, token, forceLink, onDone), offline: () => onDone(false));
                }
                else
                {
                    onDone(false);
                }

                return;
            }

            SetLinked(kind, true);
            gameController.Save();
            onDone(true);
        });
    }

    /// <summary>The unlink of the social sign-in, asked by its logout.</summary>
    public void LogoutFBUser() => RequestUnlink(IdentityKind.Social);

    /// <summary>Whether an unlink of the kind waits for the cloud's confirmation: the screens say "Unlinking…" meanwhile.</summary>
    public bool IsUnlinkPending(IdentityKind kind) => pendingUnlinks.Contains(kind);

    /// <summary>
    /// Removes a link in the cloud. The mark is stored first, so an unlink that fails, or a game
    /// closed before the answer, is sent again (at the next start too) until the cloud confirms;
    /// the account is never shown as unlinked while the cloud still links it.
    /// </summary>
    public void RequestUnlink(IdentityKind kind)
    {
        if (!pendingUnlinks.Contains(kind))
        {
            pendingUnlinks.Add(kind);
            WritePendingUnlinks();
        }

        unlinkRetrySeconds = FirstUnlinkRetrySeconds;
        SendPendingUnlink();
    }

    private void SendPendingUnlink()
    {
        if (unlinkInFlight || pendingUnlinks.Count == 0 || backend is null)
        {
            return;
        }

        if (uid.Length == 0)
        {
            // Not logged in (playing offline): the auto-save's login comes first.
            nextUnlinkAt = Now + unlinkRetrySeconds;
            return;
        }

        var kind = pendingUnlinks[0];
        unlinkInFlight = true;
        Send(ct => backend!.UnlinkAsync(kind, ct), answer =>
        {
            unlinkInFlight = false;
            if (!answer.Succeeded)
            {
                Log.Warning("The unlink of " + IdentityKinds.Name(kind) + " failed (" + Describe(answer.Error!) + "); it is sent again in " + unlinkRetrySeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s.");
                nextUnlinkAt = Now + unlinkRetrySeconds;
                unlinkRetrySeconds = Math.Min(MaxOfflineRetrySeconds, unlinkRetrySeconds * 2f);
                return;
            }

            Log.Info("Unlinked " + IdentityKinds.Name(kind) + " from the cloud account.");
            pendingUnlinks.Remove(kind);
            WritePendingUnlinks();
            unlinkRetrySeconds = FirstUnlinkRetrySeconds;
            SendPendingUnlink();
        });
    }

    private void ReadPendingUnlinks()
    {
        pendingUnlinks.Clear();
        foreach (var name in Storage.GetString(PendingUnlinksKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IdentityKinds.TryParse(name, out var parsed) && parsed is { } kind && kind != IdentityKind.Device && !pendingUnlinks.Contains(kind))
            {
                pendingUnlinks.Add(kind);
            }
        }
    }

    private void WritePendingUnlinks()
    {
        if (pendingUnlinks.Count == 0)
        {
            Storage.DeleteKey(PendingUnlinksKey);
        }
        else
        {
            var names = new string[pendingUnlinks.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = IdentityKinds.Name(pendingUnlinks[i]);
            }

            Storage.SetString(PendingUnlinksKey, string.Join(",", names));
        }

        Storage.Flush();
    }

    // ----- check and write -----

    /// <summary>
    /// Writes the pending save if the cloud copy is still the version this device last saw; a
    /// cloud copy changed by someone else comes back with the refusal and is reported as a conflict,
    /// unless it holds the very same station.
    /// </summary>
    public void WriteSaveGameWithMergeConflictCheck()
    {
        string? text = latestSaveGame;
        if (text is null || !Parses(text))
        {
            // A save that can't be read is never sent over the cloud copy: the cloud copy, if any, is offered instead.
            CheckWithoutWriting();
            return;
        }

        if (!dataVersionKnown)
        {
            // The version may belong to another save than this one (an older copy after a crash):
            // written blindly, an older station could replace newer progress in the cloud.
            CompareThenWrite(text);
            return;
        }

        Put(text, true);
    }

    /// <summary>Writes the pending save over the version this device last saw; with that version unknown, it compares first.</summary>
    public void WriteSaveGame()
    {
        if (latestSaveGame is { } text)
        {
            if (!dataVersionKnown)
            {
                CompareThenWrite(text);
                return;
            }

            Put(text, false);
        }
    }

    /// <summary>The cloud copy is read first: nothing there, or the same station, and the save goes up on the cloud's version; another station is a conflict.</summary>
    private void CompareThenWrite(string text)
    {
        isSaving = true;
        Send(ct => backend!.GetDataAsync(null, ct), answer =>
        {
            isSaving = false;
            if (!answer.Succeeded)
            {
                Log.Info("Playfab sync check failed!");
                Log.Error(Describe(answer.Error!));
                lastSyncProblem = answer.Error!.ErrorMessage;
                Report(false, Describe(answer.Error!), false, null);
                return;
            }

            var snapshot = answer.Value!;
            if (snapshot.Data.TryGetValue(SaveDataKey, out var cloud) && cloud is not null && !SameStation(cloud, text))
            {
                Log.Info("Playfab merge conflict!");
                StoreVersion(snapshot.DataVersion, describesLocalSave: false);
                lastSyncProblem = "the cloud holds another copy of the station";
                Report(false, null, true, cloud);
                return;
            }

            StoreVersion(snapshot.DataVersion);
            Put(text, false);
        });
    }

    private void Put(string text, bool mayCompare)
    {
        isSaving = true;
        long sent = saveSequence;
        string compressed = CompressUtil.CompressString(text);
        var data = new Dictionary<string, string?> { [SaveDataKey] = compressed };
        uint expected = saveGameDataVersion;
        Send(ct => backend!.PutDataAsync(data, expected, ct), answer =>
        {
            isSaving = false;
            if (answer.Succeeded)
            {
                Log.Info("Playfab save success!");
                StoreVersion(answer.Value!.DataVersion);
                if (saveSequence == sent)
                {
                    pendingSave = null;
                }

                lastSyncedAt = TimeUtil.GetUnixTime();
                lastSyncProblem = null;
                Report(true, null, false, null);
                return;
            }

            var error = answer.Error!;
            if (error.ErrorCode == CloudError.DataVersionConflictCode && error.Current is { } current)
            {
                if (!current.Data.TryGetValue(SaveDataKey, out var cloud) || SameStation(cloud, text))
                {
                    // Nothing there, or the same station: this device takes the version and writes.
                    StoreVersion(current.DataVersion);
                    if (mayCompare)
                    {
                        Put(text, false);
                        return;
                    }
                }

                Log.Info("Playfab merge conflict!");
                lastSyncProblem = "the cloud holds another copy of the station";
                Report(false, null, true, cloud);
                return;
            }

            Log.Info(mayCompare ? "Playfab sync check failed!" : "Playfab save failed!");
            Log.Error(Describe(error));
            lastSyncProblem = error.ErrorMessage;
            Report(false, Describe(error), false, null);
        });
    }

    private void CheckWithoutWriting()
    {
        isSaving = true;
        Send(ct => backend!.GetDataAsync(0, ct), answer =>
        {
            isSaving = false;
            if (answer.Succeeded && answer.Value!.Data.TryGetValue(SaveDataKey, out var cloud))
            {
                Log.Info("Playfab merge conflict!");
                StoreVersion(answer.Value.DataVersion, describesLocalSave: false);
                Report(false, null, true, cloud);
                return;
            }

            if (!answer.Succeeded)
            {
                Log.Info("Playfab sync check failed!");
                lastSyncProblem = answer.Error!.ErrorMessage;
            }

            Report(answer.Succeeded, answer.Succeeded ? null : Describe(answer.Error!), false, null);
        });
    }

    /// <summary>Whether the compressed cloud text holds the same save JSON (compressors may differ, the station may not).</summary>
    private static bool SameStation(string compressedCloud, string json)
    {
        try
        {
            return CompressUtil.DecompressString(compressedCloud) == json;
        }
        catch (CompressedTextException)
        {
            return false;
        }
    }

    /// <summary>Whether the text is a save the game can read.</summary>
    public static bool Parses(string text)
    {
        try
        {
            return SaveJsonReader.Parse(text) is not null;
        }
        catch (SaveFormatException)
        {
            return false;
        }
    }

    // ----- the conflict -----

    /// <summary>
    /// Puts the chosen save in the cloud over whatever is there and keeps it locally; a running
    /// game restarts on it when <paramref name="requiresRestart"/>, a starting one begins with it.
    /// </summary>
    public void ResolveConflict(string json, bool requiresRestart)
    {
        latestSaveGame = null;
        isSaving = false;
        Send(ct => backend!.GetDataAsync(null, ct), current =>
        {
            uint expected = current.Succeeded ? current.Value!.DataVersion : saveGameDataVersion;
            var data = new Dictionary<string, string?> { [SaveDataKey] = CompressUtil.CompressString(json) };
            Send(ct => backend!.PutDataAsync(data, expected, ct), answer =>
            {
                if (!answer.Succeeded)
                {
                    Log.Info("User data merge failed!");
                    Log.Error(Describe(answer.Error!));
                    ShowRetry(() => ResolveConflict(json, requiresRestart));
                    return;
                }

                Log.Info("User data merge success!");
                StoreLocalSave(json);
                StoreVersion(answer.Value!.DataVersion);
                lastSyncedAt = TimeUtil.GetUnixTime();
                lastSyncProblem = null;
                if (gameController.state == 1)
                {
                    if (requiresRestart)
                    {
                        // The new scene starts its own auto-save; this one's requests end with its scene.
                        sceneGone.Cancel();
                        gameController.RestartGame();
                        return;
                    }

                    EnableAutoSave();
                }
                else
                {
                    gameController.ContinueToGame();
                }

                latestSaveGame = null;
            });
        });
    }

    // ----- auto-save -----

    public void EnableAutoSave()
    {
        autoSaveEnabled = true;
        nextAutoSaveAt = Now + AutoSaveSeconds;
    }

    public void DisableAutoSave() => autoSaveEnabled = false;

    protected override void Update()
    {
        if (pendingUnlinks.Count > 0 && !unlinkInFlight && uid.Length > 0 && Now >= nextUnlinkAt)
        {
            SendPendingUnlink();
        }

        if (!autoSaveEnabled || backend is null || Now < nextAutoSaveAt - 1e-4)
        {
            return;
        }

        nextAutoSaveAt = Now + AutoSaveSeconds;
        if (isSaving || latestSaveGame is null)
        {
            return;
        }

        if (uid.Length == 0)
        {
            LoginAgain();
            return;
        }

        WriteSaveGameWithMergeConflictCheck();
    }

    /// <summary>Playing offline: the auto-save tries the login again, waiting longer after every failure.</summary>
    private void LoginAgain()
    {
        isSaving = true;
        Send(ct => backend!.LoginAsync(IdentityKind.Device, deviceId, ct), answer =>
        {
            isSaving = false;
            if (!answer.Succeeded)
            {
                lastSyncProblem = answer.Error!.ErrorMessage;
                offlineRetrySeconds = Math.Min(MaxOfflineRetrySeconds, offlineRetrySeconds * 2f);
                nextAutoSaveAt = Now + offlineRetrySeconds;
                return;
            }

            offlineRetrySeconds = AutoSaveSeconds;
            playingOffline = false;
            uid = answer.Value!.AccountId;
            WriteSaveGameWithMergeConflictCheck();
        });
    }

    // ----- requests -----

    /// <summary>The retry dialog: "Retry" repeats the failed step, "Play offline" starts on the local save.</summary>
    private void ShowRetry(Action retry, Action? offline = null)
    {
        var hud = gameController.hudVC;
        hud.generalDialogVC.Setup(gameController, RetryTitle, RetryText, RetryButton, PlayOfflineButton, again =>
        {
            if (again)
            {
                retry();
            }
            else if (offline is not null)
            {
                offline();
            }
            else
            {
                PlayOffline();
            }
        }, backMeansYes: true);
        gameController.navigationController.PresentViewController(hud.generalDialogVC);
    }

    private void PlayOffline()
    {
        playingOffline = true;
        uid = "";
        lastSyncProblem = "playing offline";
        if (gameController.state == 0)
        {
            gameController.ContinueToGame();
        }
    }

    private void Report(bool success, string? error, bool mergeConflict, string? conflictedSaveGame) =>
        gameController.OnPlayFabSaveResult(success, error, mergeConflict, conflictedSaveGame);

    /// <summary>
    /// Sends a request; its answer runs on the main thread, once: the backend's, or a time-out
    /// after <see cref="RequestTimeoutSeconds"/>. Nothing runs once the scene is torn down.
    /// </summary>
    private void Send<T>(Func<CancellationToken, Task<CloudResult<T>>> call, Action<CloudResult<T>> onAnswer)
        where T : class
    {
        var queue = stage!.MainThread;
        bool answered = false;
        requestsInFlight++;
        void Answer(CloudResult<T> result)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            requestsInFlight--;
            onAnswer(result);
        }

        queue.PostAfter(RequestTimeoutSeconds, () => Answer(CloudError.Timeout(TimeSpan.FromSeconds(RequestTimeoutSeconds))));
        Task<CloudResult<T>> task;
        try
        {
            task = call(sceneGone.Token);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            task = Task.FromResult(CloudResult<T>.Fail(CloudError.Network(ex.Message)));
        }

        lastRequest = task.ContinueWith(t =>
        {
            if (t.IsCanceled || sceneGone.IsCancellationRequested || queue.IsClosed)
            {
                // The scene is gone: its other requests end too.
                sceneGone.Cancel();
                return;
            }

            var result = t.IsFaulted ? CloudResult<T>.Fail(CloudError.Network(t.Exception!.GetBaseException().Message)) : t.Result;
            queue.Post(() => Answer(result));
        }, TaskScheduler.Default);
    }

    /// <summary>The readable error report of a failed call (never a token).</summary>
    public static string Describe(CloudError error) => error.Error + " (" + error.ErrorCode + "): " + error.ErrorMessage;
}
